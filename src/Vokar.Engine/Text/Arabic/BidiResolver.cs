using System.Globalization;
using System.Text;

namespace Vokar.Engine.Text;

/// <summary>
/// Resolves embedding levels and the visual order of one line of one paragraph: the weak, neutral,
/// bracket-pair and implicit rules of the Unicode bidi algorithm for a single left-to-right or
/// right-to-left paragraph. Explicit embeddings, overrides and isolates are not supported (their
/// controls count as boundary neutrals), which game texts never need.
/// </summary>
internal sealed class BidiResolver
{
    private BidiClass[] original = [];
    private BidiClass[] types = [];
    private byte[] levels = [];
    private int[] order = [];
    private readonly List<(int open, int close)> pairs = [];
    private readonly Stack<(char closer, int index)> openers = new();

    /// <summary>The resolved level of each character of the last line.</summary>
    public ReadOnlySpan<byte> Levels => levels;

    /// <summary>Finds the base direction of a paragraph from its first strong letter; <paramref name="fallback"/> when it has none.</summary>
    public static int FindParagraphLevel(ReadOnlySpan<char> text, int fallback)
    {
        foreach (char c in text)
        {
            var type = BidiCharacters.Classify(c);
            if (type == BidiClass.L) return 0;
            if (type is BidiClass.R or BidiClass.AL) return 1;
        }
        return fallback;
    }

    /// <summary>Resolves <paramref name="text"/> at base level <paramref name="paragraphLevel"/> (0 or 1) and returns, for each visual position, the logical index shown there.</summary>
    public ReadOnlySpan<int> Resolve(ReadOnlySpan<char> text, int paragraphLevel)
    {
        int n = text.Length;
        if (original.Length < n)
        {
            int size = Math.Max(n, original.Length * 2);
            original = new BidiClass[size];
            types = new BidiClass[size];
            levels = new byte[size];
            order = new int[size];
        }
        var sos = paragraphLevel == 1 ? BidiClass.R : BidiClass.L;
        for (int i = 0; i < n; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < n && char.IsLowSurrogate(text[i + 1]))
            {
                original[i] = original[i + 1] = BidiCharacters.Classify(new Rune(text[i], text[i + 1]));
                types[i] = types[i + 1] = original[i];
                i++;
                continue;
            }
            original[i] = BidiCharacters.Classify(text[i]);
            types[i] = original[i];
        }

