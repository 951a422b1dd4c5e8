namespace Vokar.Engine.Text;

/// <summary>
/// One drawn unit of a label's text: a character (a surrogate pair counts as one), a line feed, or an
/// inline sprite, with the span of the raw text it came from and its style. Tags make no elements.
/// </summary>
public struct TextElement
{
    /// <summary>Index in the raw text (tags included) of the element's first char.</summary>
    public int rawStart;

    /// <summary>Index in the raw text just after the element.</summary>
    public int rawEnd;

    /// <summary>The Unicode code point, or -1 for a sprite.</summary>
    public int codepoint;

    /// <summary>Index into the label's sprite sheet, or -1 for a character.</summary>
    public int sprite;

    /// <summary>Colour from a colour tag; only meaningful when <see cref="hasColor"/>.</summary>
    public Color color;

    public bool hasColor;

    /// <summary>Inside a bold tag (or the whole label is bold).</summary>
    public bool bold;

    /// <summary>After layout: left edge of the element in the label's local space.</summary>
    public float x;

    /// <summary>After layout: the element's width including kerning with its right-hand neighbour.</summary>
    public float advance;

    /// <summary>After layout: the line the element is on.</summary>
    public int line;

    internal Font? font;
    internal int glyph;
    internal float kernToNext;

    public readonly bool isLineFeed => codepoint == '\n';

    /// <summary>Spaces and tabs: break opportunities that hang past the end of a line.</summary>
    public readonly bool isSpace => codepoint is ' ' or '\t' or '\u3000';
}
