/*
 * Lays out short strings with real fonts and checks where lines break, which source index each
 * line starts at and where lines sit in the rectangle. WidthOf measures a sample string without
 * wrapping and Lay wraps text to such a width, so the expected breaks follow the loaded fonts
 * instead of fixed numbers. Pieces then turns the lines back into substrings of the source for
 * comparison. The helpers share one font registry, but WidthOf and Lay make a new layout and new
 * settings per call. Y grows upwards here, so a lower line has a smaller baseline.
 */
using Vokar.Engine.Text;

namespace Vokar.Engine.Tests.Text;

/// <summary>Line breaking, line starts and alignment of the layout on its own, without a runtime.</summary>
public sealed class TextLayoutTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so a registry is loaded for
    /// each case and released by Dispose after it.
    /// </summary>
    private readonly FontRegistry fonts = TextTestFonts.Registry();

    public void Dispose() => fonts.Dispose();

    /// <summary>
    /// Wrapping is off so that the sample stays on one line, whatever its length, and size.X is its
    /// full width.
    /// </summary>
    private float WidthOf(string s, bool bold = false)
    {
        var l = new TextLayout();
        var settings = TextSettings.Default();
        settings.bold = bold;
        settings.wrap = false;
        l.Measure(s, settings, default, fonts);
        return l.size.X;
    }

    /// <summary>
    /// The rectangle is centred on the origin, so its right edge is at width / 2. The default
    /// height of 1000 leaves plenty of room for the few lines used here.
    /// </summary>
    private TextLayout Lay(string text, float width, bool rtl = false, TextAlignment alignment = TextAlignment.TopLeft, float height = 1000)
    {
        var settings = TextSettings.Default();
        settings.rightToLeft = rtl;
        settings.alignment = alignment;
        var l = new TextLayout();
        l.Run(text, settings, new Rect(-width / 2, -height / 2, width, height), fonts);
        return l;
    }

    /// <summary>
    /// Cuts the raw text by start index and length, so tags, break spaces and line feeds show up in
    /// the pieces and must be accounted for by the layout.
    /// </summary>
    private static string[] Pieces(string text, TextLayout l) =>
        l.lines.Select(line => text.Substring(line.startIndex, line.length)).ToArray();

    // Widths are given as the width of a sample string plus a little, so the cases read as "fits this".
    public static TheoryData<string, string, string[]> WrapCases => new()
    {
        { "hello world again", "hello world", new[] { "hello world ", "again" } },
        { "hello world again", "hello world again", new[] { "hello world again" } },
        { "one two  three", "one two", new[] { "one two  ", "three" } },
        { "abcdefghij", "abcde", new[] { "abcde", "fghij" } },
        { "ab abcdefghij", "abcde", new[] { "ab ", "abcde", "fghij" } },
        { "first\nsecond", "first second third", new[] { "first\n", "second" } },
        { "a\n\nb", "a b c", new[] { "a\n", "\n", "b" } },
        { "ends with feed\n", "ends with feed", new[] { "ends with feed\n" } },
        { "", "x", new[] { "" } },
        { "<color=#FF0000>red words</color> here", "red words", new[] { "<color=#FF0000>red words</color> ", "here" } },
    };

    [Theory]
    [MemberData(nameof(WrapCases))]
    public void Lines_break_at_spaces_feeds_and_inside_words_only_when_needed(string text, string fits, string[] expected)
    {
        // The extra unit keeps a rounding difference from pushing the last letter of the sample
        // onto the next line.
        var l = Lay(text, WidthOf(fits) + 1);
        Assert.Equal(expected, Pieces(text, l));
        Assert.Equal(l.lines.Select(x => x.startIndex), l.lineStartIndices);
        // The limit is the given width plus 0.01 for float error. The piece "hello world " has to
        // meet the limit made from "hello world", so the break space at its end must not count
        // towards the line width.
        Assert.All(l.lines, line => Assert.True(line.width <= WidthOf(fits) + 1.01f, $"line of width {line.width}"));
    }

    [Fact]
    public void Only_a_word_wider_than_the_line_is_broken()
    {
        // This text has to wrap too, but a space offers a break, so the flag must stay false. The
        // ten letters below have no space and must be split.
        Assert.False(Lay("hello world again", WidthOf("hello world") + 1).brokeWords);
        Assert.True(Lay("abcdefghij", WidthOf("abcde") + 1).brokeWords);
    }

    // Presentation forms in visual order, as the shaping routine writes them for a plain label.
    private const string Arabic = "\uFEEE\uFEA4\uFEE8\uFEDF\uFE8D \uFEEF\uFEE0\uFECB \uFE94\uFEE4\uFEE0\uFEDC\uFEDF\uFE8D \uFE8E\uFEE4\uFEDF\uFE8E\uFEA3 \uFE8E\uFE92\uFEA3\uFEAE\uFEE3";

    [Fact]
    public void Arabic_lines_reversed_with_line_feeds_lay_out_again_line_for_line()
    {
        // The Arabic text component takes the lines from the line starts, writes them back in reverse
        // order each ending with a line feed, and relies on every piece still fitting on its own line.
        var width = WidthOf("\uFE94\uFEE4\uFEE0\uFEDC\uFEDF\uFE8D \uFE8E\uFEE4\uFEDF\uFE8E\uFEA3") + 1;
        var first = Lay(Arabic, width);
        Assert.Equal(3, first.lines.Count);
        var starts = first.lineStartIndices;
        Assert.Equal(0, starts[0]);
        // The first line takes the words of five and three letters with a space after each, so the
        // second starts at index 10, where U+FE94 first occurs.
        Assert.Equal(Arabic.IndexOf("\uFE94", StringComparison.Ordinal), starts[1]);
        var pieces = new List<string>();
        // Walks from the last line to the first; a piece ends where the next line starts, or at
        // the end of the text for the last one.
        for (var i = starts.Count - 1; i >= 0; i--)
        {
            var end = i + 1 < starts.Count ? starts[i + 1] : Arabic.Length;
            var piece = Arabic[starts[i]..end];
            // A feed is added just where it is missing, since a second one would make an empty
            // line.
            pieces.Add(piece.EndsWith('\n') ? piece : piece + "\n");
        }
        var rebuilt = string.Concat(pieces);
        var second = Lay(rebuilt, width);
        // Two of the pieces now end in a space and a feed. That space must not push the feed onto
        // a line of its own, or the count would no longer match.
        Assert.Equal(pieces, Pieces(rebuilt, second));
    }

    [Fact]
    public void Right_to_left_lines_fill_from_the_end_of_the_visual_string()
    {
        // Visual order "C B A": read right to left it is "A B C", so "A" starts the top line.
        const string text = "cc bb aa";
        var l = Lay(text, WidthOf("bb aa") + 1, rtl: true, alignment: TextAlignment.TopRight);
        // The break space stays with the line that was filled first, here at the front of " bb
        // aa", which therefore starts at index 2.
        Assert.Equal(new[] { " bb aa", "cc" }, Pieces(text, l));
        // Start indices fall from line to line in this mode, so code that expects them to rise
        // cannot be used on them unchanged.
        Assert.Equal(new[] { 2, 0 }, l.lineStartIndices);
        // The break space hangs off the line's left (logical end), so the visible text is flush right.
        var rectRight = (WidthOf("bb aa") + 1) / 2;
        Assert.All(l.lines, line => Assert.Equal(rectRight, line.x + line.width, 0.51f));
        // The piece has six characters, but the width covers the five visible ones without the
        // break space.
        Assert.Equal(WidthOf("bb aa"), l.lines[0].width, 0.01f);
    }

    [Fact]
    public void Right_to_left_text_keeps_its_visual_order_inside_a_line()
    {
        // The direction decides from which end of the string lines are taken; it must not mirror
        // the glyphs within a line.
        var l = Lay("ab", 1000, rtl: true);
        Assert.True(l.elements[0].x < l.elements[1].x);
        var feeds = Lay("22\n11", 1000, rtl: true);
        // The end of the string gives the top line, and the feed at index 2 belongs to the line
        // after it in the string, not to "22" as it would from left to right.
        Assert.Equal(new[] { "\n11", "22" }, Pieces("22\n11", feeds));
    }

    public static TheoryData<TextAlignment, int, int> AlignmentCases => new()
    {
        // horizontal: -1 left, 0 centre, 1 right; vertical: 1 top, 0 middle, -1 bottom
        { TextAlignment.TopLeft, -1, 1 },
        { TextAlignment.Top, 0, 1 },
        { TextAlignment.TopRight, 1, 1 },
        { TextAlignment.Left, -1, 0 },
        { TextAlignment.Center, 0, 0 },
        { TextAlignment.Right, 1, 0 },
        { TextAlignment.BottomLeft, -1, -1 },
        { TextAlignment.Bottom, 0, -1 },
        { TextAlignment.BottomRight, 1, -1 },
    };

    [Theory]
    [MemberData(nameof(AlignmentCases))]
    public void Each_alignment_places_the_block_against_its_edges(TextAlignment alignment, int h, int v)
    {
        var rect = new Rect(-300, -200, 600, 400);
        var settings = TextSettings.Default();
        settings.alignment = alignment;
        var l = new TextLayout();
        // The two lines differ in width, so centre and right alignment pass only if each line is
        // placed by its own width.
        l.Run("short\nlonger line", settings, rect, fonts);
        foreach (var line in l.lines)
        {
            var expectedX = h switch
            {
                < 0 => rect.xMin,
                0 => rect.center.X - line.width / 2,
                _ => rect.xMax - line.width,
            };
            Assert.Equal(expectedX, line.x, 0.51f);
        }
        // Vertical alignment is checked for the block as a whole, from the top of the first line
        // to the bottom of the last.
        var top = l.lines[0].top;
        var bottom = l.lines[^1].bottom;
        switch (v)
        {
            case > 0: Assert.Equal(rect.yMax, top, 0.51f); break;
            case 0: Assert.Equal(rect.center.Y, (top + bottom) / 2, 0.51f); break;
            default: Assert.Equal(rect.yMin, bottom, 0.51f); break;
        }
    }

    [Fact]
    public void Line_spacing_scales_the_distance_between_baselines()
    {
        var settings = TextSettings.Default();
        var single = new TextLayout();
        single.Run("a\nb", settings, new Rect(0, 0, 500, 500), fonts);
        settings.lineSpacing = 1.5f;
        var wide = new TextLayout();
        wide.Run("a\nb", settings, new Rect(0, 0, 500, 500), fonts);
        // The first baseline is the higher one, so this order gives a positive gap.
        var gap1 = single.lines[0].baseline - single.lines[1].baseline;
        var gap2 = wide.lines[0].baseline - wide.lines[1].baseline;
        Assert.Equal(gap1 * 1.5f, gap2, 1f);
        // Two lines have one gap between them: the height is one line's ascent and descent plus
        // that gap, with no extra spacing below the last line.
        Assert.Equal(wide.lines[0].ascent + wide.lines[0].descent + gap2, wide.size.Y, 1f);
    }

    [Fact]
    public void Kerning_from_the_font_tightens_pairs()
    {
        // The pair must come out more than one unit narrower than its letters apart, which a
        // rounding error would not explain. "AB" is the counterpart, where the widths simply add
        // up.
        Assert.True(WidthOf("AV") < WidthOf("A") + WidthOf("V") - 1);
        Assert.Equal(WidthOf("A") + WidthOf("B"), WidthOf("AB"), 0.01f);
    }
}
