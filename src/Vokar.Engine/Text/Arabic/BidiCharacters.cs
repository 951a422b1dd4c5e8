/*
 * Maps characters to the bidi types from which BidiResolver works out levels and visual order.
 * Classify(char) tests fixed ranges and single characters first, hands ASCII and the Arabic block
 * to their own helpers, and asks the Unicode category only for what is left. Classify(Rune) does
 * the same for surrogate pairs. The types are raw: context, such as a digit after an Arabic
 * letter, is applied later by the resolver. ClosingBracket and IsClosingBracket must agree on the
 * same three pairs, because the resolver pushes an opener's closer and matches it against later
 * closers. The class holds no state.
 */
using System.Globalization;
using System.Text;

namespace Vokar.Engine.Text;

/// <summary>Bidi types, mirrored glyphs and bracket pairs of characters.</summary>
internal static class BidiCharacters
{
    /// <summary>The bidi type of a character.</summary>
    public static BidiClass Classify(char c)
    {
        if (c < 0x80) return ClassifyAscii(c);
        // A mark must be NSM rather than R, since the resolver gives it the type of the character
        // before it.
        if (c >= 0x0590 && c <= 0x05FF) return IsMark(c) ? BidiClass.NSM : BidiClass.R;
        if (c >= 0x0600 && c <= 0x06FF) return ClassifyArabic(c);
        if (c >= 0x0700 && c <= 0x08FF) return IsMark(c) ? BidiClass.NSM : BidiClass.AL;
        if (c >= 0xFB1D && c <= 0xFB4F) return IsMark(c) ? BidiClass.NSM : BidiClass.R;
        // These two ornate parentheses are neutral and Mirror swaps them, but ClosingBracket does
        // not list them, so they resolve as plain neutrals and not as a bracket pair.
        if (c >= 0xFB50 && c <= 0xFDFF) return c is '\uFD3E' or '\uFD3F' ? BidiClass.ON : BidiClass.AL;
        // The range stops before U+FEFF, a format character, which falls through to the category
        // lookup and becomes BN.
        if (c >= 0xFE70 && c <= 0xFEFE) return BidiClass.AL;
        // These cases must come before the category lookup, which would answer differently for
        // many of them: U+00A0 would be WS instead of CS, and U+200E would be BN instead of a
        // strong L.
        switch (c)
        {
            case '\u00A0': case '\u202F': return BidiClass.CS;
            case '\u00B2': case '\u00B3': case '\u00B9': return BidiClass.EN;
            case '\u00A2': case '\u00A3': case '\u00A4': case '\u00A5': case '\u00B0': case '\u00B1':
            case '\u2030': case '\u2031': case '\u2032': case '\u2033': case '\u2034':
                return BidiClass.ET;
            case '\u2212': return BidiClass.ES;
            case '\u200E': return BidiClass.L;
            case '\u200F': return BidiClass.R;
            case '\u2028': return BidiClass.WS;
            case '\u2029': return BidiClass.B;
            case '\uFFFC': return BidiClass.ON;
        }
        // As ET, a currency sign next to a European digit joins the number; its category alone
        // would make it ON.
        if (c >= 0x20A0 && c <= 0x20CF) return BidiClass.ET;
        if (c >= 0x2000 && c <= 0x200A) return BidiClass.WS;
        // An unpaired surrogate half has a category of its own and ends up as ON.
        return CharUnicodeInfo.GetUnicodeCategory(c) switch
        {
            UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark => BidiClass.NSM,
            UnicodeCategory.Format or UnicodeCategory.Control => BidiClass.BN,
            UnicodeCategory.SpaceSeparator => BidiClass.WS,
            UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter
                or UnicodeCategory.ModifierLetter or UnicodeCategory.OtherLetter or UnicodeCategory.SpacingCombiningMark
                or UnicodeCategory.DecimalDigitNumber or UnicodeCategory.LetterNumber or UnicodeCategory.PrivateUse => BidiClass.L,
            _ => BidiClass.ON,
        };
    }

