/*
 * Checks how a single choice tile looks and behaves through its marks, taps, elimination and hint.
 * The constructor shows two tabs, "B" and "ABAB", so in tab 1 tiles 0 and 2 are correct and tiles
 * 1 and 3 wrong. The tests call a tile's methods, step the host's game time, and read scales,
 * colours and flags partway through or after the animations.
 */
using System.Numerics;
using Quillmaren.Games.Vokar;
using Vokar.Engine.Tweening;

namespace Vokar.Game.Tests.Board;

public sealed class ChoiceTileTests : IDisposable
{
    private readonly TabsFixture f = new();

    public ChoiceTileTests() => f.Show("B", "ABAB");

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Lists the marks whose frame or icon is scaled above 0.01. A mark gets a "?" unless both
    /// parts stand at exactly full size, so a half-grown one reads "correct?". Comparing with plain
    /// names therefore also proves that the animation finished.
    /// </summary>
    private static string Visible(ChoiceManager t) => string.Join(" ", new[]
        {
            ("correct", t.frameCorrect!, t.frameCorrectIcon!), ("wrong", t.frameWrong!, t.frameWrongIcon!), ("picked", t.framePicked!, t.framePickedIcon!),
        }
        .Where(m => m.Item2.localScale.X > 0.01f || m.Item3.localScale.X > 0.01f)
        .Select(m => m.Item2.localScale == Vector3.One && m.Item3.localScale == Vector3.One ? m.Item1 : m.Item1 + "?"));

    [Fact]
    public void A_fresh_tile_is_named_after_its_tab_and_shows_no_mark()
    {
        var tile = f.Tile(1, 3);
        // Tab 1 gives the name Plant, and index 3 is counted from 1.
        Assert.Equal("Plant_4", tile.gameObject.name);
        Assert.Equal("", Visible(tile));
        Assert.False(tile.imageDimmer!.enabled);
        Assert.True(tile.imageHighlight!.enabled);
        Assert.Equal(f.shared.colorHighlight, tile.imageHighlight.color);
        Assert.True(tile.button!.interactable);
        Assert.Equal(f.shared.colorSelected, tile.button.targetGraphic!.color);
        Assert.Equal("B", tile.text!.text);
        Assert.True(f.Tile(1, 2).IsValid());
        Assert.False(tile.IsValid());
    }

    /// <summary>
    /// Marks are independent: picking a tile already marked wrong keeps both marks, while unpicking
    /// takes away only the picked one.
    /// </summary>
    [Theory]
    [InlineData("correct", "correct", false)]
    [InlineData("wrong", "wrong", false)]
    [InlineData("picked", "picked", true)]
    [InlineData("picked,unpicked", "", false)]
    [InlineData("wrong,picked", "wrong picked", true)]
    public void Marking_pops_its_frame_and_icon_in(string actions, string visible, bool dimmed)
    {
        var tile = f.Tile(1, 0);
        foreach (var action in actions.Split(','))
        {
            switch (action)
            {
                case "correct": tile.HighlightCorrect(); break;
                case "wrong": tile.HighlightWrong(); break;
                case "picked": tile.HighlightPicked(); break;
                default: tile.UnHighlightPicked(); break;
            }
            // The dimmer follows the picked mark at once, not at the end of the animation.
            f.host.Step();
            Assert.Equal(action == "picked", tile.imageDimmer!.enabled);
            // The next action follows a tenth of a second after the last, so "unpicked" has to
            // undo a mark that was only just set.
            f.host.StepSeconds(0.1f);
        }
        f.host.StepSeconds(0.5f);
        Assert.Equal(visible, Visible(tile));
        Assert.Equal(dimmed, tile.imageDimmer!.enabled);
        // A tile marked right or wrong shows its picture's word; a picked one (online) does not give it away.
        var judged = actions.Contains("correct") || actions.Contains("wrong");
        Assert.Equal(judged, tile.wordTag!.activeSelf);
        // The word is filled in for every case; only the tag's active flag decides whether the
        // player sees it.
        Assert.Equal("A10", tile.textWord!.text);
    }

    [Fact]
    public void The_icon_pops_after_its_frame()
    {
        var tile = f.Tile(1, 1);
        tile.HighlightCorrect();
        f.host.StepSeconds(0.1f);
        Assert.True(tile.frameCorrect!.localScale.X > 0.1f);
        // A tenth of a second in, the frame is already growing while the icon has not started.
        Assert.Equal(0f, tile.frameCorrectIcon!.localScale.X);
    }

    [Fact]
    public void A_tap_locks_the_tile_and_is_reported_with_it()
    {
        var tile = f.Tile(1, 2);
        tile.Clicked();
        Assert.False(tile.button!.interactable);

        var reported = new List<ChoiceManager>();
        // Subscribed after the first tap, so the list can hold only the tile clicked below.
        ChoiceManager.OnChoiceSelected += reported.Add;
        var other = f.Tile(1, 3);
        // Only the open tab's grid is active, so tab 1 must be open for a click sent through the
        // host to reach the tile.
        f.taps.Switch(1);
        f.host.Step();
        f.host.Click(other.gameObject);
        f.host.Step();
        Assert.Equal(new[] { other }, reported);
        Assert.False(other.button!.interactable);
    }

    [Fact]
    public void Eliminate_hides_the_tile_a_quarter_second_later_and_a_reused_tile_stands_straight()
    {
        var tile = f.Tile(1, 1);
        tile.Eliminate();
        // The checks at 0.2 s and 0.3 s enclose the quarter second after which the tile is hidden.
        f.host.StepSeconds(0.2f);
        Assert.True(tile.gameObject.activeSelf);
        f.host.StepSeconds(0.1f);
        Assert.False(tile.gameObject.activeSelf);
        Assert.True(tile.IsEliminated());
        // The hidden tile has also left its tab's grid and gone back under the pooler.
        Assert.Same(f.taps.choicesPooler!.transform, tile.transform.parent);

        // Taken again from the pool halfway through a shake, the tile is set up upright and unmarked.
        var shaking = f.Tile(1, 3);
        shaking.Eliminate();
        f.host.StepSeconds(0.1f);
        shaking.SetUp(Enums.Category.Name, 0, TabsFixture.Board("A")[0][0], true);
        // By now 0.4 s have passed since Eliminate. Had SetUp not stopped the old animation, it
        // would have hidden the reused tile by this time.
        f.host.StepSeconds(0.3f);
        Assert.Equal(Vector3.Zero, shaking.transform.localEulerAngles);
        Assert.True(shaking.gameObject.activeSelf);
        Assert.False(shaking.IsEliminated());
    }

    [Fact]
    public void The_hint_flashes_the_overlay_and_ends_on_the_highlight_colour()
    {
        var tile = f.Tile(1, 0);
        tile.SetSelected();
        // Selecting turns the overlay off, so the hint has to switch it on again before it can
        // flash.
        Assert.False(tile.imageHighlight!.enabled);
        tile.Highlight();
        Assert.True(tile.imageHighlight.enabled);
        // Read in the middle of the flash, when the colour is away from its resting value; three
        // seconds later the tween must be over.
        f.host.StepSeconds(0.75f);
        Assert.NotEqual(f.shared.colorHighlight, tile.imageHighlight.color);
        f.host.StepSeconds(3f);
        Assert.Equal(f.shared.colorHighlight, tile.imageHighlight.color);
        Assert.False(f.host.runtime.Tweens().IsTweening(tile.imageHighlight));
    }
}
