namespace Vokar.Services.Ads;

/// <summary>An interstitial of the embedded network: one show per load; closing is reported from a worker thread.</summary>
public sealed class EmbeddedInterstitialAd : EmbeddedAd, IInterstitialAd
{
    internal EmbeddedInterstitialAd(EmbeddedAdNetwork network, string unitId) : base(network, "interstitial", unitId) { }

    public event Action? Closed;

    public void Show()
    {
        if (!Consume()) return;
        network.display.ShowInterstitial(Placement(), () => network.RaiseOffThread(() =>
        {
            if (!isDestroyed) Closed?.Invoke();
        }));
    }
}
