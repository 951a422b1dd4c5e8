/*
 * Drives the label widget through its public members on a headless runtime. Tests change text,
 * size or settings and read back line counts, layout, caret positions or the vertices written by
 * Populate, relying on the label to lay itself out again when read. Most use the shared fixture
 * with fonts registered; one adds a differently scaled second world, and the last uses a bare host
 * to see what happens without fonts.
 */
using System.Numerics;
using Vokar.Engine.Text;

namespace Vokar.Engine.Tests.Text;

/// <summary>The label widget: lazy layout, drawing, measuring, caret helpers, best fit and overflow.</summary>
public sealed class TextLabelTests : IDisposable
{
    private readonly LabelFixture fx = new();

    public void Dispose() => fx.Dispose();

    [Fact]
    public void Layout_follows_text_and_rectangle_changes_and_steady_frames_do_not_allocate()
    {
        var label = fx.Label("one two three four", 2000, 200);
        Assert.Equal(1, label.lineCount);
        // Half of the width the text needs on one line is certain to force a wrap, whatever the
        // font's metrics.
        label.transform.sizeDelta = new Vector2(label.GetPreferredSize().X / 2, 200);
        Assert.True(label.lineCount > 1, "a narrower rectangle wraps the text");
        label.text = "one";
        Assert.Equal(1, label.lineCount);

        var list = new DrawList();
        // Two passes come before the measurement, so that layout, atlas glyphs and the list's
        // buffers have reached their final size.
        label.Populate(list, 1f);
        list.Clear();
        label.Populate(list, 1f);
        list.Clear();
        Assert.Equal(0, Allocations.Least(() =>
        {
            // Clearing first keeps the list from growing if the action is repeated.
            list.Clear();
            label.Populate(list, 1f);
            _ = label.lineStartIndices;
        }));
    }

    [Fact]
    public void Quads_are_placed_in_canvas_space_with_tag_colours_and_inherited_alpha()
    {
        var label = fx.Label("a<color=#FF000080>b</color>", 400, 100);
        label.color = new Color(0, 0, 1, 0.8f);
        label.alignment = TextAlignment.Left;
        label.transform.anchoredPosition = new Vector2(100, 50);
        var list = new DrawList();
        // The second argument is the inherited alpha: 0.8 * 0.5 gives the 0.4 expected for the
        // plain letter.
        label.Populate(list, 0.5f);

        // Two letters at four vertices each, so vertex 0 belongs to a and vertex 4 to b.
        Assert.Equal(8, list.vertexCount);
        var world = label.transform.worldBounds;
        foreach (var v in list.Vertices.ToArray())
        {
            // The slack on the left allows for a glyph quad reaching a little past its pen
            // position.
            Assert.InRange(v.position.X, world.xMin - 5, world.xMax);
            Assert.InRange(v.position.Y, world.yMin, world.yMax);
        }
        var plain = list.Vertices[0].color;
        var tagged = list.Vertices[4].color;
        Assert.Equal(new Color(0, 0, 1, 0.4f), plain);
        Assert.Equal((1f, 0f, 0f), (tagged.r, tagged.g, tagged.b));
        // The tag's own alpha, 128 / 255, is multiplied by the same 0.4; the tag replaces the
        // label's colour but not its fading.
        Assert.Equal(128 / 255f * 0.4f, tagged.a, 0.001f);
        Assert.All(list.Commands, c => Assert.Same(fx.fonts.atlas.pages[0], c.texture));
        Assert.Equal(world.xMin, list.Vertices[0].position.X, 4f);
    }

