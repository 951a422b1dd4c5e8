/*
 * Drives house ads through the display of a StoreGame and checks what the overlay shows and what
 * its callbacks report. Each test shows an interstitial, a rewarded video or a banner, advances
 * time by stepping the host, and presses buttons with simulated clicks. Callbacks are collected in
 * counters or lists, so a missing or repeated report shows up as well as a wrong one.
 */
using System.Numerics;
using Orvandel.AdManagement;
using Quillmaren.Games.Vokar;
using Vokar.Engine;
using Vokar.Engine.UI;
using Vokar.Services.Ads;

namespace Vokar.Game.Tests.Store;

public sealed class HouseAdOverlayTests : IDisposable
{
    private readonly StoreGame game = new();
    private HouseAdOverlay overlay => game.display.Overlay;

    /// <summary>
    /// One size serves every kind of ad here; its 1080 width is what the banner test measures.
    /// </summary>
    private static AdPlacement Placement(bool test = false, AdPosition position = AdPosition.Bottom) => new("unit", test, new AdSize(1080, 90), position);

    public void Dispose() => game.Dispose();

    /// <summary>
    /// The close button is disabled until the delay has run out, and the label counts whole seconds
    /// rounded up: with a little under 0.5 seconds left it still reads 1.
    /// </summary>
    [Fact]
    public void TheInterstitialClosesOnlyAfterItsWaitAndReportsOneClose()
    {
        var closes = 0;
        game.display.ShowInterstitial(Placement(), () => closes++);
        game.host.Step();
        Assert.Equal("5", overlay.interstitialCloseLabel!.text);
        Assert.False(overlay.interstitialCloseButton!.interactable);

        game.host.StepSeconds(overlay.interstitialCloseDelay - 0.5f);
        // Pressed too early on purpose: the ad must stay open and report nothing.
        game.host.Click(overlay.interstitialCloseButton.gameObject);
        Assert.True(overlay.isInterstitialShown);
        Assert.Equal("1", overlay.interstitialCloseLabel.text);
        Assert.Equal(0, closes);

        game.host.StepSeconds(0.6f);
        Assert.True(overlay.interstitialCloseButton.interactable);
        game.host.Click(overlay.interstitialCloseButton.gameObject);
        // The second press lands on an ad already closed and must not report again.
        game.host.Click(overlay.interstitialCloseButton.gameObject);
        Assert.False(overlay.isInterstitialShown);
        Assert.False(overlay.interstitialRoot!.activeSelf);
        Assert.Equal(1, closes);
    }

    /// <summary>
    /// The figures follow from a 15-second video: after 5 seconds the bar is at 5/15 and 10 seconds
    /// are left, and 10.1 more seconds pass the end.
    /// </summary>
    [Fact]
    public void TheVideoCountsDownAndReportsTheRewardOnlyAtItsEnd()
    {
        var results = new List<bool>();
        game.display.ShowRewarded(Placement(), results.Add);
        game.host.Step();
        // Only the first word, the text key, is compared; the rest of the label is left out.
        Assert.Equal("ad_reward_in", overlay.rewardedCountdown!.text.Split(' ')[0]);
        game.host.StepSeconds(5f);
        Assert.Equal(1f / 3f, overlay.rewardedProgress!.fillAmount, 2);
        Assert.Equal(10f, overlay.rewardedLeft, 1);
        game.host.StepSeconds(10.1f);
        Assert.Equal("ad_reward_earned", overlay.rewardedCountdown.text);
        // Time has run slightly past the end, yet the bar stays at exactly 1.
        Assert.Equal(1f, overlay.rewardedProgress.fillAmount);
        game.host.Click(overlay.rewardedCloseButton!.gameObject);
        game.display.ShowRewarded(Placement(), results.Add);
        game.host.StepSeconds(2f);
        game.host.Click(overlay.rewardedCloseButton.gameObject);
        // The first video was watched to its end and gives true; the second was closed after 2
        // seconds and gives false.
        Assert.Equal(new[] { true, false }, results);
        Assert.False(overlay.rewardedRoot!.activeSelf);
    }

    /// <summary>
    /// Only one full-screen ad is open at a time, and the replaced one still gets its callback. The
    /// video has run 20 seconds, past its end, but being replaced before its close button is
    /// pressed still counts as false.
    /// </summary>
    [Fact]
    public void ASecondFullScreenAdEndsTheFirstAsClosedWithoutReward()
    {
        var results = new List<bool>();
        var closes = 0;
        game.display.ShowRewarded(Placement(), results.Add);
        game.host.StepSeconds(20f);
        game.display.ShowInterstitial(Placement(), () => closes++);
        Assert.Equal(new[] { false }, results);
        Assert.True(overlay.isInterstitialShown);
        game.display.ShowRewarded(Placement(), results.Add);
        Assert.Equal(1, closes);
    }

    /// <summary>
    /// The two cases change edge and test flag together. The screen is 1920 high with y growing
    /// upwards, so a bottom banner starts at 0 and a top one ends at 1920.
    /// </summary>
    [Theory]
    [InlineData(AdPosition.Bottom, false)]
    [InlineData(AdPosition.Top, true)]
    public void TheBannerSitsAtItsEdgeAndTestAdsSayTheyAre(AdPosition position, bool test)
    {
        game.display.ShowBanner(Placement(test, position));
        game.host.Step();
        Assert.True(overlay.isBannerShown);
        var bounds = overlay.bannerRoot!.transform.worldBounds;
        Assert.Equal(1080f, bounds.width, 1);
        if (position == AdPosition.Bottom) Assert.Equal(0f, bounds.y, 1);
        else Assert.Equal(1920f, bounds.y + bounds.height, 1);
        Assert.Equal(test, overlay.bannerTestBadge!.activeSelf);
        game.display.HideBanner();
        Assert.False(overlay.isBannerShown);

        // The interstitial has a badge of its own, which must follow the same flag.
        game.display.ShowInterstitial(Placement(test), () => { });
        Assert.Equal(test, overlay.interstitialTestBadge!.activeSelf);
    }

    /// <summary>
    /// The ad is shown before the store loads, so staying on top cannot come from being created
    /// last.
    /// </summary>
    [Fact]
    public void TheAdsStayOnTopOfScenesLoadedLaterAndKeepThePointerOffThem()
    {
        game.display.ShowInterstitial(Placement(), () => { });
        var store = game.OpenStore(0);
        var before = game.player.GetCoins();
        var buy = store.stores[0].Find("Offer0/Buy")!;
        game.host.Click(buy);
        Assert.Equal(before, game.player.GetCoins());
        // The unchanged balance alone could have another cause, so the test also checks that the
        // press raised no alert.
        Assert.False(store.alertManager!.IsShown());
        var hit = UIRaycaster.Raycast(game.host.runtime, buy.transform.worldBounds.center)!;
        // The ray may hit any child of the overlay, so the test climbs to the topmost parent
        // before comparing.
        var root = hit.transform;
        while (root.parent != null) root = root.parent;
        Assert.Same(overlay.gameObject, root.gameObject);

        // Load, unlike the additive load used for the store, replaces the current scenes; the
        // overlay must outlive that.
        game.host.runtime.scenes.Load("Below");
        game.host.Step(2);
        Assert.True(overlay.isInterstitialShown);
        Assert.True(overlay.interstitialRoot!.activeInHierarchy);
    }
}
