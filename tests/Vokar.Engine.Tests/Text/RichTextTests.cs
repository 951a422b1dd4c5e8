/*
 * Checks rich text at two levels: the parser's element list, and the quads a layout makes from it.
 * The Parse helper turns a string into elements carrying colour, bold, sprite index and raw start,
 * and Visible turns them back into a string, so a test can compare what is shown with what was
 * written. Layout tests need the shared font registry, which is disposed after each test.
 * Malformed tags run through both levels, as they must stay visible as text.
 */
using Vokar.Engine.Text;

namespace Vokar.Engine.Tests.Text;

/// <summary>Colour, bold and sprite tags, and text that only looks like tags.</summary>
public sealed class RichTextTests : IDisposable
{
    private readonly FontRegistry fonts = TextTestFonts.Registry();

    public void Dispose() => fonts.Dispose();

    private static List<TextElement> Parse(string text, bool rich = true)
    {
        var list = new List<TextElement>();
        RichTextParser.Parse(text, rich, false, list);
        return list;
    }

    /// <summary>
    /// Elements with a sprite index of 0 or more print as that index in brackets, the others as
    /// their code point, so sprites and characters can be compared in one string.
    /// </summary>
    private static string Visible(List<TextElement> elements) =>
        string.Concat(elements.Select(e => e.sprite >= 0 ? $"[{e.sprite}]" : char.ConvertFromUtf32(e.codepoint)));

    [Fact]
    public void Colour_spans_colour_their_characters_and_nest()
    {
        // The raw starts checked at the end follow from the tag lengths: a is at 0, the
        // 15-character tag puts b at 16, the 17-character tag with alpha puts c at 34, and each
        // 8-character closing tag puts d at 43 and e at 52.
        var e = Parse("a<color=#CFFB66>b<color=#FF000080>c</color>d</color>e");
        Assert.Equal("abcde", Visible(e));
        Assert.False(e[0].hasColor);
        Assert.Equal(Color.Hex("#CFFB66"), e[1].color);
        Assert.Equal(Color.Hex("#FF000080"), e[2].color);
        // Hex 80 is 128 / 255, about 0.502, hence the tolerance.
        Assert.Equal(0.5f, e[2].color.a, 0.01f);
        // Closing the inner tag must bring back the outer colour, not the label's own.
        Assert.Equal(Color.Hex("#CFFB66"), e[3].color);
        Assert.False(e[4].hasColor);
        // Raw spans point into the original string, tags skipped.
        Assert.Equal(new[] { 0, 16, 34, 43, 52 }, e.Select(x => x.rawStart));
    }

    [Fact]
    public void The_score_line_keeps_its_spaces_and_colours_the_label()
    {
        var e = Parse("<color=#CFFB66>Score:</color>  1,234");
        Assert.Equal("Score:  1,234", Visible(e));
        // The six coloured elements are the letters of "Score:"; the two spaces after it already
        // belong to the uncoloured part.
        Assert.All(e.Take(6), x => Assert.True(x.hasColor));
        Assert.All(e.Skip(6), x => Assert.False(x.hasColor));
    }

    [Fact]
    public void Bold_tags_switch_the_font_and_sprites_become_placeholders()
    {
        var e = Parse("x<b>y</b><sprite=1>z");
        Assert.Equal("xy[1]z", Visible(e));
        Assert.Equal(new[] { false, true, false, false }, e.Select(x => x.bold));
        // Ordinary characters carry -1, since 0 is a valid sprite index.
        Assert.Equal(new[] { -1, -1, 1, -1 }, e.Select(x => x.sprite));
    }

    /// <summary>
    /// Covers bad values (a colour name, five digits, non-hex digits, no hash sign), closing tags
    /// with nothing open, bad or missing sprite numbers, unknown names, and brackets that never
    /// form a tag.
    /// </summary>
    public static TheoryData<string> MalformedTags => new()
    {
        "<color=red>x",
        "<color=#12345>x",
        "<color=#GGHHII>x",
        "<color=FF0000>x",
        "</color>x",
        "</b>x",
        "<sprite=a>x",
        "<sprite=-1>x",
        "<sprite>x",
        "<unknown>x",
        "<color=#FF0000 x",
        "a < b > c",
        "<<b>>",
        "<>",
        "<",
    };

    [Theory]
    [MemberData(nameof(MalformedTags))]
    public void Anything_that_is_not_a_known_tag_is_shown_as_text(string text)
    {
        var e = Parse(text);
        var shown = Visible(e);
        // The inner <b> is a real tag and is consumed, which leaves only the outer brackets.
        if (text == "<<b>>") Assert.Equal("<>", shown);
        else Assert.Equal(text, shown);
        Assert.All(e, x => Assert.False(x.hasColor));
        var layout = new TextLayout();
        // The same text must also survive layout with default settings and give at least one quad,
        // even when it is a lone bracket.
        layout.Run(text, TextSettings.Default(), new Rect(0, 0, 400, 100), fonts);
        Assert.NotEmpty(layout.quads);
    }

    [Fact]
    public void Without_rich_text_tags_are_plain_characters()
    {
        const string text = "<color=#FF0000>x</color>";
        Assert.Equal(text, Visible(Parse(text, rich: false)));
    }

    [Fact]
    public void A_sprite_is_scaled_to_the_line_height_and_drawn_from_its_sheet_cell()
    {
        // Two columns of a 64 x 32 texture give 32 x 32 cells, so sprite 1 is the right half, with
        // U from 0.5 to 1.
        var sheetTexture = new Texture2D(64, 32);
        var sheet = TextSpriteSheet.Grid(sheetTexture, 2, 1);
        var settings = TextSettings.Default(40);
        settings.spriteSheet = sheet;
        var layout = new TextLayout();
        layout.Run("1 <sprite=1> 2", settings, new Rect(0, 0, 800, 100), fonts);

        var quad = Assert.Single(layout.quads, q => q.isSprite);
        Assert.Same(sheetTexture, quad.texture);
        Assert.Equal((0.5f, 0f, 1f, 1f), (quad.uvLeft, quad.uvTop, quad.uvRight, quad.uvBottom));
        var line = layout.lines[0];
        Assert.Equal(line.ascent + line.descent, quad.rect.height, 0.01f);
        Assert.Equal(quad.rect.height, quad.rect.width, 0.01f); // 32 x 32 cell
        // The characters after it are pushed along by its width.
        var two = layout.elements[^1];
        Assert.True(two.x >= quad.rect.xMax);
    }

    [Fact]
    public void A_sprite_missing_from_the_sheet_keeps_its_room_draws_nothing_and_is_logged()
    {
        var log = new Logger();
        var settings = TextSettings.Default(40);
        // A one-cell sheet holds only sprite 0, so index 5 is out of range.
        settings.spriteSheet = TextSpriteSheet.Grid(new Texture2D(32, 32), 1, 1);
        var layout = new TextLayout();
        layout.Run("a<sprite=5>b", settings, new Rect(0, 0, 800, 100), fonts, log);
        Assert.DoesNotContain(layout.quads, q => q.isSprite);
        // Element 1 is the sprite. It keeps an advance though it has no quad, so the b after it
        // does not slide onto the a.
        Assert.True(layout.elements[1].advance > 10);
        Assert.True(log.Contains("sprite 5"));
    }
}
