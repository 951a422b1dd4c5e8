using System.Text;

namespace Vokar.Engine.Text;

/// <summary>
/// Shapes logical rich text for a right-to-left label: every tag-free run goes through the shaper, the
/// runs, line feeds, sprites and tags are put in reverse order, and colour and bold tags are swapped
/// open for close so they still enclose the same characters. The result is in visual order, with the
/// first logical line last, which is how right-to-left labels lay out their lines.
/// </summary>
public static class RightToLeftRichText
{
    private enum Kind { Text, Literal, Open, Close }

    private struct Token
    {
        public Kind kind;
        public int start, end;
        public int partner;
        public RichTextParser.Tag tag;
    }

    /// <summary>The visual-order version of <paramref name="text"/>; tags are read only when <paramref name="richText"/>.</summary>
    public static string Shape(string text, bool richText, ITextShaper shaper)
    {
        if (string.IsNullOrEmpty(text)) return "";
        // Without a letter the text reads left to right ("-5", "5 + 3 = 8", "50%"): only its lines swap ends.
        if (ArabicShaper.GetDirection(text, richText) == TextDirection.Auto)
        {
            if (!text.Contains('\n')) return text;
            var lines = text.Split('\n');
            Array.Reverse(lines);
            return string.Join('\n', lines);
        }
        var tokens = Tokenize(text, richText);
        var sb = new StringBuilder(text.Length + 16);
        for (var i = tokens.Count - 1; i >= 0; i--)
        {
            var t = tokens[i];
            switch (t.kind)
            {
                case Kind.Text:
                    sb.Append(shaper.Shape(text[t.start..t.end]));
                    break;
                case Kind.Literal:
                    sb.Append(text, t.start, t.end - t.start);
                    break;
                case Kind.Open:
                    sb.Append(t.tag == RichTextParser.Tag.Bold ? "</b>" : "</color>");
                    break;
                case Kind.Close:
                    // A close becomes its opener; a close added for a tag left open has no text of its own.
                    var opener = tokens[t.partner];
                    sb.Append(text, opener.start, opener.end - opener.start);
                    break;
            }
        }
        return sb.ToString();
    }

    private static List<Token> Tokenize(string text, bool richText)
    {
        var tokens = new List<Token>();
        var open = new List<int>();
        var runStart = 0;
        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            if (c == '\n')
            {
                Flush(i);
                tokens.Add(new Token { kind = Kind.Literal, start = i, end = i + 1 });
                runStart = ++i;
                continue;
            }
            if (richText && c == '<' && RichTextParser.TryTag(text, i, out var end, out var tag, out _))
            {
                Flush(i);
                switch (tag)
                {
                    case RichTextParser.Tag.Color or RichTextParser.Tag.Bold:
                        open.Add(tokens.Count);
                        tokens.Add(new Token { kind = Kind.Open, start = i, end = end, tag = tag, partner = -1 });
                        break;
                    case RichTextParser.Tag.ColorEnd or RichTextParser.Tag.BoldEnd:
                        var want = tag == RichTextParser.Tag.ColorEnd ? RichTextParser.Tag.Color : RichTextParser.Tag.Bold;
                        var match = open.FindLastIndex(k => tokens[k].tag == want);
                        if (match < 0)
                        {
                            tokens.Add(new Token { kind = Kind.Literal, start = i, end = end });
                            break;
                        }
                        var openIndex = open[match];
                        open.RemoveAt(match);
                        Pair(openIndex, new Token { kind = Kind.Close, start = i, end = end, tag = tag });
                        break;
                    default:
                        tokens.Add(new Token { kind = Kind.Literal, start = i, end = end });
                        break;
                }
                runStart = i = end;
                continue;
            }
            i++;
        }
        Flush(text.Length);
        // Tags left open run to the end of the text; close them there so the reversed text opens them first.
        for (var k = open.Count - 1; k >= 0; k--) Pair(open[k], new Token { kind = Kind.Close, start = text.Length, end = text.Length });
        return tokens;

        void Flush(int upTo)
        {
            if (upTo > runStart) tokens.Add(new Token { kind = Kind.Text, start = runStart, end = upTo });
        }

        void Pair(int openIndex, Token close)
        {
            close.partner = openIndex;
            var o = tokens[openIndex];
            o.partner = tokens.Count;
            tokens[openIndex] = o;
            tokens.Add(close);
        }
    }
}