        ResolveWeak(n, sos);
        ResolveBrackets(text, n, sos);
        ResolveNeutrals(n, sos);
        ResolveImplicit(n, paragraphLevel);
        ResetTrailingWhitespace(n, paragraphLevel);
        Reorder(n, paragraphLevel);
        KeepClustersInOrder(text, n);
        return order.AsSpan(0, n);
    }

    private void ResolveWeak(int n, BidiClass sos)
    {
        // W1: marks (and boundary neutrals standing in for removed controls) take the type before them.
        var previous = sos;
        for (int i = 0; i < n; i++)
        {
            if (types[i] is BidiClass.NSM or BidiClass.BN) types[i] = previous;
            previous = types[i];
        }
        // W2, W3: numbers after Arabic letters are Arabic numbers; Arabic letters then count as R.
        var lastStrong = sos;
        for (int i = 0; i < n; i++)
        {
            var t = types[i];
            if (t is BidiClass.L or BidiClass.R or BidiClass.AL) lastStrong = t;
            else if (t == BidiClass.EN && lastStrong == BidiClass.AL) types[i] = BidiClass.AN;
        }
        for (int i = 0; i < n; i++)
            if (types[i] == BidiClass.AL) types[i] = BidiClass.R;
        // W4: one separator between two numbers of the same kind joins them ("1,250", "12:30").
        for (int i = 1; i + 1 < n; i++)
        {
            var t = types[i];
            var before = types[i - 1];
            var after = types[i + 1];
            if (t == BidiClass.ES && before == BidiClass.EN && after == BidiClass.EN) types[i] = BidiClass.EN;
            else if (t == BidiClass.CS && before == after && before is BidiClass.EN or BidiClass.AN) types[i] = before;
        }
        // W5: terminators next to European numbers belong to them ("50%", "$5").
        for (int i = 0; i < n; i++)
        {
            if (types[i] != BidiClass.ET) continue;
            int end = i;
            while (end < n && types[end] == BidiClass.ET) end++;
            bool touchesNumber = (i > 0 && types[i - 1] == BidiClass.EN) || (end < n && types[end] == BidiClass.EN);
            if (touchesNumber)
                for (int j = i; j < end; j++) types[j] = BidiClass.EN;
            i = end - 1;
        }
        // W6: remaining separators and terminators are neutral; W7: numbers in Latin context are Latin.
        lastStrong = sos;
        for (int i = 0; i < n; i++)
        {
            var t = types[i];
            if (t is BidiClass.ES or BidiClass.ET or BidiClass.CS) types[i] = BidiClass.ON;
            else if (t is BidiClass.L or BidiClass.R) lastStrong = t;
            else if (t == BidiClass.EN && lastStrong == BidiClass.L) types[i] = BidiClass.L;
        }
    }

    private void ResolveBrackets(ReadOnlySpan<char> text, int n, BidiClass sos)
    {
        // N0: a bracket pair takes the paragraph's direction when it encloses such a letter, else the
        // direction of the letters it encloses when the text before it runs the same way.
        pairs.Clear();
        openers.Clear();
        for (int i = 0; i < n; i++)
        {
            if (types[i] != BidiClass.ON) continue;
            char c = text[i];
            char closer = BidiCharacters.ClosingBracket(c);
            if (closer != '\0')
            {
                if (openers.Count == 63) break;
                openers.Push((closer, i));
            }
            else if (BidiCharacters.IsClosingBracket(c))
            {
                foreach (var (expected, index) in openers)
                {
                    if (expected != c) continue;
                    while (openers.Pop().index != index) { }
                    pairs.Add((index, i));
                    break;
                }
            }
        }
        if (pairs.Count == 0) return;
        pairs.Sort((a, b) => a.open.CompareTo(b.open));

        var embedding = sos;
        foreach (var (open, close) in pairs)
        {
            var inside = BidiClass.ON;
            for (int i = open + 1; i < close; i++)
            {
                var strong = StrongOf(types[i]);
                if (strong == BidiClass.ON) continue;
                inside = strong;
                if (strong == embedding) break;
            }
            if (inside == BidiClass.ON) continue;
            var resolved = embedding;
            if (inside != embedding)
            {
                var before = sos;
                for (int i = open - 1; i >= 0; i--)
                {
                    var strong = StrongOf(types[i]);
                    if (strong != BidiClass.ON) { before = strong; break; }
                }
                if (before == inside) resolved = inside;
            }
            SetBracket(open, resolved, n);
            SetBracket(close, resolved, n);
        }
    }

    private void SetBracket(int index, BidiClass type, int n)
    {
        types[index] = type;
        for (int i = index + 1; i < n && original[i] == BidiClass.NSM; i++) types[i] = type;
    }

    private void ResolveNeutrals(int n, BidiClass sos)
    {
        // N1, N2: a run of neutrals between letters of one direction takes it, else the paragraph's.
        for (int i = 0; i < n; i++)
        {
            if (!IsNeutral(types[i])) continue;
            int end = i;
            while (end < n && IsNeutral(types[end])) end++;
            var before = i == 0 ? sos : StrongOf(types[i - 1]);
            var after = end == n ? sos : StrongOf(types[end]);
            var resolved = before == after ? before : sos;
            for (int j = i; j < end; j++) types[j] = resolved;
            i = end - 1;
        }
    }

    private void ResolveImplicit(int n, int paragraphLevel)
    {
        for (int i = 0; i < n; i++)
        {
            var t = types[i];
            if (paragraphLevel == 0)
                levels[i] = t switch { BidiClass.R => 1, BidiClass.AN or BidiClass.EN => 2, _ => 0 };
            else
                levels[i] = t == BidiClass.R ? (byte)1 : (byte)2;
        }
    }

    private void ResetTrailingWhitespace(int n, int paragraphLevel)
    {
        // L1: tabs, and white space before a tab or at the end of the line, sit at the paragraph level.
        bool trailing = true;
        for (int i = n - 1; i >= 0; i--)
        {
            var t = original[i];
            if (t is BidiClass.S or BidiClass.B)
            {
                levels[i] = (byte)paragraphLevel;
                trailing = true;
            }
            else if (trailing && t is BidiClass.WS or BidiClass.BN)
                levels[i] = (byte)paragraphLevel;
            else
                trailing = false;
        }
    }

    private void Reorder(int n, int paragraphLevel)
    {
        // L2: from the highest level down to the lowest odd one, reverse every run at that level or above.
        byte highest = 0;
        byte lowestOdd = 255;
        for (int i = 0; i < n; i++)
        {
            order[i] = i;
            highest = Math.Max(highest, levels[i]);
            if ((levels[i] & 1) == 1) lowestOdd = Math.Min(lowestOdd, levels[i]);
        }
        if (lowestOdd == 255) lowestOdd = (byte)(paragraphLevel | 1);
        for (int level = highest; level >= lowestOdd; level--)
        {
            for (int i = 0; i < n; i++)
            {
                if (levels[order[i]] < level) continue;
                int end = i;
                while (end < n && levels[order[end]] >= level) end++;
                Array.Reverse(order, i, end - i);
                i = end;
            }
        }
    }

    private void KeepClustersInOrder(ReadOnlySpan<char> text, int n)
    {
        // A reversed run must not split surrogate pairs, emoji sequences or flag pairs: such clusters
        // are put back in logical order. Arabic letters keep their marks in front of them, where
        // the font draws a mark over the glyph that follows it.
        if (text.IndexOfAnyInRange('\uD800', '\uDFFF') < 0 && text.IndexOfAny('\u200D', '\uFE0F') < 0) return;
        int[]? visualOf = null;
        for (int start = 0; start < n;)
        {
            int length = StringInfo.GetNextTextElementLength(text[start..n]);
            if (length > 1 && (levels[start] & 1) == 1 && !IsArabic(text[start]) && NeedsOrder(text.Slice(start, length)))
            {
                if (visualOf == null)
                {
                    visualOf = new int[n];
                    for (int v = 0; v < n; v++) visualOf[order[v]] = v;
                }
                int first = visualOf[start + length - 1];
                if (first + length <= n && visualOf[start] == first + length - 1)
                    Array.Reverse(order, first, length);
            }
            start += Math.Max(length, 1);
        }
    }

    private static bool IsArabic(char c) => c >= '\u0600' && c <= '\u08FF';

    private static bool NeedsOrder(ReadOnlySpan<char> cluster)
    {
        foreach (char c in cluster)
            if (char.IsSurrogate(c) || c == '\u200D' || c == '\uFE0F') return true;
        return false;
    }

    private static bool IsNeutral(BidiClass t) => t is BidiClass.ON or BidiClass.WS or BidiClass.S or BidiClass.B or BidiClass.BN;

    /// <summary>The direction a resolved type pulls neutrals towards: numbers count as right-to-left.</summary>
    private static BidiClass StrongOf(BidiClass t) => t switch
    {
        BidiClass.L => BidiClass.L,
        BidiClass.R or BidiClass.AL or BidiClass.EN or BidiClass.AN => BidiClass.R,
        _ => BidiClass.ON,
    };
}
