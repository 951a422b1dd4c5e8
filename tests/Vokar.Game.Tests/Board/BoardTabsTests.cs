/*
 * Exercises a board's category tabs: pooled tiles, tab switching, taps, hints, elimination and
 * scrolling. Each test fills the tabs with f.Show, one string per tab and one character per tile,
 * where an A is a correct tile and a B a wrong one. It then acts through f.taps or a click, and
 * steps the host where the result only appears on a later frame or after an animation. The open
 * tab is kept in currentCategory, which outlives a cleared board, so the order of Switch, CLear
 * and Show matters.
 */
using Quillmaren.Games.Vokar;
using Vokar.Engine.Tweening;
using Vokar.Engine;

namespace Vokar.Game.Tests.Board;

public sealed class BoardTabsTests : IDisposable
{
    private readonly TabsFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>Whether the tile's overlay is flashing (the flash starts on the next frame).</summary>
    private bool Hinted(ChoiceManager tile)
    {
        // Without this step the tween would not exist yet and the answer would be false. Each call
        // therefore also moves the game on by one frame.
        f.host.Step();
        return f.host.runtime.Tweens().IsTweening(tile.imageHighlight!);
    }

    [Fact]
    public void Show_puts_pooled_tiles_under_their_tab_and_clear_returns_them()
    {
        // The empty third string must still take up a tab, with no tiles, so that "ABBB" lands in
        // category 3.
        f.Show("AAB", "B", "", "ABBB", "A");
        Assert.Equal(new[] { 3, 1, 0, 4, 1 }, f.taps.choiceManagers.Select(l => l.Count));
        Assert.All(f.taps.choiceManagers[3], t => Assert.Same(f.taps.categoryScrolls[3].content, t.transform.parent));
        Assert.Equal(new[] { true, false, false, false }, f.taps.choiceManagers[3].Select(t => t.IsValid()));
        // Names count from 1 within the tab, while the list index counts from 0.
        Assert.Equal(new[] { "Place_1", "Place_2", "Place_3", "Place_4" }, f.taps.choiceManagers[3].Select(t => t.gameObject.name));
        var pooled = f.taps.choicesPooler!.pooledObjects.Count;

        f.taps.CLear();
        Assert.All(f.taps.choiceManagers, l => Assert.Empty(l));
        Assert.All(f.taps.categoryTaps, t => Assert.False(t.gameObject.activeSelf));
        Assert.All(f.taps.choicesPooler.pooledObjects, o => Assert.False(o.activeSelf));
        // Nine tiles again, as many as the first board had over its five tabs (3 + 1 + 0 + 4 + 1).
        // An unchanged pool size shows that the cleared tiles were reused, even under another tab.
        f.Show("AAAAAAAAA");
        Assert.Equal(pooled, f.taps.choicesPooler.pooledObjects.Count);
    }

    [Fact]
    public void Switching_marks_the_tab_and_shows_only_its_grid_and_the_tab_stays_for_the_next_board()
    {
        f.Show("A", "A", "A", "A", "A");
        f.host.Click(f.taps.categoryTaps[3].gameObject);
        f.host.Step();
        Assert.Equal(3, f.taps.currentCategory);
        Assert.Equal(new[] { false, false, false, true, false }, f.taps.categoryScrolls.Select(s => s.gameObject.activeSelf));
        // The open tab's own button is locked, so it cannot be clicked again while its grid shows.
        Assert.Equal(new[] { true, true, true, false, true }, f.taps.categoryTaps.Select(t => t.interactable));
        Assert.Equal(f.shared.colorSelected, f.taps.categoryTaps[3].targetGraphic!.color);
        Assert.Equal(f.shared.colorBase, f.taps.categoryTaps[0].targetGraphic!.color);

        // Clearing does not reset currentCategory, so the next Show opens tab 3 again without a
        // click.
        f.taps.CLear();
        f.Show("A", "A", "A", "A", "A");
        Assert.Equal(3, f.taps.currentCategory);
        Assert.True(f.taps.categoryScrolls[3].gameObject.activeSelf);
    }

    [Theory]
    [InlineData(true, "1,1")]
    [InlineData(false, "0,1")]
    public void A_second_tap_in_a_tab_keeps_or_replaces_the_first(bool multiSelect, string selectedAfter)
    {
        f.taps.multiSelect = multiSelect;
        f.Show("ABA");
        // Both tapped tiles are correct ones, so only multiSelect decides whether the first stays
        // selected: "1,1" with it, "0,1" without.
        f.Tap(f.Tile(0, 0));
        f.Tap(f.Tile(0, 2));
        Assert.Equal(selectedAfter, $"{(f.Tile(0, 0).IsSelected() ? 1 : 0)},{(f.Tile(0, 2).IsSelected() ? 1 : 0)}");
        // A replaced pick can be tapped again.
        Assert.Equal(!multiSelect, f.Tile(0, 0).button!.interactable);
    }

