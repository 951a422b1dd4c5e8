/*
 * Checks that a RewardsManager pays a coin reward in steps and always in full. The constructor
 * builds the panel in a scene of its own over a StoreGame holding 100 coins. Show fills in the
 * texts, Hide starts the payout, and stepping the host lets the coins arrive one by one.
 */
using Quillmaren.Games.Vokar;
using Vokar.Engine;
using Vokar.Engine.UI;

namespace Vokar.Game.Tests.Store;

public sealed class RewardsManagerTests : IDisposable
{
    private readonly StoreGame game = new(coins: 100);
    /// <summary>
    /// Set by the scene callback in the constructor, which LoadNow runs before any test body
    /// starts.
    /// </summary>
    private RewardsManager rewards = null!;

    public RewardsManagerTests()
    {
        game.host.runtime.scenes.Register("Results", scene =>
        {
            var events = UIBuilder.CreateEventSystem(scene);
            var canvas = scene.CreateObject("Canvas");
            canvas.transform.Stretch();
            rewards = RewardsPanelArt.Build(canvas, events);
        });
        game.host.runtime.scenes.LoadNow("Results");
        game.host.Step();
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Each picture pays reward / pictures rounded down, but at least 1, until the coins run out; a
    /// last step pays what is left, even 0. So 20 over 8 gives eight steps of 2 and then 4, while 2
    /// over 8 gives 1, 1, 0. With no pictures the last step pays everything.
    /// </summary>
    [Theory]
    [InlineData(2, 8, new[] { 1, 1, 0 })]
    [InlineData(20, 8, new[] { 2, 2, 2, 2, 2, 2, 2, 2, 4 })]
    [InlineData(8, 8, new[] { 1, 1, 1, 1, 1, 1, 1, 1, 0 })]
    [InlineData(0, 8, new[] { 0 })]
    [InlineData(5, 0, new[] { 5 })]
    public void ThePayoutCountsUpByCoinAndEndsWithTheRemainder(int reward, int pictures, int[] steps)
    {
        rewards.transformCoins = rewards.transformCoins.Take(pictures).ToArray();
        var deltas = new List<int>();
        var last = game.player.GetCoins();
        PlayerDataManager.OnCoinsUpdate += c =>
        {
            // The event carries the new total, so each step is its difference from the previous
            // one.
            deltas.Add(c - last);
            last = c;
        };
        var actions = 0;
        RewardsManager.OnAction += () =>
        {
            actions++;
            // The action must come only after the panel is hidden.
            Assert.False(rewards.IsShown());
        };

        rewards.Show(reward, "rewards_desc_win_bonus");
        Assert.True(rewards.IsShown());
        Assert.Equal($"x{reward}", rewards.textReward!.text);
        Assert.Equal("100", rewards.textCoins!.text);
        Assert.Equal("rewards_desc_win_bonus", rewards.textDesc!.text);

        rewards.Hide();
        game.host.Step();
        // Input is off for the length of the payout and is checked to be back on at the end.
        Assert.False(rewards.eventSystem!.enabled);
        rewards.Hide(); // a second press during the payout pays nothing more
        // Allows a 0.5 second lead, 0.15 per step plus one spare, and a margin: 2.3 seconds for
        // nine steps.
        game.host.StepSeconds(0.5f + 0.15f * (steps.Length + 1) + 0.3f);

        Assert.Equal(steps, deltas);
        Assert.Equal(100 + reward, game.player.GetCoins());
        Assert.Equal("x0", rewards.textReward.text);
        Assert.Equal((100 + reward).ToString(), rewards.textCoins.text);
        Assert.Equal(1, actions);
        Assert.True(rewards.eventSystem.enabled);
    }

    [Fact]
    public void ShowingAgainPutsEveryCoinBackAtTheStart()
    {
        rewards.Show(3, "a");
        rewards.Hide();
        game.host.StepSeconds(2f);
        var moved = rewards.transformCoins[0];
        // Guards the test itself: unless the payout moved the coin, the reset below would prove
        // nothing.
        Assert.NotEqual(System.Numerics.Vector2.Zero, moved.anchoredPosition);
        rewards.Show(4, "b");
        Assert.All(rewards.transformCoins, c =>
        {
            Assert.Equal(System.Numerics.Vector2.Zero, c.anchoredPosition);
            Assert.Equal(System.Numerics.Vector3.One, c.localScale);
        });
        Assert.Equal("x4", rewards.textReward!.text);
    }

    [Fact]
    public void ThePanelsCollectButtonPaysAndAScreenLeftMidwayStillPaysInFull()
    {
        rewards.Show(20, "a");
        game.host.Click(rewards.uI!.Find("Card/Collect")!);
        game.host.StepSeconds(0.8f);
        // Some but not all of the 20 coins have been paid, so the scene change really interrupts
        // the payout.
        Assert.InRange(game.player.GetCoins(), 101, 119);
        game.host.runtime.scenes.Load("Below");
        game.host.Step(3);
        Assert.Equal(120, game.player.GetCoins());
    }
}
