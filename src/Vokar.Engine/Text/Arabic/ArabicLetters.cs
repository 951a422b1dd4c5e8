using System.Globalization;

namespace Vokar.Engine.Text;

/// <summary>
/// Joining behaviour and presentation forms of the Arabic-script letters, indexed by code point.
/// Forms are Arabic Presentation Forms-B for the basic letters and Forms-A for the Persian, Urdu and
/// other extended letters; a zero form means Unicode has no code point for it.
/// </summary>
internal static class ArabicLetters
{
    private const int First = 0x0600;
    private const int Last = 0x06FF;

    private readonly struct Forms(char isolated, char final, char initial, char medial)
    {
        public readonly char isolated = isolated, final = final, initial = initial, medial = medial;
    }

    private static readonly JoiningType[] joining = BuildJoining();
    private static readonly Forms[] forms = BuildForms();

    public const char Lam = '\u0644';
    public const char Tatweel = '\u0640';

    /// <summary>The joining type of any character (non-Arabic marks are transparent, everything else unknown does not join).</summary>
    public static JoiningType GetJoiningType(char c)
    {
        if (c >= First && c <= Last) return joining[c - First];
        if (c == '\u200D') return JoiningType.Causing;
        if (c == '\u200C') return JoiningType.NonJoining;
        var category = CharUnicodeInfo.GetUnicodeCategory(c);
        return category is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark or UnicodeCategory.Format
            ? JoiningType.Transparent
            : JoiningType.NonJoining;
    }

    /// <summary>The presentation form for a letter in the given position, or the letter itself when Unicode has none.</summary>
    public static char GetForm(char c, bool joinsBefore, bool joinsAfter)
    {
        if (c < First || c > Last) return c;
        var f = forms[c - First];
        char form = (joinsBefore, joinsAfter) switch
        {
            (true, true) => f.medial,
            (true, false) => f.final,
            (false, true) => f.initial,
            _ => f.isolated,
        };
        return form == '\0' ? c : form;
    }

    /// <summary>The lam-alef ligature for lam followed by <paramref name="alef"/>, or zero when it is no alef that ligates.</summary>
    public static char GetLamAlef(char alef, bool joinsBefore) => alef switch
    {
        '\u0622' => joinsBefore ? '\uFEF6' : '\uFEF5',
        '\u0623' => joinsBefore ? '\uFEF8' : '\uFEF7',
        '\u0625' => joinsBefore ? '\uFEFA' : '\uFEF9',
        '\u0627' => joinsBefore ? '\uFEFC' : '\uFEFB',
        _ => '\0',
    };

    /// <summary>Whether a character is one of the diacritics dropped when tashkeel is not kept.</summary>
    public static bool IsTashkeel(char c) =>
        (c >= '\u0610' && c <= '\u061A') || (c >= '\u064B' && c <= '\u065F') || c == '\u0670'
        || (c >= '\u06D6' && c <= '\u06DC') || (c >= '\u06DF' && c <= '\u06E4')
        || c == '\u06E7' || c == '\u06E8' || (c >= '\u06EA' && c <= '\u06ED');

    private static JoiningType[] BuildJoining()
    {
        var t = new JoiningType[Last - First + 1];
        void Set(int from, int to, JoiningType type)
        {
            for (int c = from; c <= to; c++) t[c - First] = type;
        }
        const JoiningType R = JoiningType.Right, D = JoiningType.Dual, T = JoiningType.Transparent;
        Set(0x0610, 0x061A, T);
        Set(0x0620, 0x0620, D);
        Set(0x0622, 0x0625, R);
        Set(0x0626, 0x0626, D);
        Set(0x0627, 0x0627, R);
        Set(0x0628, 0x0628, D);
        Set(0x0629, 0x0629, R);
        Set(0x062A, 0x062E, D);
        Set(0x062F, 0x0632, R);
        Set(0x0633, 0x063F, D);
        Set(0x0640, 0x0640, JoiningType.Causing);
        Set(0x0641, 0x0647, D);
        Set(0x0648, 0x0648, R);
        Set(0x0649, 0x064A, D);
        Set(0x064B, 0x065F, T);
        Set(0x066E, 0x066F, D);
        Set(0x0670, 0x0670, T);
        Set(0x0671, 0x0673, R);
        Set(0x0675, 0x0677, R);
        Set(0x0678, 0x0687, D);
        Set(0x0688, 0x0699, R);
        Set(0x069A, 0x06BF, D);
        Set(0x06C0, 0x06C0, R);
        Set(0x06C1, 0x06C2, D);
        Set(0x06C3, 0x06CB, R);
        Set(0x06CC, 0x06CC, D);
        Set(0x06CD, 0x06CD, R);
        Set(0x06CE, 0x06CE, D);
        Set(0x06CF, 0x06CF, R);
        Set(0x06D0, 0x06D1, D);
        Set(0x06D2, 0x06D3, R);
        Set(0x06D5, 0x06D5, R);
        Set(0x06D6, 0x06DC, T);
        Set(0x06DF, 0x06E4, T);
        Set(0x06E7, 0x06E8, T);
        Set(0x06EA, 0x06ED, T);
        Set(0x06EE, 0x06EF, R);
        Set(0x06FA, 0x06FC, D);
        Set(0x06FF, 0x06FF, D);
        return t;
    }

