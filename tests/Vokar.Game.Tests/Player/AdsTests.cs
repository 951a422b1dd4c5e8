/*
 * Checks the banner, interstitial and rewarded ad managers against an ad service whose delays,
 * fill rate and failures come from GameSettings. Start builds the settings, lets the test change
 * them, and boots a PlayerGame with ads on and analytics off. The tests then step that game,
 * usually through WaitFor and AllReady, reach the managers through their static Instance, and
 * compare what was requested, shown or raised. Instance is usable only after Start, since booting
 * the game is what creates the managers.
 */
using Orvandel.AdManagement;
using Vokar.Engine;
using Vokar.Services.Settings;

namespace Vokar.Game.Tests.Player;

public sealed class AdsTests : IDisposable
{
    /// <summary>
    /// Null until Start runs. Start should be called once in a test, because Dispose reaches just
    /// the game stored last.
    /// </summary>
    private PlayerGame? game;

    public void Dispose() => game?.Dispose();

    private PlayerGame Start(Action<GameSettings>? configure = null, Action<Scene>? more = null)
    {
        // Zero delays let the ads load soon after boot, and the different id for each kind and
        // platform lets an assertion tell which one was used.
        var settings = new GameSettings
        {
            appEventsInitSeconds = 0f,
            adLoadDelaySeconds = 0f,
            bannerUnitIdAndroid = "rel-banner-a", bannerUnitIdIOS = "rel-banner-i",
            interstitialUnitIdAndroid = "rel-inter-a", interstitialUnitIdIOS = "rel-inter-i",
            rewardedUnitIdAndroid = "rel-reward-a", rewardedUnitIdIOS = "rel-reward-i",
            adTestDeviceIdsAndroid = new[] { "dev-a1", "dev-a2" }, adTestDeviceIdsIOS = new[] { "dev-i1" },
        };
        // Runs after the defaults and before the game is built, so a test's values win and are in
        // place when the game reads them.
        configure?.Invoke(settings);
        game = new PlayerGame(settings: settings);
        game.display.interstitialSeconds = 0.5f;
        // A rewarded video lasts one second here, so the skip after 0.4 seconds used further down
        // falls well before its end.
        game.display.rewardedSeconds = 1f;
        game.Boot(analytics: false, adsToo: true, more: more);
        return game;
    }

    private static bool AllReady() =>
        BannerAdManager.Instance!.IsBannerReady() && InterstitialAdManager.Instance!.IsInterstitialReady() && RewardedAdManager.Instance!.IsRewardedVideoReady();

    /// <summary>
    /// Test mode ignores the configured ids and uses fixed ones for the platform. DeviceTest uses
    /// the configured ids and puts SIMULATOR ahead of the platform's own device list. Release uses
    /// the configured ids with an empty device list.
    /// </summary>
    [Theory]
    [InlineData("Test", "android", "ca-app-pub-3940256099942544/6300978111|ca-app-pub-3940256099942544/1033173712|ca-app-pub-3940256099942544/5224354917", "")]
    [InlineData("Test", "ios", "ca-app-pub-3940256099942544/2934735716|ca-app-pub-3940256099942544/4411468910|ca-app-pub-3940256099942544/1712485313", "")]
    [InlineData("DeviceTest", "android", "rel-banner-a|rel-inter-a|rel-reward-a", "SIMULATOR,dev-a1,dev-a2")]
    [InlineData("DeviceTest", "ios", "rel-banner-i|rel-inter-i|rel-reward-i", "SIMULATOR,dev-i1")]
    [InlineData("Release", "android", "rel-banner-a|rel-inter-a|rel-reward-a", "")]
    public void EveryRequestUsesTheUnitIdsAndTestDevicesOfTheMode(string mode, string platform, string units, string devices)
    {
        var g = Start(s =>
        {
            s.adMode = mode;
            s.adPlatform = platform;
        });
        g.WaitFor(AllReady, "all three ads loaded");
        var loads = g.ads.loadRequests;
        // Single also fails when a kind was requested twice, so this checks one load per kind
        // besides the ids.
        Assert.Equal(units, string.Join("|", new[] { "banner", "interstitial", "rewarded" }.Select(k => loads.Single(l => l.kind == k).unitId)));
        Assert.All(loads, l => Assert.Equal(devices, string.Join(",", l.request.testDevices)));
        Assert.Equal(platform == "ios" ? g.settings.adAppIdIOS : g.settings.adAppIdAndroid, g.ads.appId);
        Assert.Equal(true, g.ads.GetConsent("mediated_a", "age_restricted"));
    }

