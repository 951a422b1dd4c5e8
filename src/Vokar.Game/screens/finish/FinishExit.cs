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
    /// <summary>Shows a ready interstitial and loads <paramref name="sceneName"/> when it closes; without one loads it now.</summary>
    public static void LoadBehindInterstitial(Runtime runtime, string sceneName)
    {
        var ads = InterstitialAdManager.Instance;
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
                return;
            }
            // Gone between the check and the show: nothing will close, so go on at once.
            InterstitialAdManager.OnInterstitialClosed -= InterstitialAdManager_OnInterstitialClosed;
        }
        runtime.scenes.Load(sceneName);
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