    private static Forms[] BuildForms()
    {
        var f = new Forms[Last - First + 1];
        // Presentation forms come in runs: isolated, final, then initial and medial for dual-joining letters.
        void Dual(int letter, int isolated) =>
            f[letter - First] = new Forms((char)isolated, (char)(isolated + 1), (char)(isolated + 2), (char)(isolated + 3));
        void Right(int letter, int isolated) =>
            f[letter - First] = new Forms((char)isolated, (char)(isolated + 1), '\0', '\0');

        f[0x0621 - First] = new Forms('\uFE80', '\0', '\0', '\0');
        Right(0x0622, 0xFE81);
        Right(0x0623, 0xFE83);
        Right(0x0624, 0xFE85);
        Right(0x0625, 0xFE87);
        Dual(0x0626, 0xFE89);
        Right(0x0627, 0xFE8D);
        Dual(0x0628, 0xFE8F);
        Right(0x0629, 0xFE93);
        Dual(0x062A, 0xFE95);
        Dual(0x062B, 0xFE99);
        Dual(0x062C, 0xFE9D);
        Dual(0x062D, 0xFEA1);
        Dual(0x062E, 0xFEA5);
        Right(0x062F, 0xFEA9);
        Right(0x0630, 0xFEAB);
        Right(0x0631, 0xFEAD);
        Right(0x0632, 0xFEAF);
        Dual(0x0633, 0xFEB1);
        Dual(0x0634, 0xFEB5);
        Dual(0x0635, 0xFEB9);
        Dual(0x0636, 0xFEBD);
        Dual(0x0637, 0xFEC1);
        Dual(0x0638, 0xFEC5);
        Dual(0x0639, 0xFEC9);
        Dual(0x063A, 0xFECD);
        Dual(0x0641, 0xFED1);
        Dual(0x0642, 0xFED5);
        Dual(0x0643, 0xFED9);
        Dual(0x0644, 0xFEDD);
        Dual(0x0645, 0xFEE1);
        Dual(0x0646, 0xFEE5);
        Dual(0x0647, 0xFEE9);
        Right(0x0648, 0xFEED);
        // Alef maksura joins on both sides; its initial and medial forms live in Forms-A.
        f[0x0649 - First] = new Forms('\uFEEF', '\uFEF0', '\uFBE8', '\uFBE9');
        Dual(0x064A, 0xFEF1);

        Right(0x0671, 0xFB50);
        Dual(0x067B, 0xFB52);
        Dual(0x067E, 0xFB56);
        Dual(0x0680, 0xFB5A);
        Dual(0x067A, 0xFB5E);
        Dual(0x067F, 0xFB62);
        Dual(0x0679, 0xFB66);
        Dual(0x06A4, 0xFB6A);
        Dual(0x06A6, 0xFB6E);
        Dual(0x0684, 0xFB72);
        Dual(0x0683, 0xFB76);
        Dual(0x0686, 0xFB7A);
        Dual(0x0687, 0xFB7E);
        Right(0x068D, 0xFB82);
        Right(0x068C, 0xFB84);
        Right(0x068E, 0xFB86);
        Right(0x0688, 0xFB88);
        Right(0x0698, 0xFB8A);
        Right(0x0691, 0xFB8C);
        Dual(0x06A9, 0xFB8E);
        Dual(0x06AF, 0xFB92);
        Dual(0x06B3, 0xFB96);
        Dual(0x06B1, 0xFB9A);
        // Noon ghunna only ever ends a word in Urdu: Unicode gives it isolated and final forms alone.
        f[0x06BA - First] = new Forms('\uFB9E', '\uFB9F', '\0', '\0');
        Dual(0x06BB, 0xFBA0);
        Right(0x06C0, 0xFBA4);
        Dual(0x06C1, 0xFBA6);
        Dual(0x06BE, 0xFBAA);
        Right(0x06D2, 0xFBAE);
        Right(0x06D3, 0xFBB0);
        Dual(0x06AD, 0xFBD3);
        Right(0x06C7, 0xFBD7);
        Right(0x06C6, 0xFBD9);
        Right(0x06C8, 0xFBDB);
        Right(0x06CB, 0xFBDE);
        Right(0x06C5, 0xFBE0);
        Right(0x06C9, 0xFBE2);
        Dual(0x06D0, 0xFBE4);
        Dual(0x06CC, 0xFBFC);
        return f;
    }
}
