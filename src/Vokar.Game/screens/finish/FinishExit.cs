using System.Collections;
using Orvandel.AdManagement;
using Vokar.Contracts;
using Vokar.Engine;
using Vokar.Services.RemoteConfig;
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

    /// <summary>A tuning value of the remote configuration, in its range.</summary>
    public static int RemoteInt(TuningValue value) => (ServiceHub.Current?.remoteConfig).ReadInt(value);

    // Counts this game; due once as many games as configured have ended since the last interstitial.
    private static bool InterstitialDue(Runtime runtime)
    {
        var games = runtime.prefs.GetInt(Consts.PLayerPrefs_GamesSinceInterstitial, 0) + 1;
        runtime.prefs.SetInt(Consts.PLayerPrefs_GamesSinceInterstitial, games);
        runtime.prefs.Save();
        return games >= Math.Max(1, RemoteInt(Tuning.InterstitialEveryGames));
    }

}
