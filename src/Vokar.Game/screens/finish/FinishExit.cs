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

    /// <summary>A tuning value of the remote configuration, in its range.</summary>
    public static int RemoteInt(TuningValue value) => (ServiceHub.Current?.remoteConfig).ReadInt(value);
}
