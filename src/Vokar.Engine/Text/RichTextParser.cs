/*
 * Walks the raw text once, left to right, and turns it into elements that each carry the colour
 * and boldness in force where they stand. At each '<', Parse asks TryTag whether a known tag
 * starts there; colour and bold tags only change the running state, while sprites and characters
 * add an element. TryTag looks at the tag's own text and knows nothing of nesting, so Parse
 * decides whether a closing tag has something to close. RightToLeftRichText calls TryTag too, so a
 * change to the tag syntax reaches both.
 */
using System.Globalization;

namespace Vokar.Engine.Text;

/// <summary>
/// Splits a label's raw text into drawable elements, reading the tags <c>&lt;color=#RRGGBB&gt;</c>
/// (or #RRGGBBAA), <c>&lt;/color&gt;</c>, <c>&lt;sprite=N&gt;</c>, <c>&lt;b&gt;</c> and <c>&lt;/b&gt;</c>.
/// Anything that is not exactly one of those, including a closing tag with nothing open, stays as text.
/// </summary>
public static class RichTextParser
{
    /// <summary>Appends the elements of <paramref name="text"/> to <paramref name="output"/> (cleared first).</summary>
    public static void Parse(string text, bool richText, bool bold, List<TextElement> output)
    {
        output.Clear();
        Span<Color> colorStack = stackalloc Color[16];
        var colorDepth = 0;
        // Counts colour tags opened beyond the 16 the stack holds, so closings still pair up. With
        // 17 open, text keeps the 16th colour; the first close only lowers this count and the
        // second pops the stack.
        var overflowDepth = 0;
        var boldDepth = 0;
        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            if (richText && c == '<' && TryTag(text, i, out var end, out var tag, out var value))
            {
                var consumed = true;
                switch (tag)
                {
                    case Tag.Color:
                        if (colorDepth < colorStack.Length) colorStack[colorDepth++] = value.color;
                        else overflowDepth++;
                        break;
                    case Tag.ColorEnd:
                        if (overflowDepth > 0) overflowDepth--;
                        else if (colorDepth > 0) colorDepth--;
                        else consumed = false;
                        break;
                    case Tag.Bold:
                        // Bold has its own depth, apart from the colours, so the two kinds may
                        // cross: in "<b><color=#FF0000>x</b>y</color>" the y is still red but no
                        // longer bold.
                        boldDepth++;
                        break;
                    case Tag.BoldEnd:
                        if (boldDepth > 0) boldDepth--;
                        else consumed = false;
                        break;
                    case Tag.Sprite:
                        output.Add(new TextElement
                        {
                            rawStart = i, rawEnd = end, codepoint = -1, sprite = value.sprite,
                            hasColor = colorDepth > 0, color = colorDepth > 0 ? colorStack[colorDepth - 1] : default,
                            bold = bold || boldDepth > 0,
                        });
                        break;
                }
                // An unmatched closing tag falls through to the code below, which adds only its
                // '<' as text; the following characters then take their own turns in the loop.
                if (consumed)
                {
                    i = end;
                    continue;
                }
            }

            var length = 1;
            int cp = c;
            // A surrogate pair becomes one element spanning two raw indices. A lone surrogate
            // stays an element of length 1, as ConvertToUtf32 would throw on it.
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(c, text[i + 1]);
                length = 2;
            }
            output.Add(new TextElement
            {
                rawStart = i, rawEnd = i + length, codepoint = cp, sprite = -1,
                hasColor = colorDepth > 0, color = colorDepth > 0 ? colorStack[colorDepth - 1] : default,
                bold = bold || boldDepth > 0,
            });
            i += length;
        }
    }

    internal enum Tag { Color, ColorEnd, Bold, BoldEnd, Sprite }

    internal struct TagValue
    {
        public Color color;
        public int sprite;
    }

    /// <summary>Reads a known tag starting at the '&lt;' at <paramref name="start"/>; false when there is none.</summary>
    internal static bool TryTag(string text, int start, out int end, out Tag tag, out TagValue value)
    {
        end = 0;
        tag = default;
        value = default;
        var close = text.IndexOf('>', start + 1);
        if (close < 0) return false;
        var body = text.AsSpan(start + 1, close - start - 1);
        // Set before the tag is recognised, so end means something only when the method returns
        // true.
        end = close + 1;
        if (body.Equals("/color", StringComparison.OrdinalIgnoreCase)) { tag = Tag.ColorEnd; return true; }
        if (body.Equals("b", StringComparison.OrdinalIgnoreCase)) { tag = Tag.Bold; return true; }
        if (body.Equals("/b", StringComparison.OrdinalIgnoreCase)) { tag = Tag.BoldEnd; return true; }

        var eq = body.IndexOf('=');
        // Refuses both a missing '=' and an empty name, as in "<=5>".
        if (eq <= 0) return false;
        var name = body[..eq];
        var arg = Unquote(body[(eq + 1)..]);
        if (name.Equals("color", StringComparison.OrdinalIgnoreCase))
        {
            if (arg.Length == 0 || arg[0] != '#' || !Color.TryParseHex(arg, out value.color)) return false;
            tag = Tag.Color;
            return true;
        }
        if (name.Equals("sprite", StringComparison.OrdinalIgnoreCase))
        {
            // NumberStyles.None takes digits only, so a parsed index can't be negative and clash
            // with the -1 that marks a character element.
            if (!int.TryParse(arg, NumberStyles.None, CultureInfo.InvariantCulture, out value.sprite)) return false;
            tag = Tag.Sprite;
            return true;
        }
        return false;
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> s)
    {
        // The length check keeps a single quote mark from matching itself as both ends, which
        // would make the slice throw.
        if (s.Length >= 2 && (s[0] == '"' || s[0] == '\'') && s[^1] == s[0]) return s[1..^1];
        return s;
    }
}
