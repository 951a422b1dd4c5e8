using Quillmaren.Games.Vokar;
using Vokar.Engine;
using Vokar.Engine.UI;
using Phase = Quillmaren.Games.Vokar.SinglePlayerGameplayManager.Phase;

namespace Vokar.Game.Tests.Gameplay;

/// <summary>The single-player game from the menu to the results and back, played with the keyboard alone.</summary>
public sealed class KeyboardGameTests
{
    private static void Press(SinglePlayerGame g, Key key, bool shift = false)
    {
        g.runtime.input.shiftHeld = shift;
        g.runtime.input.Press(key);
        g.host.Step();
        g.runtime.input.shiftHeld = false;
    }

    private static KeyboardNavigation Navigation(SinglePlayerGame g) => KeyboardNavigation.For(g.runtime);

    /// <summary>Tabs until the control of that name has the focus (at most one round of the screen's controls).</summary>
    private static void TabTo(SinglePlayerGame g, string name)
    {
        var count = Math.Max(1, Navigation(g).Candidates().Count);
        var i = 0;
        do Press(g, Key.Tab);
        while (++i <= count && Navigation(g).focused?.name != name);
        Assert.True(Navigation(g).focused?.name == name,
            $"Tab never reached {name}; the order is {string.Join(", ", Navigation(g).Candidates().Select(c => c.name))}");
        Assert.True(Navigation(g).ringShown);
    }

    [Theory]
    [InlineData("en")]
    [InlineData("ar")]
    public void AClockGameIsPlayedFromTheMenuToTheResultsWithTheKeyboardOnly(string language)
    {
        using var g = new SinglePlayerGame(new Dictionary<string, object> { ["versus_mode_single"] = 2, ["picker_type"] = 1 }, language: language);

        // The menu reads in rows from the reading start: the carousel's arrows keep their screen sides, so Arabic meets the right one first.
        var order = Navigation(g).Candidates().Select(c => c.name).ToList();
        Assert.True(order.IndexOf("Left") < order.IndexOf("Right") == (language == "en"), string.Join(", ", order));
        Assert.True(order.IndexOf("Play") < order.IndexOf("Store"), string.Join(", ", order));

        TabTo(g, "Play");
        Press(g, Key.Enter);
        g.WaitFor(() => g.scene == Consts.Scene_Gameplay_Single_Player, "the gameplay screen");
        g.WaitForRound();
        var game = g.game;

        // Number keys open the tabs; the arrows walk the tiles; Enter taps the focused one.
        var tab = Enumerable.Range(1, 4).First(c => g.board.choiceManagers[c].Any(t => t.IsValid()));
        Press(g, new[] { Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4, Key.Digit5 }[tab]);
        Assert.Equal(tab, g.board.currentCategory);
        var tiles = g.board.choiceManagers[tab];
        var right = tiles.First(t => t.IsValid());
        for (var i = 0; i < 12 && Navigation(g).focused != right.button; i++)
        {
            var at = tiles.FindIndex(t => t.button == Navigation(g).focused);
            var target = tiles.IndexOf(right);
            Press(g, at / 3 < target / 3 ? Key.Down : at / 3 > target / 3 ? Key.Up
                : (at % 3 < target % 3) != (language == "ar") ? Key.Right : Key.Left);
        }
        Assert.Same(right.button, Navigation(g).focused);
        Press(g, Key.Space);
        Assert.True(right.IsSelected());
        Assert.Equal(1, game.correctChoices);

        TabTo(g, "Stop");
        Press(g, Key.Enter);
        g.WaitFor(() => game.resultsManager?.uI?.activeInHierarchy == true, "the results");
        g.host.StepSeconds(3f);
        Assert.Equal(2, game.resultsManager!.total);

        TabTo(g, "Menu");
        Press(g, Key.Enter);
        // The rewards popup pays the time bonus, then the win bonus; its collect button is reached the same way.
        var popup = game.resultsManager.rewardsManager!;
        for (var bonus = 0; bonus < 2; bonus++)
        {
            g.WaitFor(() => popup.IsShown(), $"the rewards popup {bonus + 1}");
            g.host.StepSeconds(1f);
            TabTo(g, Navigation(g).Candidates().Single().name);
            Press(g, Key.Enter);
            g.WaitFor(() => !popup.IsShown(), "the popup collected");
        }
        g.WaitFor(() => g.scene == Consts.Scene_Menu_Main, "back on the menu");
    }
}
