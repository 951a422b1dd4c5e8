namespace Vokar.Services.Ads;

/// <summary>
/// The ad network: initialization with the app id, consent settings of its mediated networks, and banner,
/// interstitial and rewarded ads. As with a real SDK, the ads' events may arrive on any thread.
/// </summary>
public interface IAdNetwork
{
    bool isInitialized { get; }

    /// <summary>Starts the network for an app id; <paramref name="done"/> may run on any thread.</summary>
    void Initialize(string appId, Action? done = null);

    /// <summary>Sets a consent setting of one mediated network (for example "consent", "age_restricted", "gdpr").</summary>
    void SetConsent(string network, string setting, bool value);

    /// <summary>Pixel-per-unit scale of the device.</summary>
    float deviceScale { get; }

    /// <summary>Screen width in pixels.</summary>
    float screenWidth { get; }

    /// <summary>Width of the screen's safe area in pixels (0 when unknown).</summary>
    float safeAreaWidth { get; }

    /// <summary>The anchored adaptive banner size for the current orientation at a width in device-independent units.</summary>
    AdSize GetAnchoredAdaptiveBannerSize(int width);

    IBannerView CreateBanner(string unitId, AdSize size, AdPosition position);
    IInterstitialAd CreateInterstitial(string unitId);
    IRewardedAd CreateRewarded(string unitId);
}
