using System.Text;

namespace Vokar.Engine.Text;

/// <summary>
/// Arabic letter shaping and right-to-left ordering for labels that draw characters left to right.
/// Letters become their contextual presentation forms (Forms-B, and Forms-A for Persian and Urdu
/// letters), lam-alef becomes one ligature, and each paragraph is reordered by the bidi rules so
/// Latin words and numbers inside Arabic stay readable. Colour and sprite tags survive as tags
/// around the same letters. Called when a label's text changes, not every frame.
/// </summary>
public static class ArabicShaper
{
    /// <summary>Shapes and reorders <paramref name="text"/> into visual order, paragraphs last-first (the Arabic text component's call).</summary>
    public static string Shape(string? text, bool tashkeel, bool arabicNumbers) =>
        Shape(text, new ArabicShapingOptions { tashkeel = tashkeel, arabicNumbers = arabicNumbers });

    /// <summary>Shapes and reorders <paramref name="text"/> into visual order, one paragraph per line-feed-separated piece.</summary>
    public static string Shape(string? text, in ArabicShapingOptions options)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var tags = new RichTextTags();
        tags.Parse(text, options.richText);
        var plain = tags.Plain;
        var buffer = new ShapingBuffer(plain.Length);
        var resolver = new BidiResolver();
        var output = new StringBuilder(text.Length + 8);
        var pieces = new List<(int start, int length)>();
        var state = TagState.Closed;

        int start = 0;
        while (true)
        {
            int end = plain[start..].IndexOfAny('\n', '\r');
            end = end < 0 ? plain.Length : start + end;
            buffer.Clear();
            ArabicJoiner.Shape(plain, start, end, options.tashkeel, options.hasGlyph, buffer);
            int level = ParagraphLevel(plain[start..end], options.direction);
            int pieceStart = output.Length;
            WriteVisual(output, tags, ref state, buffer, resolver, level, options.arabicNumbers);
            pieces.Add((pieceStart, output.Length - pieceStart));
            if (end == plain.Length) break;
            start = end + (plain[end] == '\r' && end + 1 < plain.Length && plain[end + 1] == '\n' ? 2 : 1);
        }
        if (pieces.Count == 1) return output.ToString();