    [Fact]
    public void Measuring_depends_only_on_canvas_units()
    {
        const string text = "Measure me <b>twice</b> across lines of text";
        var label = fx.Label(text, 500, 400);
        // Measured before anything is drawn, to be compared with the same values after glyphs have
        // been rasterised.
        var cold = (label.GetPreferredSize(), label.GetPreferredSize(500), label.lineStartIndices.ToArray());

        label.Populate(new DrawList(), 1f);
        var warm = (label.GetPreferredSize(), label.GetPreferredSize(500), label.lineStartIndices.ToArray());

        // A second world: tiny atlas pages and the label under a half-scale parent, as a window at half size shows it.
        using var second = new LabelFixture(atlasPageSize: 128);
        // The parent's scale must affect only where the label is drawn, not how it measures or
        // wraps.
        var parent = second.host.runtime.CreateObject("half");
        parent.transform.localScale = new Vector3(0.5f, 0.5f, 1);
        var scaled = second.Label(text, 500, 400, parent: parent);
        scaled.Populate(new DrawList(), 1f);
        var small = (scaled.GetPreferredSize(), scaled.GetPreferredSize(500), scaled.lineStartIndices.ToArray());

        foreach (var other in new[] { warm, small })
        {
            Assert.Equal(cold.Item1, other.Item1);
            Assert.Equal(cold.Item2, other.Item2);
            Assert.Equal(cold.Item3, other.Item3);
        }
        // Guards the test itself: without a wrap at 500 the comparisons would say nothing about
        // line breaking.
        Assert.True(cold.Item2.Y > cold.Item1.Y, "at 500 units the text takes more than one line");
    }

    [Fact]
    public void A_half_size_raster_scale_changes_only_the_atlas_resolution()
    {
        var label = fx.Label("Half size window", 600, 200, 48);
        // Copied out now, since changing the raster scale makes the label build its quads again.
        var full = label.layout.quads.Select(q => q.rect).ToArray();
        var starts = label.lineStartIndices.ToArray();
        var size = label.GetPreferredSize();
        var glyphs = fx.fonts.atlas.glyphCount;

        fx.fonts.rasterScale = 0.5f;
        var half = label.layout.quads.Select(q => q.rect).ToArray();
        Assert.True(fx.fonts.atlas.glyphCount > glyphs, "glyphs are rasterised again at 24 pixels");
        // Line breaks and preferred size must match exactly; only the quads below get a tolerance.
        Assert.Equal(starts, label.lineStartIndices);
        Assert.Equal(size, label.GetPreferredSize());
        Assert.Equal(full.Length, half.Length);
        for (var i = 0; i < full.Length; i++)
        {
            // Same place and size in canvas units, up to the padding and rounding of a coarser raster.
            Assert.Equal(full[i].center.X, half[i].center.X, 2.5f);
            Assert.Equal(full[i].center.Y, half[i].center.Y, 2.5f);
            Assert.Equal(full[i].height, half[i].height, 4f);
        }
    }

    [Fact]
    public void Caret_positions_and_hit_tests_round_trip_over_wrapped_rich_text()
    {
        const string text = "caret <color=#FF0000>over</color> wrapped\nlines of text";
        var label = fx.Label(text, 260, 400);
        // Makes sure the text both wraps and breaks at the newline, so carets are tested on
        // several lines.
        Assert.True(label.lineCount >= 3);
        foreach (var e in label.layout.elements)
        {
            var r = label.GetCaretRect(e.rawStart);
            // Half a unit right of the caret lands in the near part of the character, so the hit
            // must return that character's index and not the next one.
            var hit = label.GetCharacterIndexAt(new Vector2(r.x + 0.5f, r.center.Y));
            Assert.True(hit == e.rawStart, $"caret at {e.rawStart} hit {hit}");
            Assert.Equal(new Vector2(r.x, r.y), label.GetCaretPosition(e.rawStart));
        }
        // The index one past the last character is valid and puts the caret at the end of the last
        // line.
        var end = label.GetCaretPosition(text.Length);
        var lastLine = label.lines[^1];
        Assert.Equal(lastLine.x + lastLine.width, end.X, 0.5f);
        // Points off the text clamp to it: right of the last line gives the text's length, and far
        // up and to the left gives 0.
        Assert.Equal(text.Length, label.GetCharacterIndexAt(new Vector2(end.X + 50, end.Y + 5)));
        Assert.Equal(0, label.GetCharacterIndexAt(new Vector2(-1000, 1000)));
        // An index inside a tag puts the caret before the character after the tag.
        Assert.Equal(label.GetCaretPosition(text.IndexOf("over", StringComparison.Ordinal)), label.GetCaretPosition(8));
    }

