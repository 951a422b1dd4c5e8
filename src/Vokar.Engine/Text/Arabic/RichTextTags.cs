using System.Text;

namespace Vokar.Engine.Text;

/// <summary>
/// The colour and sprite tags of a rich text, lifted out so the letters can be shaped and reordered
/// as plain text, and written back around the same letters afterwards. A sprite becomes one object
/// character (U+FFFC) in the plain text so it moves with the words around it.
/// </summary>
internal sealed class RichTextTags
{
    public const char SpriteCharacter = '\uFFFC';
    private const int MaxTagLength = 64;

    private readonly record struct Span(int tagStart, int tagLength, int parent);

    private readonly List<Span> spans = [];
    private readonly Dictionary<int, (int start, int length)> sprites = [];
    private string raw = "";
    private int[] spanOfChar = [];
    private int[] plainAtRaw = [];
    private char[] plain = [];

    /// <summary>The text without its tags.</summary>
    public ReadOnlySpan<char> Plain => plain.AsSpan(0, PlainLength);

    public int PlainLength { get; private set; }

    /// <summary>Splits <paramref name="text"/> into plain characters and tags; with <paramref name="parseTags"/> false every character is plain.</summary>
    public void Parse(string text, bool parseTags)
    {
        raw = text;
        spans.Clear();
        sprites.Clear();
        if (plain.Length < text.Length + 1)
        {
            plain = new char[text.Length + 1];
            spanOfChar = new int[text.Length + 1];
            plainAtRaw = new int[text.Length + 1];
        }
        int length = 0;
        int open = -1;
        for (int i = 0; i < text.Length; i++)
        {
            plainAtRaw[i] = length;
            if (parseTags && text[i] == '<')
            {
                int tagLength = MatchTag(text, i, out var kind);
                if (kind == TagKind.ColorOpen)
                {
                    spans.Add(new Span(i, tagLength, open));
                    open = spans.Count - 1;
                }
                else if (kind == TagKind.ColorClose)
                {
                    if (open >= 0) open = spans[open].parent;
                    else Log.Warning($"Rich text: stray </color> at {i} ignored in \"{text}\"");
                }
                else if (kind == TagKind.Sprite)
                {
                    sprites[length] = (i, tagLength);
                    spanOfChar[length] = open;
                    plain[length++] = SpriteCharacter;
                }
                if (kind != TagKind.None)
                {
                    for (int j = 1; j < tagLength; j++) plainAtRaw[i + j] = length;
                    i += tagLength - 1;
                    continue;
                }
            }
            spanOfChar[length] = open;
            plain[length++] = text[i];
        }
        plainAtRaw[text.Length] = length;
        PlainLength = length;
    }

    /// <summary>The plain-text index of a character of the tagged text (a tag maps to the letter after it).</summary>
    public int PlainIndexOf(int rawIndex) => plainAtRaw[Math.Clamp(rawIndex, 0, raw.Length)];

    /// <summary>Writes plain character <paramref name="plainIndex"/> as <paramref name="c"/>, first opening and closing colour tags so it sits inside exactly the colours it had.</summary>
    public void Write(StringBuilder output, ref TagState state, int plainIndex, char c)
    {
        int target = spanOfChar[plainIndex];
        if (target != state.innermost) Reconcile(output, ref state, target);
        if (c == SpriteCharacter && sprites.TryGetValue(plainIndex, out var sprite))
            output.Append(raw, sprite.start, sprite.length);
        else
            output.Append(c);
    }

    /// <summary>Closes every colour still open, so the written piece is a complete rich text on its own.</summary>
    public void CloseAll(StringBuilder output, ref TagState state) => Reconcile(output, ref state, -1);

    private void Reconcile(StringBuilder output, ref TagState state, int target)
    {
        // Close open spans until the open chain is an ancestor of the target, then open the rest.
        int open = state.innermost;
        while (open >= 0 && !IsAncestorOrSelf(open, target))
        {
            output.Append("</color>");
            open = spans[open].parent;
        }
        Open(output, target, open);
        state.innermost = target;
    }

    private void Open(StringBuilder output, int span, int alreadyOpen)
    {
        if (span == alreadyOpen) return;
        Open(output, spans[span].parent, alreadyOpen);
        output.Append(raw, spans[span].tagStart, spans[span].tagLength);
    }

    private bool IsAncestorOrSelf(int ancestor, int span)
    {
        for (int s = span; s >= 0; s = spans[s].parent)
            if (s == ancestor) return true;
        return false;
    }

    private enum TagKind { None, ColorOpen, ColorClose, Sprite }

    private static int MatchTag(string text, int start, out TagKind kind)
    {
        kind = TagKind.None;
        // Tags are short: looking a bounded distance ahead keeps a text full of stray '<' linear.
        int window = Math.Min(MaxTagLength, text.Length - start - 1);
        int close = window <= 0 ? -1 : text.IndexOf('>', start + 1, window);
        if (close < 0) return 0;
        var tag = text.AsSpan(start, close - start + 1);
        if (tag[1..].IndexOf('<') >= 0) return 0;
        if (tag.Equals("</color>", StringComparison.OrdinalIgnoreCase)) kind = TagKind.ColorClose;
        else if (tag.StartsWith("<color=", StringComparison.OrdinalIgnoreCase) && tag.Length > 8) kind = TagKind.ColorOpen;
        else if (tag.StartsWith("<sprite=", StringComparison.OrdinalIgnoreCase) && tag.Length > 9 && IsDigits(tag[8..^1])) kind = TagKind.Sprite;
        return kind == TagKind.None ? 0 : tag.Length;
    }

    private static bool IsDigits(ReadOnlySpan<char> s)
    {
        foreach (char c in s)
            if (c < '0' || c > '9') return false;
        return true;
    }
}