        var joined = new StringBuilder(output.Length + pieces.Count);
        for (int k = 0; k < pieces.Count; k++)
        {
            var (pieceStart, length) = pieces[options.reverseLines ? pieces.Count - 1 - k : k];
            if (k > 0) joined.Append('\n');
            joined.Append(output, pieceStart, length);
        }
        return joined.ToString();
    }

    /// <summary>
    /// Shapes <paramref name="text"/> in logical order (contextual forms, lam-alef, tashkeel and digit
    /// options) without reordering, for a layout that measures and wraps first and then calls <see cref="ReorderLines"/>.
    /// Direction marks (U+200E, U+200F, U+061C) are kept for the reordering: measure them as zero width.
    /// </summary>
    public static string ShapeLogical(string? text, in ArabicShapingOptions options)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var tags = new RichTextTags();
        tags.Parse(text, options.richText);
        var buffer = new ShapingBuffer(tags.PlainLength);
        ArabicJoiner.Shape(tags.Plain, 0, tags.PlainLength, options.tashkeel, options.hasGlyph, buffer);
        var output = new StringBuilder(text.Length + 8);
        var state = TagState.Closed;
        for (int k = 0; k < buffer.count; k++)
            tags.Write(output, ref state, buffer.source[k], Digit(buffer.chars[k], options.arabicNumbers));
        tags.CloseAll(output, ref state);
        return output.ToString();
    }

    /// <summary>
    /// Reorders an already shaped logical text line by line: <paramref name="lineStarts"/> are the indices
    /// in <paramref name="shapedLogical"/> (tags counted) where wrapped lines begin. Returns the lines
    /// top-first, each in visual order, joined by line feeds; each paragraph keeps one base direction
    /// across its lines, and colours open at a line break are closed and reopened on the next line.
    /// </summary>
    public static string ReorderLines(string? shapedLogical, ReadOnlySpan<int> lineStarts, in ArabicShapingOptions options)
    {
        if (string.IsNullOrEmpty(shapedLogical)) return "";
        var tags = new RichTextTags();
        tags.Parse(shapedLogical, options.richText);
        var plain = tags.Plain;
        var starts = PlainLineStarts(tags, lineStarts, true);
        var buffer = new ShapingBuffer(plain.Length);
        var resolver = new BidiResolver();
        var output = new StringBuilder(shapedLogical.Length + 8);
        var state = TagState.Closed;
        int paragraphEnd = -1, level = 1;
        for (int i = 0; i < starts.Count; i++)
        {
            int start = starts[i];
            int end = i + 1 < starts.Count ? starts[i + 1] : plain.Length;
            if (start > paragraphEnd)
            {
                // Lines come in order, so each paragraph is found once, scanning only past the last one.
                int paragraphStart = plain[..start].LastIndexOf('\n') + 1;
                paragraphEnd = plain[start..].IndexOf('\n');
                paragraphEnd = paragraphEnd < 0 ? plain.Length : start + paragraphEnd;
                level = ParagraphLevel(plain[paragraphStart..paragraphEnd], options.direction);
            }
            while (end > start && plain[end - 1] is '\n' or '\r') end--;
            buffer.Clear();
            for (int k = start; k < end; k++) buffer.Add(plain[k], k);
            if (i > 0) output.Append('\n');
            WriteVisual(output, tags, ref state, buffer, resolver, level, options.arabicNumbers);
        }
        return output.ToString();
    }

    /// <summary>
    /// Rebuilds a label's text with its lines in reverse order, each ending with a line feed: what a
    /// label that laid a visual-order string out on several lines needs so the first line of the
    /// text is on top. <paramref name="lineStarts"/> are the indices where the label's lines begin,
    /// counted in <paramref name="text"/> with its tags, or without them when <paramref name="startsCountTags"/> is false.
    /// </summary>
    public static string ReverseLines(string? text, ReadOnlySpan<int> lineStarts, bool richText = true, bool startsCountTags = true)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var tags = new RichTextTags();
        tags.Parse(text, richText);
        var plain = tags.Plain;
        var starts = PlainLineStarts(tags, lineStarts, startsCountTags);
        var output = new StringBuilder(text.Length + starts.Count * 2);
        var state = TagState.Closed;
        for (int i = starts.Count - 1; i >= 0; i--)
        {
            int start = starts[i];
            int end = i + 1 < starts.Count ? starts[i + 1] : plain.Length;
            if (end > start && plain[end - 1] == '\n') end--;
            for (int k = start; k < end; k++) tags.Write(output, ref state, k, plain[k]);
            tags.CloseAll(output, ref state);
            output.Append('\n');
        }
        return output.ToString();
    }

    /// <summary>The direction of the first strong letter of <paramref name="text"/> (tags skipped), or <see cref="TextDirection.Auto"/> when it has none.</summary>
    public static TextDirection GetDirection(string? text, bool richText = true)
    {
        if (string.IsNullOrEmpty(text)) return TextDirection.Auto;
        var tags = new RichTextTags();
        tags.Parse(text, richText);
        return BidiResolver.FindParagraphLevel(tags.Plain, -1) switch
        {
            0 => TextDirection.LeftToRight,
            1 => TextDirection.RightToLeft,
            _ => TextDirection.Auto,
        };
    }

    private static void WriteVisual(StringBuilder output, RichTextTags tags, ref TagState state, ShapingBuffer buffer,
        BidiResolver resolver, int level, bool arabicNumbers)
    {
        var order = resolver.Resolve(buffer.chars.AsSpan(0, buffer.count), level);
        var levels = resolver.Levels;
        foreach (int k in order)
        {
            char c = buffer.chars[k];
            if (ArabicJoiner.IsDirectionMark(c)) continue;
            if ((levels[k] & 1) == 1) c = BidiCharacters.Mirror(c);
            tags.Write(output, ref state, buffer.source[k], Digit(c, arabicNumbers));
        }
        tags.CloseAll(output, ref state);
    }

    private static char Digit(char c, bool arabicNumbers) =>
        arabicNumbers && c >= '0' && c <= '9' ? (char)('\u0660' + (c - '0')) : c;

    private static int ParagraphLevel(ReadOnlySpan<char> paragraph, TextDirection direction) => direction switch
    {
        TextDirection.LeftToRight => 0,
        TextDirection.RightToLeft => 1,
        // A paragraph without a strong letter ("-5", "5 + 3 = 8") is left to right, as the bidi rules say.
        _ => BidiResolver.FindParagraphLevel(paragraph, 0),
    };

    private static List<int> PlainLineStarts(RichTextTags tags, ReadOnlySpan<int> lineStarts, bool countTags)
    {
        var starts = new List<int>(lineStarts.Length + 1) { 0 };
        foreach (int raw in lineStarts)
        {
            int start = countTags ? tags.PlainIndexOf(raw) : Math.Clamp(raw, 0, tags.PlainLength);
            if (start > starts[^1] && start < tags.PlainLength) starts.Add(start);
        }
        return starts;
    }
}
