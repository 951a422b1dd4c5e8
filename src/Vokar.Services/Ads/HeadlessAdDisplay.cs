using Vokar.Engine;

namespace Vokar.Services.Ads;

/// <summary>
/// An ad display without a screen: an interstitial closes after <see cref="interstitialSeconds"/>, a rewarded
/// video ends after <see cref="rewardedSeconds"/>, or is skipped after <see cref="rewardedSkipAfterSeconds"/>
/// when that is set and shorter. Time is the runtime's unscaled frame time (register it on the runtime).
/// </summary>
public sealed class HeadlessAdDisplay : IAdDisplay, IRuntimeSystem
{
    private readonly List<(double left, Action done)> showing = new();

    public float interstitialSeconds { get; set; } = 3f;
    public float rewardedSeconds { get; set; } = 15f;

    /// <summary>When set, the player closes every rewarded video after this many seconds.</summary>
    public float? rewardedSkipAfterSeconds { get; set; }

    public AdPlacement? banner { get; private set; }
    public AdPlacement? current { get; private set; }
    public int interstitialsShown { get; private set; }
    public int rewardedShown { get; private set; }

    public void ShowBanner(AdPlacement placement) => banner = placement;
    public void HideBanner() => banner = null;

    public void ShowInterstitial(AdPlacement placement, Action closed)
    {
        interstitialsShown++;
        current = placement;
        showing.Add((interstitialSeconds, () =>
        {
            current = null;
            closed();
        }));
    }

    public void ShowRewarded(AdPlacement placement, Action<bool> finished)
    {
        rewardedShown++;
        current = placement;
        var skip = rewardedSkipAfterSeconds is float s && s < rewardedSeconds;
        showing.Add((skip ? rewardedSkipAfterSeconds!.Value : rewardedSeconds, () =>
        {
            current = null;
            finished(!skip);
        }));
    }

    public void Tick(FrameTime time)
    {
        for (var i = 0; i < showing.Count; i++)
        {
            var (left, done) = showing[i];
            left -= time.unscaledDeltaTime;
            if (left > 1e-6)
            {
                showing[i] = (left, done);
                continue;
            }
            showing.RemoveAt(i--);
            done();
        }
    }

    public void OnDestroyed(object target) { }
}
