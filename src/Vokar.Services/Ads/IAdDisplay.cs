namespace Vokar.Services.Ads;

/// <summary>
/// Shows the house ads of the embedded network on screen. Called on the main thread; the callbacks run on
/// the main thread when the player is done with the ad.
/// </summary>
public interface IAdDisplay
{
    /// <summary>Shows the banner strip (replacing one already shown).</summary>
    void ShowBanner(AdPlacement placement);

    /// <summary>Removes the banner strip, if shown.</summary>
    void HideBanner();

    /// <summary>Shows a full-screen ad; <paramref name="closed"/> runs when the player closes it.</summary>
    void ShowInterstitial(AdPlacement placement, Action closed);

    /// <summary>Plays a rewarded video; <paramref name="finished"/> gets true only when it ran to its end.</summary>
    void ShowRewarded(AdPlacement placement, Action<bool> finished);
}
