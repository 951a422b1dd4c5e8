/*
 * Adds showing and hiding to the load cycle of EmbeddedAd. Showing does not use up the loaded ad,
 * so a hidden banner can be shown again without another load.
 */
namespace Vokar.Services.Ads;

/// <summary>A banner of the embedded network, drawn by the ad display while shown.</summary>
public sealed class EmbeddedBannerView : EmbeddedAd, IBannerView
{
    private readonly AdSize size;
    private readonly AdPosition position;

    internal EmbeddedBannerView(EmbeddedAdNetwork network, string unitId, AdSize size, AdPosition position) : base(network, "banner", unitId)
    {
        this.size = size;
        this.position = position;
    }

    public event Action? Loaded;

    public bool isShown { get; private set; }

    protected override void OnLoaded() => Loaded?.Invoke();

    public void Show()
    {
        // A Show before the load has finished is dropped, not remembered, so callers show from
        // Loaded or later.
        if (isDestroyed || !IsLoaded()) return;
        isShown = true;
        network.display.ShowBanner(Placement(size, position));
    }

    public void Hide()
    {
        // HideBanner names no banner, so a view that is not shown must not call it: it could
        // remove another view's strip.
        if (!isShown) return;
        isShown = false;
        network.display.HideBanner();
    }

    public override void Destroy()
    {
        Hide();
        base.Destroy();
    }
}