    [Fact]
    public void The_hint_takes_the_first_free_correct_tile_here_then_in_other_tabs()
    {
        // The first free A is tile 1 of tab 0. Once tiles 1 and 2 are selected, the search passes
        // the empty tab 1 and opens tab 2, whose only A is tile 2.
        f.Show("BAA", "", "BBA");
        Assert.True(f.taps.HighlightCorrectChoice());
        Assert.True(Hinted(f.Tile(0, 1)));
        Assert.False(Hinted(f.Tile(0, 2)));

        f.Tile(0, 1).SetSelected();
        f.Tile(0, 2).SetSelected();
        Assert.True(f.taps.HighlightCorrectChoice());
        Assert.Equal(2, f.taps.currentCategory);
        Assert.True(Hinted(f.Tile(2, 2)));

        f.Tile(2, 2).SetSelected();
        // All three correct tiles are selected now, so there is nothing left to hint in any tab.
        Assert.False(f.taps.HighlightCorrectChoice());
        // Tile 2 of tab 0 becomes free again, but tab 2 is open and the search may no longer leave
        // the open tab, so the hint still finds nothing.
        f.taps.highlightSearchAllTaps = false;
        f.Tile(0, 2).SetDeselected();
        f.taps.Switch(2);
        Assert.False(f.taps.HighlightCorrectChoice());
    }

    [Fact]
    public void Elimination_removes_every_wrong_tile_of_a_tab_then_looks_further()
    {
        f.Show("ABAB", "AA", "BBA");
        // A selected wrong tile is not spared: tile 1 goes together with tile 3.
        f.Tile(0, 1).SetSelected();
        Assert.True(f.taps.EliminateWrongChoices());
        // Eliminated tiles stay active while their animation runs, so the active flags are read
        // only after it has ended.
        f.host.StepSeconds(0.4f);
        Assert.Equal(new[] { true, false, true, false }, f.taps.choiceManagers[0].Select(t => t.gameObject.activeSelf));
        Assert.True(f.Tile(0, 1).IsEliminated());

        // Nothing left here: the next tab with wrong tiles is cleared and shown.
        Assert.True(f.taps.EliminateWrongChoices());
        // Tab 1 holds only correct tiles and is passed over, so the search ends at tab 2.
        Assert.Equal(2, f.taps.currentCategory);
        // The eliminated state is set at once, before the animation hides the tiles.
        Assert.True(f.Tile(2, 0).IsEliminated() && f.Tile(2, 1).IsEliminated());
        Assert.False(f.Tile(2, 2).IsEliminated());
        f.host.StepSeconds(0.4f);
        Assert.False(f.taps.EliminateWrongChoices());
    }

    [Fact]
    public void Focus_brings_the_tiles_row_into_view()
    {
        // Enough tiles to overflow the view, so that later rows can only be seen by scrolling.
        f.Show("AAAAAAAAAAAAAAAAAA");
        var scroll = f.taps.categoryScrolls[0];
        f.taps.FocusOnChoice(f.Tile(0, 1));
        f.host.Step(2);
        // A normalized position of 1 is the top of the list, and smaller values are further down.
        // A tile in the first rows needs no scrolling.
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);

        foreach (var key in new[] { 10, 16 })
        {
            var tile = f.Tile(0, key);
            f.taps.FocusOnChoice(tile);
            f.host.Step(2);
            Assert.True(scroll.verticalNormalizedPosition < 1f);
            var view = scroll.viewport!.worldBounds;
            var cell = tile.transform.worldBounds;
            // The tile must lie wholly inside the viewport, with one unit of slack at each edge
            // for rounding.
            Assert.True(cell.yMin >= view.yMin - 1 && cell.yMax <= view.yMax + 1, $"tile {key} at {cell} is outside {view}");
        }
    }

    [Fact]
    public void A_new_board_opens_every_tab_at_its_top_and_a_hint_in_another_tab_still_scrolls_to_its_tile()
    {
        // The only correct tile is the last one, so a hint has to scroll down to reach it.
        const string Long = "BBBBBBBBBBBBBBBBBA";
        f.Show(Long, Long);
        f.taps.Switch(1);
        var scroll = f.taps.categoryScrolls[1];
        // Leaves tab 1 scrolled down, so the next board has a position to reset.
        f.taps.FocusOnChoice(f.Tile(1, 16));
        f.host.Step(2);
        Assert.True(scroll.verticalNormalizedPosition < 1f);

        // The next board: tab 1 was left scrolled down; opened again it starts at the top.
        f.taps.CLear();
        // The open tab carries over to the next board, so tab 0 is opened first. Otherwise tab 1
        // would already be open and the later Switch(1) would not test opening it.
        f.taps.Switch(0);
        f.Show(Long, Long);
        f.taps.Switch(1);
        f.host.Step();
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);

        // A hint found only in an unopened tab opens it and shows the hinted tile, not the top.
        f.taps.CLear();
        f.taps.Switch(0);
        // Tab 0 has no correct tile here, which forces the hint over to tab 1.
        f.Show("BBB", Long);
        Assert.True(f.taps.HighlightCorrectChoice());
        f.host.Step(2);
        Assert.Equal(1, f.taps.currentCategory);
        // Opening a tab puts it at its top, so a value below 1 shows that the scroll to the hinted
        // tile wins over that reset.
        Assert.True(scroll.verticalNormalizedPosition < 1f);
    }
}