    [Fact]
    public void Auto_size_shrinks_text_until_it_fits_and_leaves_short_text_alone()
    {
        var label = fx.Label("This sentence is far too long for a small box at this size", 300, 120, 64);
        label.autoSize = true;
        label.minFontSize = 12;
        // The upper bound is one below the requested 64, so the text must really have shrunk.
        Assert.InRange(label.resolvedFontSize, 12, 63);
        Assert.True(label.layout.size.Y <= 120.5f);
        Assert.False(label.layout.brokeWords);
        // Read the resolved size while auto size is still on. The label is then fixed one unit
        // larger to show that the size found was the largest that fits.
        label.fontSize = label.resolvedFontSize + 1;
        label.autoSize = false;
        // A size can fail in two ways: too tall for the box, or so wide that a word has to be
        // split.
        Assert.True(label.layout.size.Y > 120 || label.layout.brokeWords, "one size up must not fit, or the fit is not the largest");

        var small = fx.Label("Hi", 300, 120, 64);
        small.autoSize = true;
        // The requested size is the upper limit; short text is not enlarged to fill the box.
        Assert.Equal(64, small.resolvedFontSize);

        // These words cannot fit a 40 x 20 box at 20 or above, so the search must stop at the
        // minimum rather than go below it.
        var impossible = fx.Label("Supercalifragilistic expialidocious", 40, 20, 64);
        impossible.autoSize = true;
        impossible.minFontSize = 20;
        Assert.Equal(20, impossible.resolvedFontSize);
    }

    [Fact]
    public void Truncating_overflow_drops_the_lines_below_the_rectangle()
    {
        var label = fx.Label("one\ntwo\nthree\nfour", 400, 130, 48);
        label.alignment = TextAlignment.TopLeft;
        // The default overflow keeps all four lines visible, although they do not fit in 130
        // units.
        Assert.Equal(4, label.layout.visibleLineCount);
        label.overflow = TextOverflow.Truncate;
        var shown = label.layout.visibleLineCount;
        // Three lines of 48-unit text need at least 144 units, so no more than two can be kept.
        Assert.InRange(shown, 1, 2);
        // The 12 units leave room for the part of a quad that hangs below its line.
        Assert.All(label.layout.quads, q => Assert.True(q.rect.yMin >= label.transform.rect.yMin - 12));
        // Truncation only hides lines; lineCount still includes those dropped.
        Assert.Equal(4, label.lineCount);
    }

    [Fact]
    public void Preferred_size_grows_in_height_when_wrapped()
    {
        var label = fx.Label("alpha beta gamma delta", 100, 100);
        var one = label.GetPreferredSize();
        var narrow = label.GetPreferredSize(one.X / 2);
        Assert.True(narrow.X <= one.X / 2 + 0.01f);
        // More than one and a half times the height means at least a second line.
        Assert.True(narrow.Y > one.Y * 1.5f);
        label.wrap = false;
        // With wrapping off the width limit has no effect on the measured size.
        Assert.Equal(one, label.GetPreferredSize(one.X / 2));
    }

    [Fact]
    public void A_label_without_fonts_warns_once_and_draws_nothing()
    {
        // A bare host is used because the fixture would register fonts.
        using var host = new HeadlessHost();
        var go = host.runtime.CreateObject("bare");
        var label = go.AddComponent<Vokar.Engine.UI.Text>();
        label.text = "hello";
        var list = new DrawList();
        label.Populate(list, 1f);
        // The second draw would log the warning again if the label did not remember having given
        // it.
        label.Populate(list, 1f);
        Assert.Equal(0, list.vertexCount);
        Assert.Equal(Vector2.Zero, label.GetPreferredSize());
        // Even without a layout there is one line start, at 0, as for a single empty line.
        Assert.Equal(new[] { 0 }, label.lineStartIndices);
        Assert.Equal(1, host.log.Recent().Count(m => m.message.Contains("has no fonts")));
    }
}
