using System.Collections;
using Orvandel.AdManagement;
using Vokar.Engine;
using Vokar.Services;

namespace Quillmaren.Games.Vokar;

/// <summary>
/// How the end-of-game panels leave the gameplay screen: through an interstitial when one is ready (the
/// scene loads when it closes), else at once. Also reads their tuning values.
/// </summary>
public static class FinishExit
{
    /// <summary>
    /// Shows a ready interstitial and loads <paramref name="sceneName"/> when it closes; without one loads it now.
    /// After a finished game (<paramref name="afterGame"/>) the interstitial only comes every
    /// "interstitial_every_games" games, counted across runs; the games between go straight on.
    /// </summary>
    public static void LoadBehindInterstitial(Runtime runtime, string sceneName, bool afterGame = false)
    {
        var ads = InterstitialAdManager.Instance;
        if (afterGame && !InterstitialDue(runtime))
        {
            runtime.scenes.Load(sceneName);
            return;
        }
        if (ads is { destroyed: false } && ads.IsInterstitialReady())
        {
            void InterstitialAdManager_OnInterstitialClosed()
            {
                InterstitialAdManager.OnInterstitialClosed -= InterstitialAdManager_OnInterstitialClosed;
                runtime.scenes.Load(sceneName);
            }
            InterstitialAdManager.OnInterstitialClosed += InterstitialAdManager_OnInterstitialClosed;
            if (ads.ShowInterstitial())
            {
                Analytics.LogMonetization("interstitial");
                if (afterGame)
                {
                    runtime.prefs.SetInt(Consts.PLayerPrefs_GamesSinceInterstitial, 0);
                    runtime.prefs.Save();
                }
                return;
            }
            // Gone between the check and the show: nothing will close, so go on at once.
            InterstitialAdManager.OnInterstitialClosed -= InterstitialAdManager_OnInterstitialClosed;
        }
        runtime.scenes.Load(sceneName);
    }

    // Counts this game; due once as many games as configured have ended since the last interstitial.
    private static bool InterstitialDue(Runtime runtime)
    {
        var games = runtime.prefs.GetInt(Consts.PLayerPrefs_GamesSinceInterstitial, 0) + 1;
        runtime.prefs.SetInt(Consts.PLayerPrefs_GamesSinceInterstitial, games);
        runtime.prefs.Save();
        return games >= Math.Max(1, RemoteInt("interstitial_every_games"));
    }

    /// <summary>The absolute value of a remote integer; its built-in default when the service has none registered.</summary>
    public static int RemoteInt(string key)
    {
        var config = ServiceHub.Current?.remoteConfig;
        var value = config?.GetValue(key);
        if (value is { } v && v.source != global::Vokar.Services.RemoteConfig.ValueSource.Static) return (int)Math.Min(int.MaxValue, Math.Abs(Math.Max(v.LongValue, -long.MaxValue)));
        foreach (var (name, fallback) in RemoteDataManager.Defaults)
        {
            if (name == key) return Math.Abs(Convert.ToInt32(fallback, System.Globalization.CultureInfo.InvariantCulture));
        }
        Log.Warning($"Finish: no remote value {key}; 0 is used.");
        return 0;
    }
}