    [Fact]
    public void TheBannerShowsOnlyOnceLoadedAndWhileActive()
    {
        // The delay leaves a time after boot in which the banner exists but is not loaded.
        var g = Start(s => s.adLoadDelaySeconds = 0.3f);
        g.host.Step();
        var banner = BannerAdManager.Instance!;
        // A show before the load is refused with false and puts nothing on the display.
        Assert.False(banner.ShowBanner());
        Assert.Null(g.display.banner);
        g.WaitFor(banner.IsBannerReady, "banner loaded");
        Assert.True(banner.ShowBanner());
        Assert.True(g.display.banner!.testMode);
        Assert.Equal(new Vokar.Services.Ads.AdSize(1080, 90), g.display.banner.size);
        banner.HideBanner();
        Assert.Null(g.display.banner);
        banner.Activate(false);
        // Being ready needs both a loaded banner and an active manager, so switching the manager
        // off is enough to make it false.
        Assert.False(banner.IsBannerReady());
        Assert.False(banner.ShowBanner());
    }

    [Fact]
    public void FailedLoadsAreRequestedAgainUntilAnAdFills()
    {
        var g = Start(s => s.adFailFirstLoads = 5);
        g.WaitFor(AllReady, "all three ads loaded after failures");
        // Each of the five failures costs one further request, and each of the three kinds needs
        // one that fills: 3 + 5 = 8. The exact count also shows that a filled kind does not ask
        // again while its ad waits.
        Assert.Equal(3 + 5, g.ads.loadRequestCount);
        Assert.True(g.host.log.Contains("failed to load", LogLevel.Debug));
    }

    [Fact]
    public void WithNothingToFillTheManagersKeepAskingAndNothingIsShown()
    {
        var g = Start(s => s.adFillRate = 0f);
        g.host.StepSeconds(0.5f);
        // More than 12 requests over three kinds means that at least one kind has asked five times
        // or more, which a single retry could not reach.
        g.WaitFor(() => g.ads.loadRequestCount > 12, "repeated requests");
        Assert.False(InterstitialAdManager.Instance!.ShowInterstitial());
        Assert.False(RewardedAdManager.Instance!.ShowRewardedVideo());
        Assert.False(BannerAdManager.Instance!.ShowBanner());
    }

    [Fact]
    public void AnInactiveKindIsNotShownThoughLoaded()
    {
        var g = Start();
        g.WaitFor(AllReady, "loaded");
        InterstitialAdManager.Instance!.Activate(false);
        RewardedAdManager.Instance!.Activate(false);
        Assert.False(InterstitialAdManager.Instance.ShowInterstitial());
        Assert.False(RewardedAdManager.Instance.ShowRewardedVideo());
        Assert.Equal((0, 0), (g.display.interstitialsShown, g.display.rewardedShown));
        // Deactivating refuses the show but keeps the loaded ad, which is still there for a later
        // activation.
        Assert.True(InterstitialAdManager.Instance.interstitial!.IsLoaded());
    }

    [Fact]
    public void AnInterstitialClosedOffTheMainThreadIsHeardOnceOnItAndANewOneLoads()
    {
        var g = Start();
        g.WaitFor(AllReady, "loaded");
        // The test's own thread steps the host, so it is the main thread the callback has to
        // arrive on.
        var mainThread = Environment.CurrentManagedThreadId;
        var heard = new List<(int thread, int frame)>();
        InterstitialAdManager.OnInterstitialClosed += () => heard.Add((Environment.CurrentManagedThreadId, g.host.runtime.time.frameCount));
        // Kept to compare by reference at the end: the next interstitial must be a new object, not
        // the used one loaded again.
        var first = InterstitialAdManager.Instance!.interstitial;
        Assert.True(InterstitialAdManager.Instance.ShowInterstitial());
        Assert.False(InterstitialAdManager.Instance.IsInterstitialReady()); // one show per load
        g.WaitFor(() => heard.Count > 0, "closed");
        // Ten more frames give a repeated close event time to arrive; Assert.Single would then
        // fail.
        g.host.Step(10);
        Assert.Equal(mainThread, Assert.Single(heard).thread);
        g.WaitFor(() => InterstitialAdManager.Instance.IsInterstitialReady(), "next interstitial");
        Assert.NotSame(first, InterstitialAdManager.Instance.interstitial);
    }

