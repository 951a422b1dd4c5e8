namespace Vokar.Services.Ads;

/// <summary>
/// A rewarded video of the embedded network: the reward is earned only when the video ran to its end; the
/// close follows. Both are reported from a worker thread, as a real SDK does.
/// </summary>
public sealed class EmbeddedRewardedAd : EmbeddedAd, IRewardedAd
{
    internal EmbeddedRewardedAd(EmbeddedAdNetwork network, string unitId) : base(network, "rewarded", unitId) { }

    public event Action? UserEarnedReward;
    public event Action? Closed;
    public event Action<string>? FailedToShow;

    public void Show()
    {
        if (!Consume())
        {
            network.RaiseOffThread(() => FailedToShow?.Invoke("The ad is not loaded."));
            return;
        }
        if (network.DrawShowFailure())
        {
            network.RaiseOffThread(() => FailedToShow?.Invoke("The ad could not be shown."));
            return;
        }
        network.display.ShowRewarded(Placement(), completed => network.RaiseOffThread(() =>
        {
            if (isDestroyed) return;
            if (completed) UserEarnedReward?.Invoke();
            Closed?.Invoke();
        }));
    }
}
