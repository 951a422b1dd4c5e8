/*
 * Drives keyboard focus over buttons in a headless UI and checks the reading order, the arrow
 * moves and which button a key presses. Each test places buttons in canvas units with y up, steps
 * once, then sends keys one per frame through Key and reads the focused name. Click listeners
 * append the button's name to a list, so the log shows which button was pressed and how often.
 */
using Vokar.Engine.UI;

namespace Vokar.Engine.Tests.UI;

public class KeyboardNavigationTests
{
    private static Button MakeButton(UIFixture ui, string name, float x, float y, List<string> log)
    {
        var go = ui.Box(name, x, y, 200, 120);
        ui.Add<Image>(go);
        var button = ui.Add<Button>(go);
        button.onClick.AddListener(() => log.Add(name));
        return button;
    }

    private static void Key(UIFixture ui, Key key, bool shift = false)
    {
        // Shift has to be down while the step handles the key, and is cleared afterwards so that
        // it does not leak into the next one.
        ui.input.shiftHeld = shift;
        ui.input.Press(key);
        ui.Step();
        ui.input.shiftHeld = false;
    }

    /// <summary>
    /// A and B differ by 10 units in y, as do C and D, and still count as one row. B is the higher
    /// of the first pair, so sorting by height alone would put it before A when reading left to
    /// right.
    /// </summary>
    [Theory]
    [InlineData(false, "A B C D")]
    [InlineData(true, "B A D C")]
    public void Tab_reads_rows_from_the_reading_start_and_skips_what_a_click_cannot_reach(bool rightToLeft, string order)
    {
        using var ui = new UIFixture();
        var log = new List<string>();
        // Two rows of two; a fifth button lies under a panel in front of it and a sixth is switched off.
        MakeButton(ui, "A", 100, 1500, log);
        MakeButton(ui, "B", 500, 1510, log);
        MakeButton(ui, "C", 100, 1000, log);
        MakeButton(ui, "D", 500, 990, log);
        MakeButton(ui, "Covered", 100, 300, log);
        MakeButton(ui, "Locked", 500, 300, log).interactable = false;
        // The cover spans x 0 to 400 and y 200 to 600, which hides all of Covered. Locked starts
        // at x 500, so only its interactable flag keeps it out.
        var cover = ui.Box("Cover", 0, 200, 400, 400);
        ui.Add<Image>(cover);
        ui.Step();
        var navigation = KeyboardNavigation.For(ui.runtime);
        navigation.rightToLeft = rightToLeft;

        var seen = new List<string>();
        for (var i = 0; i < 4; i++)
        {
            Key(ui, Vokar.Engine.Key.Tab);
            seen.Add(navigation.focused!.name);
        }
        Assert.Equal(order, string.Join(" ", seen));
        Assert.True(navigation.ringShown);
        // A fifth Tab wraps to the first button, and Shift+Tab from there wraps back to the last.
        Key(ui, Vokar.Engine.Key.Tab);
        Assert.Equal(order.Split(' ')[0], navigation.focused!.name);
        Key(ui, Vokar.Engine.Key.Tab, shift: true);
        Assert.Equal(order.Split(' ')[^1], navigation.focused!.name);

        // Enter and Space press the focused control; a pointer press hides the ring.
        Key(ui, Vokar.Engine.Key.Enter);
        Key(ui, Vokar.Engine.Key.Space);
        Assert.Equal(new[] { order.Split(' ')[^1], order.Split(' ')[^1] }, log);
        ui.host.ClickAt(new System.Numerics.Vector2(1000, 100));
        Assert.False(navigation.ringShown);
    }

    [Fact]
    public void Arrows_move_to_the_nearest_control_that_way_and_escape_presses_back()
    {
        using var ui = new UIFixture();
        var log = new List<string>();
        MakeButton(ui, "A", 100, 1500, log);
        MakeButton(ui, "B", 500, 1500, log);
        MakeButton(ui, "C", 100, 1000, log);
        MakeButton(ui, "Back", 700, 1800, log);
        ui.Step();
        var navigation = KeyboardNavigation.For(ui.runtime);
        // Back is in the highest row, so the first Tab lands on it and the second on A.
        Key(ui, Vokar.Engine.Key.Tab);
        Key(ui, Vokar.Engine.Key.Tab);
        Assert.Equal("A", navigation.focused!.name);
        Key(ui, Vokar.Engine.Key.Right);
        Assert.Equal("B", navigation.focused!.name);
        // C is 400 left of B and 500 below it, more down than left, so Down reaches it.
        Key(ui, Vokar.Engine.Key.Down);
        Assert.Equal("C", navigation.focused!.name);
        Key(ui, Vokar.Engine.Key.Up);
        Assert.Equal("A", navigation.focused!.name);
        // Back lies up and to the right of B, more up than right: it is not "right" of B, so the focus stays.
        Key(ui, Vokar.Engine.Key.Right);
        Key(ui, Vokar.Engine.Key.Right);
        Assert.Equal("B", navigation.focused!.name);
        // The focus is on B, yet Escape logs Back: it does not press the focused control.
        Key(ui, Vokar.Engine.Key.Escape);
        Assert.Equal(new[] { "Back" }, log);

        // With the event system off (a screen transition), keys do nothing.
        ui.eventSystem.enabled = false;
        Key(ui, Vokar.Engine.Key.Escape);
        Key(ui, Vokar.Engine.Key.Enter);
        Assert.Single(log);
    }
}
