/*
 * Checks when the gameplay screen gets its tutorial and its results, by looking for them among the
 * children of the screen's root object. Each test boots a clock game, plays from the menu to a
 * running round and reads the child order through Slot. One starts with the tutorial seen and goes
 * on to the results; the other starts with it unseen and stops at the tutorial.
 */
using Quillmaren.Games.Vokar;
using Vokar.Engine;

namespace Vokar.Game.Tests.Gameplay;

/// <summary>The gameplay screen leaves out what a game may never show, and builds it in its place when it is needed.</summary>
public class ScreensBuiltWhenNeededTests
{
    private static readonly Dictionary<string, object> ClockGame = new() { ["versus_mode_single"] = 2, ["picker_type"] = 1 };

    private static GameObject ScreenRoot(SinglePlayerGame g) =>
        g.runtime.scenes.activeScene!.rootObjects.First(o => o.name == "Gameplay Single Player");

    /// <summary>
    /// Reads the children anew on each call and gives -1 when none has the name, which is how the
    /// tests assert that something has not been built.
    /// </summary>
    private static int Slot(GameObject root, string name) => root.transform.children.Select(c => c.gameObject.name).ToList().IndexOf(name);

    [Fact]
    public void A_returning_player_gets_no_tutorial_and_the_results_screen_comes_with_the_end_of_the_game_below_the_overlays()
    {
        using var g = new SinglePlayerGame(ClockGame, tutorialSeen: true);
        g.PlayFromMenu();
        g.WaitForRound();
        var root = ScreenRoot(g);
        Assert.Null(g.game.tutorialManager);
        Assert.Equal(-1, Slot(root, "Tutorial"));
        Assert.Equal(-1, Slot(root, "Results"));

        g.Tap(g.Tile(valid: true));
        g.host.Click(g.Object("UI/Controls/VersusTime/Stop"));
        g.WaitFor(() => g.game.resultsManager?.uI?.activeInHierarchy == true, "the results screen");
        g.WaitFor(() => g.game.resultsManager!.total > 0, "the score");
        // Order is compared by child index: with Loading at 5, Results must lie in 0 to 4. The
        // lower bound also rejects -1, a Results that is not there.
        Assert.InRange(Slot(root, "Results"), 0, Slot(root, "Loading") - 1);
    }

    [Fact]
    public void A_first_game_builds_its_tutorial_below_the_overlays_and_shows_it()
    {
        using var g = new SinglePlayerGame(ClockGame, tutorialSeen: false);
        g.PlayFromMenu();
        g.WaitForRound();
        var root = ScreenRoot(g);
        Assert.True(g.game.showingTutorial);
        Assert.True(g.game.tutorialManager!.uI!.activeInHierarchy);
        Assert.InRange(Slot(root, "Tutorial"), 0, Slot(root, "Loading") - 1);
        Assert.Equal(-1, Slot(root, "Results"));
    }
}
