using Vokar.Engine;
using Vokar.Services;
using Vokar.Services.Ads;
using Vokar.Services.Settings;

namespace Orvandel.AdManagement;

/// <summary>
/// Keeps one interstitial loaded: requests it at start, after every failed load and after every close.
/// The close, reported by the network on any thread, becomes <see cref="OnInterstitialClosed"/> in the
/// next frame on the main thread.
/// </summary>
public class InterstitialAdManager : Component
{
    public static event Action? OnInterstitialClosed { add => onInterstitialClosed.Add(value); remove => onInterstitialClosed.Remove(value); }
    private static readonly RuntimeEvent<Action> onInterstitialClosed = new();

    public string unitIdAndroid = "";
    public string unitIdIOS = "";
    public string unitIdAndroidTest = "ca-app-pub-3940256099942544/1033173712";
    public string unitIdIOSTest = "ca-app-pub-3940256099942544/4411468910";
    public bool active = true;

    /// <summary>The interstitial, or null.</summary>
    public IInterstitialAd? interstitial;

    private volatile bool closedFlag;
    private volatile string? failedMessage;

    /// <summary>Set when the ad closed, until the frame raises the event.</summary>
    public bool adClosed
    {
        get => closedFlag;
        set => closedFlag = value;
    }

    private IAdNetwork? network;

    /// <summary>The one live interstitial manager.</summary>
    public static InterstitialAdManager? Instance => instance.Value;

    private static readonly RuntimeSlot<InterstitialAdManager> instance = new();

    protected override void Awake()
    {
        if (!AppInstance.Claim(this, instance)) return;
    }

    protected override void Start()
    {
        if (Instance != this) return;
        network = ServiceHub.Current?.adNetwork;
        RequestInterstitial();
    }

    protected override void Update()
    {
        var failed = Interlocked.Exchange(ref failedMessage, null);
        if (failed != null)
        {
            Log.Debug($"InterstitialAdManager: the interstitial failed to load: {failed}");
            RequestInterstitial();
        }
        if (closedFlag)
        {
            closedFlag = false;
            RequestInterstitial();
            onInterstitialClosed.handlers?.Invoke();
        }
    }

    protected override void OnDestroy()
    {
        AppInstance.Release(this, instance);
        DropInterstitial();
    }

    /// <summary>Takes the unit ids from the game settings (called by the scene builder).</summary>
    public void ApplySettings(GameSettings settings)
    {
        unitIdAndroid = settings.interstitialUnitIdAndroid;
        unitIdIOS = settings.interstitialUnitIdIOS;
        unitIdAndroidTest = settings.interstitialUnitIdAndroidTest;
        unitIdIOSTest = settings.interstitialUnitIdIOSTest;
    }

    public void RequestInterstitial()
    {
        DropInterstitial();
        if (network == null) return;
        var ad = network.CreateInterstitial(AdsAgent.ChooseUnitId(unitIdAndroid, unitIdIOS, unitIdAndroidTest, unitIdIOSTest));
        ad.FailedToLoad += Interstitial_OnFailedToLoad;
        ad.Closed += Interstitial_OnClosed;
        interstitial = ad;
        ad.Load(AdsAgent.BuildRequest());
    }

    private void DropInterstitial()
    {
        var old = interstitial;
        if (old == null) return;
        interstitial = null;
        old.FailedToLoad -= Interstitial_OnFailedToLoad;
        old.Closed -= Interstitial_OnClosed;
        old.Destroy();
    }

    private void Interstitial_OnFailedToLoad(string message) => failedMessage = message ?? "";

    private void Interstitial_OnClosed() => closedFlag = true;

    public bool IsInterstitialReady() => interstitial != null && interstitial.IsLoaded() && active;

    /// <summary>Shows the loaded interstitial; false when none is ready.</summary>
    public bool ShowInterstitial()
    {
        if (!IsInterstitialReady()) return false;
        interstitial!.Show();
        return true;
    }

    public void Activate(bool value) => active = value;
}
