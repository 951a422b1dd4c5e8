using Vokar.Engine;

namespace Orvandel.AdManagement;

/// <summary>Shows the buttons that offer a rewarded video exactly while one is ready, checked every frame.</summary>
public class AdsAgentSubscriber : Component
{
    public GameObject[] targets = Array.Empty<GameObject>();

    protected override void Start() => AdsAgent.OnAdFetched += AdsAgent_OnAdFetched;

    protected override void OnDestroy() => AdsAgent.OnAdFetched -= AdsAgent_OnAdFetched;

    private void AdsAgent_OnAdFetched()
    {
        var ready = RewardedAdManager.Instance?.IsRewardedVideoReady() ?? false;
        foreach (var target in targets)
        {
            if (target != null && !target.destroyed && target.activeSelf != ready) target.SetActive(ready);
        }
    }
}
