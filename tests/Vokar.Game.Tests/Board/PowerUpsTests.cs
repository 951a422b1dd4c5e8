/*
 * Checks that a power-up costs one only when it does something, and what happens to the turn when
 * it cannot. Key 0 is the hint, 1 the elimination and 2 the extra time. UsePowerUp either acts on
 * the tiles or the timer and lowers the player's count, or raises an alert that pauses the turn.
 * The answer to the alert resumes the turn or, when the count is zero, can lead to the store,
 * which keeps it paused until the store closes.
 */
using Quillmaren.Games.Vokar;
using Vokar.Engine.Tweening;

namespace Vokar.Game.Tests.Board;

public sealed class PowerUpsTests : IDisposable
{
    private readonly TabsFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// On "BAB" tile 1 is the only correct one, so selecting it first leaves nothing to hint; "AA"
    /// has no wrong tile to remove. Neither case may cost anything.
    /// </summary>
    public static IEnumerable<object[]> Cases => new[]
    {
        // key, count before, board (category 0), tiles selected first, alert title or "", count after, label after
        new object[] { 0, 2, "BAB", new int[0], "", 1, "1" },
        new object[] { 0, 2, "BAB", new[] { 1 }, "No hint needed", 2, "2" },
        new object[] { 1, 3, "BAB", new int[0], "", 2, "2" },
        new object[] { 1, 3, "AA", new int[0], "Nothing to remove", 3, "3" },
        new object[] { 2, 2, "A", new int[0], "", 1, "1" },
        new object[] { 0, 0, "BAB", new int[0], "Out of power-ups", 0, "0" },
        new object[] { 2, 0, "BAB", new int[0], "Out of power-ups", 0, "0" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_power_up_is_spent_only_when_it_acts(int key, int before, string board, int[] selected, string alert, int after, string label)
    {
        f.player.playerData.powerUps[key] = before;
        // The count was written straight into the player's data, so the labels are refreshed here
        // before use.
        f.powerUps.UpdatePowerUps();
        f.Show(board);
        foreach (var k in selected) f.Tile(0, k).SetSelected();

        var targetBefore = f.timer.GetTargetTime();
        f.powerUps.UsePowerUp(key);
        f.host.Step();

        Assert.Equal(after, f.player.GetPowerUp(key));
        Assert.Equal(label, f.parts.textPowerUps[key].text);
        Assert.Equal(alert != "", f.alerts.IsShown());
        Assert.Equal(alert != "", f.pauseLog.paused);
        if (alert != "") Assert.Equal(alert, f.alerts.textTitle!.text);
        var used = new[] { f.powerUps.used_power_ups_hints, f.powerUps.used_power_ups_elimination, f.powerUps.used_power_ups_extra_time };
        // The difference is 1 when the power-up acted and 0 when an alert came instead, so the
        // usage counter must move exactly with the player's count.
        Assert.Equal(before - after, used[key]);
        // Extra time reaches the timer's target a quarter second later.
        Assert.Equal(targetBefore, f.timer.GetTargetTime());
        f.host.StepSeconds(0.3f);
        // Only a spent key 2 adds its 120 seconds; the row with key 2 and a count of 0 must leave
        // the target alone.
        Assert.Equal(targetBefore + (key == 2 && after < before ? 120f : 0f), f.timer.GetTargetTime());

        // The out-of-power-ups alert is left out because its action button opens the store instead
        // of resuming the turn.
        if (alert == "" || alert == "Out of power-ups") return;
        // Either button of a nothing-to-do alert resumes the turn.
        f.alerts.ActionClicked();
        Assert.False(f.pauseLog.paused);
    }

    [Fact]
    public void Unknown_keys_do_nothing_and_a_repeated_hint_flashes_the_same_tile_for_another_hint()
    {
        f.Show("BAB");
        f.powerUps.UsePowerUp(3);
        f.powerUps.UsePowerUp(-1);
        Assert.False(f.alerts.IsShown());
        // An unknown key must not even pause and resume: the log is empty, not just back to
        // unpaused.
        Assert.Empty(f.pauseLog.pauses);

        f.powerUps.UsePowerUp(0);
        f.host.StepSeconds(2.5f);
        f.powerUps.UsePowerUp(0);
        f.host.Step();
        // A hint does not select its tile, so tile 1 is still the first free correct one and
        // flashes again.
        Assert.True(f.host.runtime.Tweens().IsTweening(f.Tile(0, 1).imageHighlight!));
        Assert.Equal(8, f.player.GetPowerUp(0));
        Assert.Equal(2, f.powerUps.used_power_ups_hints);
    }

    [Fact]
    public void Closing_the_out_of_power_ups_alert_resumes_the_turn()
    {
        f.player.playerData.powerUps[1] = 0;
        f.Show("BAB");
        f.powerUps.UsePowerUp(1);
        f.alerts.CloseClicked();
        // One pause from the alert and one resume from closing it, in that order.
        Assert.Equal(new[] { true, false }, f.pauseLog.pauses);
        Assert.True(f.uI.activeSelf);
        // Both handlers are gone: the next alert's buttons reach only its own.
        f.alerts.ActionClicked();
        // Had the alert's store handler stayed on, this press would start a store visit, and a
        // second is enough for that to hide the board's UI.
        f.host.StepSeconds(1);
        Assert.True(f.uI.activeSelf);
    }

    [Fact]
    public void The_store_visit_keeps_the_timer_paused_and_comes_back_with_fresh_counts()
    {
        var storeLoads = 0;
        // The loader only counts, which lets the test see that one visit loads the store once.
        f.host.runtime.scenes.Register(Consts.Scene_Store, _ => storeLoads++);
        f.player.playerData.powerUps[2] = 0;
        f.powerUps.UpdatePowerUps();
        f.Show("BAB");
        f.powerUps.UsePowerUp(2);
        f.alerts.ActionClicked();
        f.host.StepSeconds(1);

        Assert.Equal(1, storeLoads);
        // The default of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, f.host.runtime.prefs.GetInt(Consts.PLayerPrefs_Store, -1));
        Assert.False(f.uI.activeSelf);
        Assert.True(f.powerUps.isInStore);
        // The alert's pause is still the only entry: going to the store, unlike closing the alert,
        // does not resume the turn.
        Assert.Equal(new[] { true }, f.pauseLog.pauses);

        // Added while the board's UI is hidden, so the label can read "5" (0 + 5) only if coming
        // back refreshes it.
        f.player.AddPowerUp(2, 5);
        StoreManager.RaiseOnClose();
        f.host.StepSeconds(1);
        Assert.True(f.uI.activeSelf);
        Assert.Equal("5", f.parts.textPowerUps[2].text);
        Assert.Equal(new[] { true, false }, f.pauseLog.pauses);
        Assert.False(f.powerUps.isInStore);

        // Only the one visit listened: another store closing changes nothing.
        StoreManager.RaiseOnClose();
        f.host.StepSeconds(1);
        Assert.Equal(new[] { true, false }, f.pauseLog.pauses);
    }
}
