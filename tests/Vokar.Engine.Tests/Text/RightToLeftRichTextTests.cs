/*
 * Checks how rich text is turned into visual order for right-to-left labels, first on
 * RightToLeftRichText directly and then through a label that gets its shaper from the font
 * registry. Small stub shapers replace the Arabic one, so expected strings can be read by eye and
 * failures forced. The label tests also pin down that shaping happens once per text and that a
 * throwing shaper leaves the text as given.
 */
using Vokar.Engine.Text;

namespace Vokar.Engine.Tests.Text;

/// <summary>Shaping rich text for right-to-left labels: runs shaped, order reversed, tags kept around their text.</summary>
public class RightToLeftRichTextTests
{
    /// <summary>Stands in for the Arabic shaper: visual order is the reversed run, upper-cased to show it ran.</summary>
    private sealed class ReversingShaper : ITextShaper
    {
        /// <summary>
        /// Lets a test prove that drawing reuses text already shaped.
        /// </summary>
        public int calls;

        public string Shape(string logical)
        {
            calls++;
            var a = logical.ToUpperInvariant().ToCharArray();
            Array.Reverse(a);
            return new string(a);
        }
    }

    private sealed class FailingShaper : ITextShaper
    {
        public string Shape(string logical) => throw new InvalidOperationException("broken table");
    }

    /// <summary>
    /// In the second case the run "ab:" becomes ":BA" and "  12" becomes "21  ", then the runs swap
    /// places and the colour tags are written around ":BA" again. An unclosed &lt;b&gt; gains its
    /// closing tag, a closing tag with nothing open stays between the runs, and a sprite tag moves
    /// whole. With rich off the tag's own characters are reversed like the rest.
    /// </summary>
    [Theory]
    [InlineData("abc", true, "CBA")]
    [InlineData("<color=#CFFB66>ab:</color>  12", true, "21  <color=#CFFB66>:BA</color>")]
    [InlineData("<color=#FF0000>a<color=#00FF00>b</color>c</color>", true, "<color=#FF0000>C<color=#00FF00>B</color>A</color>")]
    [InlineData("ab\ncd", true, "DC\nBA")]
    [InlineData("<b>ab", true, "<b>BA</b>")]
    [InlineData("a</color>b", true, "B</color>A")]
    [InlineData("x <sprite=1> y", true, "Y <sprite=1> X")]
    [InlineData("<b>ab", false, "BA>B<")]
    [InlineData("", true, "")]
    // A text without a letter reads left to right as written: signs stay before their numbers.
    [InlineData("-5", true, "-5")]
    [InlineData("5 + <color=#FF0000>3</color> = 8", true, "5 + <color=#FF0000>3</color> = 8")]
    public void Runs_are_shaped_and_reversed_with_tags_around_the_same_characters(string text, bool rich, string expected) =>
        Assert.Equal(expected, RightToLeftRichText.Shape(text, rich, new ReversingShaper()));

    [Fact]
    public void A_right_to_left_label_shapes_through_the_registry_once_per_text()
    {
        using var fx = new LabelFixture();
        var shaper = new ReversingShaper();
        fx.fonts.shaper = shaper;
        var label = fx.Label("<color=#FF0000>ab</color> cd", 800, 100);
        label.isRightToLeftText = true;
        Assert.Equal("DC <color=#FF0000>BA</color>", label.displayText);
        // The text property keeps the logical string; only displayText holds the visual order.
        Assert.Equal("<color=#FF0000>ab</color> cd", label.text);
        // The layout reads the shaped string, so the coloured elements come out in visual order, B
        // before A.
        var colored = label.layout.elements.Where(e => e.hasColor).Select(e => (char)e.codepoint);
        Assert.Equal("BA", string.Concat(colored));
        // Taken after displayText and layout have been read, so a later call would mean the label
        // shaped the same text again.
        var calls = shaper.calls;
        label.Populate(new DrawList(), 1f);
        _ = label.lineStartIndices;
        Assert.Equal(calls, shaper.calls);

        // A registered shaper alone changes nothing: the label must also be right to left and have
        // shapeRightToLeft on.
        var plain = fx.Label("ab", 800, 100);
        Assert.Equal("ab", plain.displayText);
        label.shapeRightToLeft = false;
        Assert.Equal(label.text, label.displayText);
    }

    [Fact]
    public void A_failing_shaper_is_logged_and_the_text_drawn_as_given()
    {
        using var fx = new LabelFixture();
        fx.fonts.shaper = new FailingShaper();
        var label = fx.Label("abc", 800, 100);
        label.isRightToLeftText = true;
        Assert.Equal("abc", label.displayText);
        Assert.True(fx.host.log.Contains("could not shape its text", LogLevel.Error));
        var list = new DrawList();
        label.Populate(list, 1f);
        // Three letters at four vertices each: the unshaped text is still drawn.
        Assert.Equal(12, list.vertexCount);
    }
}
