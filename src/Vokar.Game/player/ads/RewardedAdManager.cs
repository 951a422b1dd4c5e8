using Vokar.Engine;
using Vokar.Services;
using Vokar.Services.Ads;
using Vokar.Services.Settings;

namespace Orvandel.AdManagement;

/// <summary>
/// Keeps one rewarded video loaded: requests it at start, after every failed load, close or failure to show.
/// The network's reward, close and show-failure callbacks (any thread) set flags that the frame turns into
/// the class-wide events on the main thread, the reward before the close.
/// </summary>
public class RewardedAdManager : Component
{
    public static event Action? OnRewardedAdRewarded { add => onRewardedAdRewarded.Add(value); remove => onRewardedAdRewarded.Remove(value); }
    private static readonly RuntimeEvent<Action> onRewardedAdRewarded = new();
    public static event Action? OnRewardedAdClosed { add => onRewardedAdClosed.Add(value); remove => onRewardedAdClosed.Remove(value); }
    private static readonly RuntimeEvent<Action> onRewardedAdClosed = new();
    public static event Action? OnRewardedAdFailedToShow { add => onRewardedAdFailedToShow.Add(value); remove => onRewardedAdFailedToShow.Remove(value); }
    private static readonly RuntimeEvent<Action> onRewardedAdFailedToShow = new();

    public string unitIdAndroid = "";
    public string unitIdIOS = "";
    public string unitIdAndroidTest = "ca-app-pub-3940256099942544/5224354917";
    public string unitIdIOSTest = "ca-app-pub-3940256099942544/1712485313";
    public bool active = true;

    /// <summary>The rewarded ad, or null.</summary>
    public IRewardedAd? rewardedAd;

    private volatile bool rewardedFlag;
    private volatile bool closedFlag;
    private volatile bool failedToShowFlag;
    private volatile bool requestFlag;
    private IAdNetwork? network;

    public bool adRewarded
    {
        get => rewardedFlag;
        set => rewardedFlag = value;
    }

    public bool adClosed
    {
        get => closedFlag;
        set => closedFlag = value;
    }

    public bool adFailedToShow
    {
        get => failedToShowFlag;
        set => failedToShowFlag = value;
    }

    /// <summary>The one live rewarded-video manager.</summary>
    public static RewardedAdManager? Instance => instance.Value;

    private static readonly RuntimeSlot<RewardedAdManager> instance = new();

    protected override void Awake()
    {
        if (!AppInstance.Claim(this, instance)) return;
    }

    protected override void Start()
    {
        if (Instance != this) return;
        network = ServiceHub.Current?.adNetwork;
        RequestRewardedAd();
    }

    protected override void Update()
    {
        if (requestFlag)
        {
            requestFlag = false;
            RequestRewardedAd();
        }
        if (rewardedFlag)
        {
            rewardedFlag = false;
            onRewardedAdRewarded.handlers?.Invoke();
        }
        if (closedFlag)
        {
            closedFlag = false;
            onRewardedAdClosed.handlers?.Invoke();
        }
        if (failedToShowFlag)
        {
            failedToShowFlag = false;
            onRewardedAdFailedToShow.handlers?.Invoke();
        }
    }

    protected override void OnDestroy()
    {
        AppInstance.Release(this, instance);
        RemoveHandlers();
    }

    /// <summary>Takes the unit ids from the game settings (called by the scene builder).</summary>
    public void ApplySettings(GameSettings settings)
    {
        unitIdAndroid = settings.rewardedUnitIdAndroid;
        unitIdIOS = settings.rewardedUnitIdIOS;
        unitIdAndroidTest = settings.rewardedUnitIdAndroidTest;
        unitIdIOSTest = settings.rewardedUnitIdIOSTest;
    }

    public void RequestRewardedAd()
    {
        RemoveHandlers();
        if (network == null) return;
        var ad = network.CreateRewarded(AdsAgent.ChooseUnitId(unitIdAndroid, unitIdIOS, unitIdAndroidTest, unitIdIOSTest));
        ad.FailedToLoad += Rewarded_OnFailedToLoad;
        ad.UserEarnedReward += Rewarded_OnUserEarnedReward;
        ad.Closed += Rewarded_OnClosed;
        ad.FailedToShow += Rewarded_OnFailedToShow;
        rewardedAd = ad;
        ad.Load(AdsAgent.BuildRequest());
    }

    private void RemoveHandlers()
    {
        var old = rewardedAd;
        if (old == null) return;
        rewardedAd = null;
        old.FailedToLoad -= Rewarded_OnFailedToLoad;
        old.UserEarnedReward -= Rewarded_OnUserEarnedReward;
        old.Closed -= Rewarded_OnClosed;
        old.FailedToShow -= Rewarded_OnFailedToShow;
    }

    // The network may call these on any thread: they only set flags for the next frame.
    private void Rewarded_OnFailedToLoad(string message) => requestFlag = true;

    private void Rewarded_OnUserEarnedReward() => rewardedFlag = true;

    private void Rewarded_OnClosed()
    {
        closedFlag = true;
        requestFlag = true;
    }

    private void Rewarded_OnFailedToShow(string message)
    {
        failedToShowFlag = true;
        requestFlag = true;
    }

    public bool IsRewardedVideoReady() => rewardedAd != null && rewardedAd.IsLoaded() && active;

    /// <summary>Plays the loaded video; false when none is ready.</summary>
    public bool ShowRewardedVideo()
    {
        if (!IsRewardedVideoReady()) return false;
        rewardedAd!.Show();
        return true;
    }

    public void Activate(bool value) => active = value;
}
