using Quillmaren.Games.Vokar;
using Vokar.Engine;
using Vokar.Services.Ads;

namespace Orvandel.AdManagement;

/// <summary>
/// Shows the embedded network's house ads on screen through one <see cref="HouseAdOverlay"/>, built on first
/// use as an object kept across scene loads and drawn over every scene.
/// </summary>
public sealed class HouseAdDisplay : IAdDisplay
{
    private readonly Runtime runtime;
    private HouseAdOverlay? overlay;

    public HouseAdDisplay(Runtime runtime) => this.runtime = runtime;

    /// <summary>The overlay (built when first needed).</summary>
    public HouseAdOverlay Overlay
    {
        get
        {
            if (overlay == null || overlay.destroyed) overlay = HouseAdArt.Build(runtime);
            return overlay;
        }
    }

    public void ShowBanner(AdPlacement placement) => Overlay.ShowBanner(placement);

    public void HideBanner()
    {
        if (overlay is { destroyed: false }) overlay.HideBanner();
    }

    public void ShowInterstitial(AdPlacement placement, Action closed) => Overlay.ShowInterstitial(placement, closed);

    public void ShowRewarded(AdPlacement placement, Action<bool> finished) => Overlay.ShowRewarded(placement, finished);
}
