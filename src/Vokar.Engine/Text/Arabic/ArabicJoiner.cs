namespace Vokar.Engine.Text;

/// <summary>
/// Replaces Arabic letters by their contextual presentation forms, in logical order, and forms the
/// lam-alef ligatures. Joining is decided on the input, so dropped diacritics, zero-width joiners and
/// bidi controls still count as they do in the logical text.
/// </summary>
internal static class ArabicJoiner
{
    /// <summary>Shapes <paramref name="text"/>[start, end) into <paramref name="output"/>, recording each output character's source index.</summary>
    public static void Shape(ReadOnlySpan<char> text, int start, int end, bool keepTashkeel, Func<char, bool>? hasGlyph, ShapingBuffer output)
    {
        int consumedAlef = -1;
        for (int i = start; i < end; i++)
        {
            char c = text[i];
            if (i == consumedAlef) continue;
            if (!keepTashkeel && ArabicLetters.IsTashkeel(c)) continue;
            if (IsInvisibleControl(c) && !JoinsEmoji(text, i, start, end)) continue;

            var type = ArabicLetters.GetJoiningType(c);
            if (type != JoiningType.Dual && type != JoiningType.Right)
            {
                // Hamza and other letters that never join still have an isolated form.
                output.Add(type == JoiningType.NonJoining ? ArabicLetters.GetForm(c, false, false) : c, i);
                continue;
            }

            bool joinsBefore = JoinsBefore(text, start, i);
            if (c == ArabicLetters.Lam)
            {
                int next = NextNonTransparent(text, i, end);
                char ligature = next < end ? ArabicLetters.GetLamAlef(text[next], joinsBefore) : '\0';
                if (ligature != '\0' && (hasGlyph == null || hasGlyph(ligature)))
                {
                    // The ligature stands where the lam was; marks between lam and alef follow it.
                    output.Add(ligature, i);
                    consumedAlef = next;
                    continue;
                }
            }
            bool joinsAfter = type == JoiningType.Dual && JoinsAfter(text, i, end);
            char form = ArabicLetters.GetForm(c, joinsBefore, joinsAfter);
            // A form the font lacks is drawn with the letter itself, which fonts give its isolated shape.
            output.Add(hasGlyph == null || hasGlyph(form) ? form : c, i);
        }
    }

    /// <summary>
    /// Default-ignorable controls with no glyph that are spent here: the joiners, and the explicit
    /// embeddings and isolates the reordering does not support. Direction marks stay for the reordering.
    /// </summary>
    public static bool IsInvisibleControl(char c) =>
        c is '\u200C' or '\u200D' or '\uFEFF' || (c >= '\u202A' && c <= '\u202E') || (c >= '\u2066' && c <= '\u2069');

    /// <summary>The zero-width direction marks (LRM, RLM, ALM): they steer the reordering and are then dropped.</summary>
    public static bool IsDirectionMark(char c) => c is '\u200E' or '\u200F' or '\u061C';

    /// <summary>A zero-width joiner inside an emoji sequence is part of the picture, not a joining control.</summary>
    private static bool JoinsEmoji(ReadOnlySpan<char> text, int index, int start, int end) =>
        text[index] == '\u200D' && index > start && index + 1 < end
        && char.IsSurrogate(text[index - 1]) && char.IsSurrogate(text[index + 1]);

    private static bool JoinsBefore(ReadOnlySpan<char> text, int start, int index)
    {
        for (int j = index - 1; j >= start; j--)
        {
            var type = ArabicLetters.GetJoiningType(text[j]);
            if (type == JoiningType.Transparent) continue;
            return type is JoiningType.Dual or JoiningType.Causing;
        }
        return false;
    }

    private static bool JoinsAfter(ReadOnlySpan<char> text, int index, int end)
    {
        int next = NextNonTransparent(text, index, end);
        if (next >= end) return false;
        return ArabicLetters.GetJoiningType(text[next]) is JoiningType.Dual or JoiningType.Right or JoiningType.Causing;
    }

    private static int NextNonTransparent(ReadOnlySpan<char> text, int index, int end)
    {
        int j = index + 1;
        while (j < end && ArabicLetters.GetJoiningType(text[j]) == JoiningType.Transparent) j++;
        return j;
    }
}
