/*
 * Drives the store screen through a whole headless game, so each test checks the page, balance,
 * alerts, analytics and scene state that a player's action leaves behind. Each test starts a
 * StoreGame with a chosen balance, opens the store on a stored page, acts by clicks or direct
 * calls, and then steps the game's clock before it asserts. The stepping matters because rewards
 * land over time and closing unloads a scene over several frames. Power-ups are sold on page 0,
 * and coins with the rewarded video on page 1.
 */
using Orvandel.AdManagement;
using Quillmaren.Games.Vokar;
using Vokar.Engine;

namespace Vokar.Game.Tests.Store;

public sealed class StoreManagerTests : IDisposable
{
    /// <summary>
    /// Set by Start inside the test, so it stays null when a test fails before that. Dispose then
    /// has nothing to release.
    /// </summary>
    private StoreGame? game;

    public void Dispose() => game?.Dispose();

    /// <summary>
    /// Keeps the new game in the field so that Dispose ends it after the test. Call it once per
    /// test, as a second call would drop the first game undisposed.
    /// </summary>
    private StoreGame Start(int coins, Action<Vokar.Services.Settings.GameSettings>? configure = null) => game = new StoreGame(coins, configure);

    /// <summary>
    /// Only 0 and 1 are pages. A missing value opens page 1, and so do 7 and -1, which must also
    /// leave a log entry.
    /// </summary>
    [Theory]
    [InlineData(null, 1)]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(7, 1)]
    [InlineData(-1, 1)]
    public void TheStoreOpensOnTheStoredPage(int? stored, int shown)
    {
        var g = Start(50);
        var store = g.OpenStore(stored);
        Assert.Equal(shown, store.currentStore);
        for (var i = 0; i < 2; i++)
        {
            // The shown page has its panel and label on and its tap off, and the other page the
            // reverse, so the player can only tap towards the page that is not open.
            Assert.Equal(i == shown, store.stores[i].activeSelf);
            Assert.Equal(i == shown, store.labels[i].activeSelf);
            Assert.Equal(i != shown, store.taps[i].activeSelf);
        }
        Assert.Contains($"store/{store.storeNames[shown]}/visit", g.analytics.events);
        Assert.Equal("50", store.textPlayerCoins!.text);
        if (stored is 7 or -1) Assert.True(g.host.log.Contains("does not exist"));
    }

    [Fact]
    public void TheTabsSwitchPages()
    {
        var g = Start(50);
        var store = g.OpenStore(1);
        g.host.Click(store.taps[0]);
        Assert.Equal(0, store.currentStore);
        Assert.True(store.stores[0].activeSelf);
        Assert.False(store.stores[1].activeSelf);
        Assert.False(store.taps[0].activeSelf);
        Assert.True(store.taps[1].activeSelf);
    }

    /// <summary>
    /// The prices follow from the rows: kind 0 costs 10, kind 1 costs 100 and kind 2 costs 50, as
    /// 500 leaves 450. A balance equal to the price is enough, while one coin less buys nothing and
    /// leaves the balance untouched.
    /// </summary>
    [Theory]
    [InlineData(1, 100, true, 0)]
    [InlineData(1, 99, false, 99)]
    [InlineData(0, 10, true, 0)]
    [InlineData(2, 49, false, 49)]
    [InlineData(2, 500, true, 450)]
    public void APowerUpIsBoughtOnlyWhenTheBalanceCoversItsPrice(int kind, int coins, bool bought, int coinsAfter)
    {
        var g = Start(coins);
        var store = g.OpenStore(0);
        // Compared as a difference, so the test does not depend on how many power-ups a new player
        // starts with.
        var before = g.player.GetPowerUp(kind);
        g.host.Click(store.stores[0].Find($"Offer{kind}/Buy")!);
        g.host.Step();

        Assert.Equal(coinsAfter, g.player.GetCoins());
        Assert.Equal(before + (bought ? 1 : 0), g.player.GetPowerUp(kind));
        Assert.Equal(coinsAfter.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), store.textPlayerCoins!.text);
        Assert.Equal(!bought, store.alertManager!.IsShown());
        var outcome = bought ? "success" : "failure";
        Assert.Contains($"store/powerups/purchase_{store.powerUpNames[kind]}_{outcome}", g.analytics.events);
        if (!bought) Assert.Equal("Not enough coins", store.alertManager.textTitle!.text);
    }

    /// <summary>
    /// Both ways out of the alert must drop the store's handler. If one stayed subscribed, the
    /// action button of an unrelated alert would switch the store to page 1.
    /// </summary>
    [Fact]
    public void TheNoCoinsAlertLeadsToTheCoinsPageAndLeavesNoSubscriptionBehind()
    {
        var g = Start(5);
        var store = g.OpenStore(0);
        // Five coins do not cover the 100 of kind 1, so this raises the alert whose action leads
        // to the coins page.
        store.BuyPowerUp(1);
        store.alertManager!.ActionClicked();
        Assert.Equal(1, store.currentStore);

        // A later alert of another caller must not move the store.
        store.Switch(0);
        store.alertManager.Show(null, "t", "s", "d", "a");
        store.alertManager.ActionClicked();
        Assert.Equal(0, store.currentStore);

        // The second round leaves by closing instead of by the action, which has to end the
        // subscription just the same.
        store.BuyPowerUp(1);
        store.alertManager.CloseClicked();
        store.alertManager.Show(null, "t", "s", "d", "a");
        store.alertManager.ActionClicked();
        Assert.Equal(0, store.currentStore);
    }

    /// <summary>
    /// Each coin effect carries the whole-number share, and what is left over is paid as one more
    /// step. With 3 effects, 10 coins land as 3, 3, 3 and then 1. With no effects the remainder is
    /// the full 10, and with 4 effects for 2 coins the shares are 0 and the last step brings both.
    /// </summary>
    [Theory]
    [InlineData(3, 10, new[] { 3, 3, 3, 1 })]
    [InlineData(6, 10, new[] { 1, 1, 1, 1, 1, 1, 4 })]
    [InlineData(0, 10, new[] { 10 })]
    [InlineData(4, 2, new[] { 0, 0, 0, 0, 2 })]
    public void AVideoRewardLandsInSharesAndTheRemainderComesLast(int effects, int coins, int[] steps)
    {
        var g = Start(0);
        var store = g.OpenStore(1);
        store.coinEffects = store.coinEffects.Take(effects).ToArray();
        var deltas = new List<int>();
        // The event passes the new total, so the handler subtracts the previous one: totals 3, 6,
        // 9, 10 become the steps 3, 3, 3, 1.
        var last = g.player.GetCoins();
        PlayerDataManager.OnCoinsUpdate += c =>
        {
            deltas.Add(c - last);
            last = c;
        };
        store.Reward(coins);
        g.host.StepSeconds(store.rewardEffectDuartion * 0.9f + 0.05f);
        Assert.True(g.player.GetCoins() < coins, "nothing lands before its flight is over");
        // Both waits together last 0.9 of the flight plus 0.55 s. That passes the slowest landing,
        // flight plus 0.25 s, as long as a flight takes less than 3 s.
        g.host.StepSeconds(0.5f);
        Assert.Equal(steps, deltas);
        Assert.Equal(coins, g.player.GetCoins());
        Assert.Equal(0, store.pendingCoins);
    }

    /// <summary>
    /// Amounts differ per kind, so a purchase that used another kind's amount would show up. Kinds
    /// -1 and 3 lie just outside the three on sale and must cost nothing, raise no alert and log a
    /// warning.
    /// </summary>
    [Theory]
    [InlineData(0, "2,0,0", 10)]
    [InlineData(1, "0,5,0", 100)]
    [InlineData(2, "0,0,3", 50)]
    [InlineData(-1, "0,0,0", 0)]
    [InlineData(3, "0,0,0", 0)]
    public void APurchaseGivesItsKindsAmountAndAKindOutsideTheStoreBuysNothing(int kind, string gained, int paid)
    {
        var g = Start(500);
        var store = g.OpenStore(0);
        // Replaces the store's own amounts before buying, which ties the expected gains to this
        // test alone.
        store.powerUpAmount = new[] { 2, 5, 3 };
        var before = Enumerable.Range(0, 3).Select(g.player.GetPowerUp).ToArray();
        store.BuyPowerUp(kind);

        Assert.Equal(gained, string.Join(",", Enumerable.Range(0, 3).Select(k => g.player.GetPowerUp(k) - before[k])));
        Assert.Equal(500 - paid, g.player.GetCoins());
        Assert.False(store.alertManager!.IsShown());
        if (paid == 0) Assert.True(g.host.log.Contains($"no power-up of kind {kind}", LogLevel.Warning));
    }

    [Fact]
    public void RewardedCoinsReachTheBalanceOnlyAsTheFlyingCoinsLand()
    {
        var g = Start(0);
        var store = g.OpenStore(1);
        // With no effects the reward would arrive as a single remainder, and the timing below
        // would not be that of flying coins.
        Assert.NotEmpty(store.coinEffects);
        store.Reward(10);
        // Every coin waits at least its shortest delay (0.05 s) on top of the flight.
        g.host.StepSeconds(store.rewardEffectDuartion);
        Assert.Equal((0, "0"), (g.player.GetCoins(), store.textPlayerCoins!.text));
        Assert.Equal(10, store.pendingCoins);
        // The longest delay is 0.25 s.
        g.host.StepSeconds(0.27f);
        Assert.Equal((10, "10"), (g.player.GetCoins(), store.textPlayerCoins.text));
        Assert.Equal(0, store.pendingCoins);
    }

    /// <summary>
    /// With 0 both calls fall in the same frame, and with 3 the second arrives while the closing is
    /// already under way.
    /// </summary>
    [Theory]
    [InlineData(0)] // a double tap
    [InlineData(3)]
    public void ASecondCloseWhileClosingClosesNothingMore(int framesBetween)
    {
        var g = Start(0);
        var store = g.OpenStore(1);
        var closes = 0;
        StoreManager.OnClose += () => closes++;
        store.CloseClicked();
        g.host.Step(framesBetween);
        store.CloseClicked();
        g.host.RunUntil(() => g.host.runtime.scenes.GetScene(Consts.Scene_Store) == null, 120, "store unloaded");
        // Extra frames after the unload give a late second close event the chance to be counted.
        g.host.Step(5);
        Assert.Equal(1, closes);
    }

    [Fact]
    public void ClosingRaisesTheCloseEventOnceUnloadsTheStoreAndPaysCoinsStillInFlight()
    {
        var g = Start(0);
        var store = g.OpenStore(1);
        var closes = 0;
        StoreManager.OnClose += () => closes++;
        store.Reward(10);
        // One frame is far shorter than a coin's flight, so all 10 coins are still pending when
        // the store closes. They must reach the balance although the effects go away with the
        // scene.
        g.host.Step();
        g.host.Click(store.uI!.Find("Close")!);
        store.CloseClicked();
        g.host.RunUntil(() => g.host.runtime.scenes.GetScene(Consts.Scene_Store) == null, 120, "store unloaded");
        g.host.Step(2);
        Assert.Equal(1, closes);
        Assert.Null(g.host.runtime.FindObjectOfType<StoreManager>());
        Assert.Equal(10, g.player.GetCoins());
    }

    [Fact]
    public void WithoutAReadyVideoTheStoreSaysSoAndPaysNothing()
    {
        // A fill rate of 0 means no video gets ready, so the Watch button has to answer with an
        // alert instead of an overlay.
        var g = Start(0, s => s.adFillRate = 0f);
        var store = g.OpenStore(1);
        g.host.Click(store.stores[1].Find("Video/Watch")!);
        Assert.True(store.alertManager!.IsShown());
        Assert.Equal("No video right now", store.alertManager.textTitle!.text);
        Assert.False(g.display.Overlay.isRewardedShown);
        Assert.Equal(0, g.player.GetCoins());
    }

    /// <summary>
    /// The video's end lies between 14.5 s and 15.2 s, so the middle row closes it just short of
    /// the reward and the last row just after.
    /// </summary>
    [Theory]
    [InlineData(3f, 0)]
    [InlineData(14.5f, 0)]
    [InlineData(15.2f, 10)]
    public void AVideoPaysOnlyWhenItRanToItsEnd(float watched, int paid)
    {
        var g = Start(0);
        var store = g.OpenStore(1);
        g.WaitFor(() => RewardedAdManager.Instance!.IsRewardedVideoReady(), "video loaded");
        g.host.Click(store.stores[1].Find("Video/Watch")!);
        var overlay = g.display.Overlay;
        Assert.True(overlay.isRewardedShown);
        Assert.Contains("monetization/type/rewarded", g.analytics.events);
        g.host.StepSeconds(watched);
        g.host.Click(overlay.rewardedCloseButton!.gameObject);
        g.Settle();
        // Waits out the flight and the longest delay, so a balance of 0 means that nothing was
        // paid and not that coins are still flying.
        g.host.StepSeconds(store.rewardEffectDuartion + 0.5f);
        Assert.Equal(paid, g.player.GetCoins());

        // The store heard this video only: a later video's events reach nobody in the store.
        g.WaitFor(() => RewardedAdManager.Instance!.IsRewardedVideoReady(), "next video loaded");
        RewardedAdManager.Instance!.ShowRewardedVideo();
        // Sixteen seconds is longer than the 15.2 s that earned a reward above, so this video does
        // complete. A handler left over in the store would then add another 10 coins.
        g.host.StepSeconds(16f);
        g.host.Click(overlay.rewardedCloseButton.gameObject);
        g.Settle();
        g.host.StepSeconds(2f);
        Assert.Equal(paid, g.player.GetCoins());
    }
}
