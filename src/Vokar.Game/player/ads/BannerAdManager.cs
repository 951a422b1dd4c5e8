using Vokar.Engine;
using Vokar.Services;
using Vokar.Services.Ads;
using Vokar.Services.Settings;

namespace Orvandel.AdManagement;

/// <summary>
/// Keeps one banner loaded: requests it at start and again after every failed load. The network's
/// callbacks (any thread) only set flags; the frame turns them into state on the main thread.
/// </summary>
public class BannerAdManager : Component, Quillmaren.Games.Vokar.IBannerAds
{
    public string unitIdAndroid = "";
    public string unitIdIOS = "";
    public string unitIdAndroidTest = "ca-app-pub-3940256099942544/6300978111";
    public string unitIdIOSTest = "ca-app-pub-3940256099942544/2934735716";
    public bool active = true;
    public AdPosition bannerPosition = AdPosition.Bottom;

    /// <summary>The banner view, or null.</summary>
    public IBannerView? banner;

    /// <summary>A banner has loaded.</summary>
    public bool ready;

    private IAdNetwork? network;
    private int loadedFlag;
    private int failedFlag;

    // Bumped with every new banner, so an answer still in flight for a dropped one is ignored.
    private int generation;
    private Action? loadedHandler;
    private Action<string>? failedHandler;

    /// <summary>The one live banner manager.</summary>
    public static BannerAdManager? Instance => instance.Value;

    private static readonly RuntimeSlot<BannerAdManager> instance = new();

    protected override void Awake()
    {
        if (!AppInstance.Claim(this, instance)) return;
    }

    protected override void Start()
    {
        if (Instance != this) return;
        network = ServiceHub.Current?.adNetwork;
        RequestBanner();
    }

    protected override void Update()
    {
        if (Interlocked.Exchange(ref loadedFlag, 0) == 1) ready = true;
        if (Interlocked.Exchange(ref failedFlag, 0) == 1) RequestBanner();
    }

    protected override void OnDestroy()
    {
        AppInstance.Release(this, instance);
        DropBanner();
    }

    /// <summary>Takes the unit ids and the position from the game settings (called by the scene builder).</summary>
    public void ApplySettings(GameSettings settings)
    {
        unitIdAndroid = settings.bannerUnitIdAndroid;
        unitIdIOS = settings.bannerUnitIdIOS;
        unitIdAndroidTest = settings.bannerUnitIdAndroidTest;
        unitIdIOSTest = settings.bannerUnitIdIOSTest;
        if (Enum.TryParse<AdPosition>(settings.bannerPosition, true, out var position)) bannerPosition = position;
    }

    /// <summary>Drops the current banner and loads a new one sized for the screen's safe width.</summary>
    public void RequestBanner()
    {
        DropBanner();
        if (network == null) return;
        var width = network.safeAreaWidth > 0 ? network.safeAreaWidth : network.screenWidth;
        var scale = network.deviceScale > 0 ? network.deviceScale : 1f;
        var size = network.GetAnchoredAdaptiveBannerSize((int)(width / scale));
        var view = network.CreateBanner(AdsAgent.ChooseUnitId(unitIdAndroid, unitIdIOS, unitIdAndroidTest, unitIdIOSTest), size, bannerPosition);
        var mine = Interlocked.Increment(ref generation);
        loadedHandler = () => Banner_OnLoaded(mine);
        failedHandler = message => Banner_OnFailedToLoad(mine, message);
        view.Loaded += loadedHandler;
        view.FailedToLoad += failedHandler;
        banner = view;
        view.Load(AdsAgent.BuildRequest());
    }

    private void DropBanner()
    {
        ready = false;
        Interlocked.Exchange(ref loadedFlag, 0);
        var old = banner;
        if (old == null) return;
        banner = null;
        Interlocked.Increment(ref generation);
        old.Loaded -= loadedHandler;
        old.FailedToLoad -= failedHandler;
        old.Destroy();
    }

    // The network may call these on any thread: they only set flags for the next frame.
    private void Banner_OnLoaded(int from)
    {
        if (from == Volatile.Read(ref generation)) Interlocked.Exchange(ref loadedFlag, 1);
    }

    private void Banner_OnFailedToLoad(int from, string message)
    {
        if (from == Volatile.Read(ref generation)) Interlocked.Exchange(ref failedFlag, 1);
    }

    /// <summary>Shows the banner when one has loaded and banners are active.</summary>
    public bool ShowBanner()
    {
        if (banner == null || !ready || !active) return false;
        banner.Show();
        return true;
    }

    public void HideBanner() => banner?.Hide();

    void Quillmaren.Games.Vokar.IBannerAds.ShowBanner() => ShowBanner();

    public bool IsBannerReady() => ready && active;

    public void Activate(bool value) => active = value;
}