    /// <summary>The bidi type of a character outside the basic plane (emoji are neutral, letters left-to-right).</summary>
    public static BidiClass Classify(Rune rune)
    {
        if (rune.IsBmp) return Classify((char)rune.Value);
        // Both ranges are tested before the category, because a letter in them would otherwise
        // count as OtherLetter and come out as L.
        if (rune.Value >= 0x10800 && rune.Value <= 0x10FFF) return BidiClass.R;
        if (rune.Value >= 0x1E800 && rune.Value <= 0x1EFFF) return BidiClass.AL;
        return Rune.GetUnicodeCategory(rune) switch
        {
            UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark => BidiClass.NSM,
            UnicodeCategory.Format => BidiClass.BN,
            UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter
                or UnicodeCategory.ModifierLetter or UnicodeCategory.OtherLetter or UnicodeCategory.SpacingCombiningMark
                or UnicodeCategory.DecimalDigitNumber or UnicodeCategory.LetterNumber or UnicodeCategory.PrivateUse => BidiClass.L,
            _ => BidiClass.ON,
        };
    }

    /// <summary>Whether the character is a strong right-to-left letter (Arabic, Hebrew...).</summary>
    public static bool IsStrongRightToLeft(char c) => Classify(c) is BidiClass.R or BidiClass.AL;

    /// <summary>The glyph drawn for a character in a right-to-left run: brackets and similar pairs swap.</summary>
    public static char Mirror(char c) => c switch
    {
        '(' => ')', ')' => '(',
        '[' => ']', ']' => '[',
        '{' => '}', '}' => '{',
        '<' => '>', '>' => '<',
        '\u00AB' => '\u00BB', '\u00BB' => '\u00AB',
        '\u2039' => '\u203A', '\u203A' => '\u2039',
        '\u2264' => '\u2265', '\u2265' => '\u2264',
        '\uFD3E' => '\uFD3F', '\uFD3F' => '\uFD3E',
        _ => c,
    };

    /// <summary>The closing bracket of an opening one, or zero when the character opens no bracket pair.</summary>
    public static char ClosingBracket(char c) => c switch
    {
        '(' => ')',
        '[' => ']',
        '{' => '}',
        _ => '\0',
    };

    /// <summary>Whether the character closes a bracket pair.</summary>
    public static bool IsClosingBracket(char c) => c is ')' or ']' or '}';

    /// <summary>
    /// Spacing combining marks are left out, so Classify treats them as L in the category lookup.
    /// </summary>
    private static bool IsMark(char c) =>
        CharUnicodeInfo.GetUnicodeCategory(c) is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark;

    private static BidiClass ClassifyAscii(char c)
    {
        if (c >= '0' && c <= '9') return BidiClass.EN;
        if ((c >= 'A' && c <= 'Z') || (c >= 'a' && c <= 'z')) return BidiClass.L;
        // The named control characters must precede the "< ' '" arm, which takes the remaining
        // ones as BN. CS lets "12:30" stay one number: the colon has EN on both sides and becomes
        // EN.
        return c switch
        {
            '+' or '-' => BidiClass.ES,
            '#' or '$' or '%' => BidiClass.ET,
            ',' or '.' or '/' or ':' => BidiClass.CS,
            '\t' or '\u000B' or '\u001F' => BidiClass.S,
            '\n' or '\r' or '\u001C' or '\u001D' or '\u001E' => BidiClass.B,
            ' ' or '\u000C' => BidiClass.WS,
            < ' ' or '\u007F' => BidiClass.BN,
            _ => BidiClass.ON,
        };
    }

    private static BidiClass ClassifyArabic(char c)
    {
        // There is no lower bound here, so the caller must pass only U+0600 to U+06FF.
        if (c <= '\u0605') return BidiClass.AN;
        if (c >= '\u0660' && c <= '\u0669') return BidiClass.AN;
        // Unlike U+0660 to U+0669, these digits start as EN, so they turn into AN only when the
        // last strong letter before them is Arabic.
        if (c >= '\u06F0' && c <= '\u06F9') return BidiClass.EN;
        if (ArabicLetters.IsTashkeel(c)) return BidiClass.NSM;
        // U+060C between two AN digits becomes AN and joins them, whereas U+066A joins only EN
        // neighbours and otherwise turns neutral.
        return c switch
        {
            '\u0606' or '\u0607' or '\u060E' or '\u060F' or '\u06DE' or '\u06E9' => BidiClass.ON,
            '\u0609' or '\u060A' or '\u066A' => BidiClass.ET,
            '\u060C' => BidiClass.CS,
            '\u066B' or '\u066C' or '\u06DD' => BidiClass.AN,
            _ when IsMark(c) => BidiClass.NSM,
            _ => BidiClass.AL,
        };
    }
}