    /// <summary>
    /// No skip gives the reward first and the close after it. A skip at 0.4 of 1 second closes
    /// without a reward. A failure rate of 1 raises the failure alone, with neither of the other
    /// two.
    /// </summary>
    [Theory]
    [InlineData(null, 0f, "rewarded,closed")]
    [InlineData(0.4f, 0f, "closed")]
    [InlineData(null, 1f, "failed")]
    public void ARewardedVideoPaysOnlyWhenItRunsToTheEnd(float? skipAfter, float showFailureRate, string expected)
    {
        var g = Start(s => s.adShowFailureRate = showFailureRate);
        g.display.rewardedSkipAfterSeconds = skipAfter;
        g.WaitFor(AllReady, "loaded");
        var mainThread = Environment.CurrentManagedThreadId;
        var heard = new List<string>();
        void Add(string what)
        {
            // Checked inside the handler, since the thread that raises the event can be seen only
            // while it is being raised.
            Assert.Equal(mainThread, Environment.CurrentManagedThreadId);
            heard.Add(what);
        }
        RewardedAdManager.OnRewardedAdRewarded += () => Add("rewarded");
        RewardedAdManager.OnRewardedAdClosed += () => Add("closed");
        RewardedAdManager.OnRewardedAdFailedToShow += () => Add("failed");
        var loadsBefore = g.ads.loadRequestCount;

        // True even in the failing case: the return value says that a loaded video was handed
        // over, and the failure follows as an event.
        Assert.True(RewardedAdManager.Instance!.ShowRewardedVideo());
        g.WaitFor(() => heard.Contains("closed") || heard.Contains("failed"), "video over");
        // Runs on after the first final event so that a late or repeated one would end up in the
        // compared list.
        g.host.Step(10);
        Assert.Equal(expected, string.Join(",", heard));
        Assert.True(g.ads.loadRequestCount > loadsBefore); // a new video is requested after every outcome
    }

    [Fact]
    public void SubscriberTargetsShowExactlyWhileARewardedVideoIsReady()
    {
        var buttons = new List<GameObject>();
        var g = Start(s => s.adLoadDelaySeconds = 0.3f, scene =>
        {
            var offer = scene.CreateObject("Offer");
            // The scene is built during Boot inside Start, so the list is filled by the time Start
            // returns.
            buttons.Add(scene.CreateObject("Watch"));
            buttons.Add(scene.CreateObject("WatchToo"));
            offer.AddComponent<AdsAgentSubscriber>().targets = buttons.ToArray();
        });
        var fetched = 0;
        AdsAgent.OnAdFetched += () => fetched++;
        g.host.Step(2);
        // The load delay has not passed after two frames, so the targets, created active or not,
        // have to be hidden by now.
        Assert.All(buttons, b => Assert.False(b.activeSelf));
        // Drops the fetches counted during the first two frames, so that five frames must give
        // exactly five.
        fetched = 0;
        g.host.Step(5);
        Assert.Equal(5, fetched); // once per frame
        g.WaitFor(() => buttons.All(b => b.activeSelf), "buttons shown once a video is ready");
        Assert.True(RewardedAdManager.Instance!.IsRewardedVideoReady());
        RewardedAdManager.Instance.ShowRewardedVideo();
        // Showing uses up the loaded video, and one frame is enough for the subscriber to notice
        // and hide its targets again.
        g.host.Step();
        Assert.All(buttons, b => Assert.False(b.activeSelf));
    }
}
