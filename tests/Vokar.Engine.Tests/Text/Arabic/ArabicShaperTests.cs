using Vokar.Engine.Text;

namespace Vokar.Engine.Tests.Text.Arabic;

public class ArabicShaperTests
{
    // Expected outputs are in visual order (left to right as drawn) and spelled with escapes, since
    // presentation forms look the same as the plain letters in an editor.
    public static TheoryData<string, string> Words => new()
    {
        { "بيت", "\uFE96\uFEF4\uFE91" },                       // initial, medial, final
        { "مدرسة", "\uFE94\uFEB3\uFEAD\uFEAA\uFEE3" },          // dal and reh do not join forward
        { "سلام", "\uFEE1\uFEFC\uFEB3" },                       // lam-alef final, then an isolated meem
        { "لا", "\uFEFB" },
        { "لأن", "\uFEE5\uFEF7" },
        { "إلى", "\uFEF0\uFEDF\uFE87" },                        // alef maksura final
        { "الآن", "\uFEE5\uFEF5\uFE8D" },
        { "بلإ", "\uFEFA\uFE91" },
        { "شيء", "\uFE80\uFEF2\uFEB7" },                        // hamza stands alone
        { "پدر", "\uFEAD\uFEAA\uFB58" },                        // Persian peh
        { "گچ", "\uFB7B\uFB94" },                               // gaf, tcheh
        { "ژاله", "\uFEEA\uFEDF\uFE8D\uFB8A" },                 // jeh
        { "کی", "\uFBFD\uFB90" },                               // keheh, farsi yeh
        { "ڤيلا", "\uFEFC\uFEF4\uFB6C" },                       // veh
        { "بـ", "\u0640\uFE91" },                               // tatweel makes the letter initial
        { "ـب", "\uFE90\u0640" },
        { "بـب", "\uFE90\u0640\uFE91" },
        { "می\u200Cخواهم", "\uFEE2\uFEEB\uFE8D\uFEEE\uFEA7\uFBFD\uFEE3" }, // ZWNJ breaks joining and is dropped
        { "ب\u200Dا", "\uFE8E\uFE91" },                         // ZWJ has no joiner to its left here, alef still final
        { "ب", "\uFE8F" },
        { "بںب", "\uFE90\u06BA\uFE91" },                      // noon ghunna has no medial code point: the letter itself
        { "ابجد", "\uFEAA\uFEA0\uFE91\uFE8D" },
    };

    [Theory]
    [MemberData(nameof(Words))]
    public void WordsTakeTheirContextualForms(string text, string expected)
    {
        Assert.Equal(Escape(expected), Escape(ArabicShaper.Shape(text, tashkeel: true, arabicNumbers: false)));
    }

    public static TheoryData<string, bool, string> Diacritics => new()
    {
        // Marks do not break joining and stay in front of their letter in visual order, where the
        // font draws them over the glyph that follows.
        { "بَيْتٌ", true, "\u064C\uFE96\u0652\uFEF4\u064E\uFE91" },
        { "بَيْتٌ", false, "\uFE96\uFEF4\uFE91" },
        { "محمّد", true, "\uFEAA\u0651\uFEE4\uFEA4\uFEE3" },
        { "محمّد", false, "\uFEAA\uFEE4\uFEA4\uFEE3" },
        { "لَا", true, "\u064E\uFEFB" },                        // a mark between lam and alef keeps the ligature
        { "لَا", false, "\uFEFB" },
        { "سَلَامٌ", false, "\uFEE1\uFEFC\uFEB3" },
        { "هٰذا", true, "\uFE8D\uFEAC\u0670\uFEEB" },           // superscript alef is a diacritic too
        { "هٰذا", false, "\uFE8D\uFEAC\uFEEB" },
    };

    [Theory]
    [MemberData(nameof(Diacritics))]
    public void TashkeelIsKeptOrDropped(string text, bool tashkeel, string expected)
    {
        Assert.Equal(Escape(expected), Escape(ArabicShaper.Shape(text, tashkeel, arabicNumbers: false)));
    }

    private const string Marhaba = "\uFE8E\uFE92\uFEA3\uFEAE\uFEE3";   // مرحبا
    private const string Nuqta = "\uFE94\uFEC4\uFED8\uFEE7";          // نقطة
    private const string Assaa = "\uFE94\uFECB\uFE8E\uFEB4\uFEDF\uFE8D"; // الساعة
    private const string Ahlan = "\uFEFC\uFEEB\uFE83";                // أهلا

    public static TheoryData<string, bool, TextDirection, string> Mixed => new()
    {
        { "مرحبا Vokar", false, TextDirection.Auto, "Vokar " + Marhaba },
        { "أهلا Vokar!", false, TextDirection.Auto, "!Vokar " + Ahlan },
        { "أهلا Vokar!\u200E", false, TextDirection.Auto, "Vokar! " + Ahlan },           // a left-to-right mark keeps "!" with the Latin word
        { "\u200FVokar مرحبا", false, TextDirection.Auto, Marhaba + " Vokar" },          // a right-to-left mark sets the paragraph's direction
        { "مرحبا (Vokar)", false, TextDirection.Auto, "(Vokar) " + Marhaba },
        { "(مرحبا)", false, TextDirection.Auto, "(" + Marhaba + ")" },              // brackets mirror in right-to-left runs
        { "مرحبا [1]", false, TextDirection.Auto, "[1] " + Marhaba },
        { "ab (cd) ف", false, TextDirection.RightToLeft, "\uFED1 ab (cd)" },              // brackets follow the Latin text they sit in
        { "ف (cd)", false, TextDirection.RightToLeft, "(cd) \uFED1" },
        { "مرحبا 🇸🇦", false, TextDirection.Auto, "🇸🇦 " + Marhaba },                       // a flag's two halves stay in order
        { "🇸🇦🇪🇬 مرحبا", false, TextDirection.Auto, Marhaba + " 🇪🇬🇸🇦" },
        { "الساعة 12:30", false, TextDirection.Auto, "12:30 " + Assaa },
        { "الساعة 12:30", true, TextDirection.Auto, "\u0661\u0662:\u0663\u0660 " + Assaa },
        { "1,250 نقطة", false, TextDirection.Auto, Nuqta + " 1,250" },
        { "1,250 نقطة", true, TextDirection.Auto, Nuqta + " \u0661,\u0662\u0665\u0660" },
        { "نقطة -5", false, TextDirection.Auto, "5- " + Nuqta },                  // the sign leads in reading order
        { "نقطة 50%", false, TextDirection.Auto, "%50 " + Nuqta },
        { "نقطة 3 من 10", false, TextDirection.Auto, "10 \uFEE6\uFEE3 3 " + Nuqta },
        { "Score: 10 نقطة", false, TextDirection.Auto, "Score: 10 " + Nuqta },          // Latin paragraph
        { "Score: نقطة 10", false, TextDirection.Auto, "Score: 10 " + Nuqta },          // a number after Arabic letters joins their run
        { "Level 5", false, TextDirection.Auto, "Level 5" },
        { "Level 5", true, TextDirection.Auto, "Level \u0665" },
        { "Go مرحبا now", false, TextDirection.Auto, "Go " + Marhaba + " now" },
        { "Hi مرحبا بك", false, TextDirection.Auto, "Hi \uFEDA\uFE91 " + Marhaba },      // Arabic words inside Latin read right to left together
        { "Vokar مرحبا", false, TextDirection.RightToLeft, Marhaba + " Vokar" },
        { "12:30", false, TextDirection.Auto, "12:30" },
        // Without a letter a paragraph reads left to right: numbers keep their signs where they were written.
        { "-5", false, TextDirection.Auto, "-5" },
        { "5 + 3 = 8", false, TextDirection.Auto, "5 + 3 = 8" },
        { "+25% (2)", false, TextDirection.Auto, "+25% (2)" },
        { "-5", true, TextDirection.Auto, "-\u0665" },
        { "-5", false, TextDirection.RightToLeft, "5-" },
        { "؟مرحبا، Vokar", false, TextDirection.Auto, "Vokar \u060C" + Marhaba + "\u061F" },
        { "مرحبا  ", false, TextDirection.Auto, "  " + Marhaba },                 // trailing blanks stay at the line's end
        { "", false, TextDirection.Auto, "" },
    };

    [Theory]
    [MemberData(nameof(Mixed))]
    public void MixedTextIsOrderedForReading(string text, bool arabicNumbers, TextDirection direction, string expected)
    {
        var options = new ArabicShapingOptions { arabicNumbers = arabicNumbers, direction = direction };
        Assert.Equal(Escape(expected), Escape(ArabicShaper.Shape(text, options)));
    }

    [Fact]
    public void FormsTheFontLacksAreWrittenAsThePlainLetter()
    {
        // A font with the isolated and final forms of beh only, and no lam-alef ligature.
        var options = new ArabicShapingOptions { hasGlyph = c => c is '\uFE8F' or '\uFE90' or '\uFEDF' or '\uFE8E' };
        Assert.Equal(Escape("\uFE90\u0628"), Escape(ArabicShaper.Shape("بب", options)));
        Assert.Equal(Escape("\uFE8E\uFEDF"), Escape(ArabicShaper.Shape("لا", options)));
    }

    private const string Salam = "\uFEE1\uFEFC\uFEB3";               // سلام
    private const string Alaykum = "\uFEE2\uFEDC\uFEF4\uFEE0\uFECB";  // عليكم

    public static TheoryData<string, TextDirection, string> Tagged => new()
    {
        { "<color=#FF0000>سلام</color> عليكم", TextDirection.Auto, Alaykum + " <color=#FF0000>" + Salam + "</color>" },
        // Letters join across a tag, which is invisible.
        { "ب<color=#00FF00>ت</color>ب", TextDirection.Auto, "\uFE90<color=#00FF00>\uFE98</color>\uFE91" },
        { "<sprite=3> نقطة", TextDirection.Auto, Nuqta + " <sprite=3>" },
        { "<color=#FFFFFF>اربح 100 نقطة</color>", TextDirection.Auto, "<color=#FFFFFF>" + Nuqta + " 100 \uFEA2\uFE91\uFEAD\uFE8D</color>" },
        // A colour whose letters land in two places after reordering is written as two spans.
        { "ab <color=#FF0000>cd ف</color>", TextDirection.RightToLeft, "<color=#FF0000>\uFED1 </color>ab <color=#FF0000>cd</color>" },
        { "<color=#FF0000>ب<color=#00FF00>ت</color></color>", TextDirection.Auto, "<color=#FF0000><color=#00FF00>\uFE96</color>\uFE91</color>" },
        // An unclosed colour ends with the text; a stray closing tag is dropped.
        { "<color=#FF0000>ب", TextDirection.Auto, "<color=#FF0000>\uFE8F</color>" },
        { "ب</color>", TextDirection.Auto, "\uFE8F" },
        { "<color=#FF0000></color>ب", TextDirection.Auto, "\uFE8F" },
    };

    [Theory]
    [MemberData(nameof(Tagged))]
    public void TagsStayTagsAroundTheSameLetters(string text, TextDirection direction, string expected)
    {
        var options = new ArabicShapingOptions { direction = direction };
        Assert.Equal(Escape(expected), Escape(ArabicShaper.Shape(text, options)));
    }

    [Fact]
    public void TagsAreTextWhenRichTextIsOff()
    {
        var options = new ArabicShapingOptions { richText = false, direction = TextDirection.LeftToRight };
        Assert.Equal("<color=#FF0000>x</color>", ArabicShaper.Shape("<color=#FF0000>x</color>", options));
    }

    private const string SatrFirst = "\uFEDD\uFEED\uFE83 \uFEAE\uFEC4\uFEB3";  // سطر أول
    private const string SatrSecond = "\uFEE5\uFE8E\uFE9B \uFEAE\uFEC4\uFEB3"; // سطر ثان

    public static TheoryData<string, bool, string> Paragraphs => new()
    {
        { "سطر أول\nسطر ثان", true, SatrSecond + "\n" + SatrFirst },
        { "سطر أول\nسطر ثان", false, SatrFirst + "\n" + SatrSecond },
        { "سطر أول\r\nسطر ثان", false, SatrFirst + "\n" + SatrSecond },
        { "سطر أول\nOne line", false, SatrFirst + "\nOne line" },                 // each paragraph has its own direction
        { "<color=#FF0000>أ\nب</color>", true, "<color=#FF0000>\uFE8F</color>\n<color=#FF0000>\uFE83</color>" },
        { "ب\n", true, "\n\uFE8F" },
    };

    [Theory]
    [MemberData(nameof(Paragraphs))]
    public void ParagraphsAreShapedOneByOne(string text, bool reverseLines, string expected)
    {
        var options = new ArabicShapingOptions { reverseLines = reverseLines };
        Assert.Equal(Escape(expected), Escape(ArabicShaper.Shape(text, options)));
    }

    public static TheoryData<string, int[], bool, string> LabelLines => new()
    {
        { "abcdef", [3], true, "def\nabc\n" },
        { "abcdef", [], true, "abcdef\n" },
        { "ab\ncd", [3], true, "cd\nab\n" },
        { "<color=#FF0000>abcdef</color>", [18], true, "<color=#FF0000>def</color>\n<color=#FF0000>abc</color>\n" },
        { "<color=#FF0000>abcdef</color>", [3], false, "<color=#FF0000>def</color>\n<color=#FF0000>abc</color>\n" },
        { "ab<sprite=1>cd", [2, 3], false, "cd\n<sprite=1>\nab\n" },
    };

    [Theory]
    [MemberData(nameof(LabelLines))]
    public void ReverseLinesPutsTheLabelsLinesBackInReadingOrder(string text, int[] starts, bool startsCountTags, string expected)
    {
        Assert.Equal(expected, ArabicShaper.ReverseLines(text, starts, richText: true, startsCountTags));
    }

    [Fact]
    public void AWrappedVisualStringReadsTopDownAfterReversingItsLines()
    {
        // A label that wraps the visual string "word3 word2 word1" after word3 shows the end of the
        // sentence first; reversing the lines brings the beginning back to the top.
        string visual = ArabicShaper.Shape("سطر أول سطر", tashkeel: true, arabicNumbers: false);
        int breakAt = visual.IndexOf(' ') + 1;
        string fixedText = ArabicShaper.ReverseLines(visual, [breakAt]);
        Assert.Equal(Escape(SatrFirst + "\n" + "\uFEAE\uFEC4\uFEB3 \n"), Escape(fixedText));
    }

    private const string Alyawm = "\uFEE1\uFEEE\uFEF4\uFEDF\uFE8D";  // اليوم

    public static TheoryData<string, string[], string> WrappedLines => new()
    {
        // The second line starts with a Latin word but belongs to an Arabic paragraph, so it still runs right to left.
        { "مرحبا Vokar اليوم", ["Vokar"], " " + Marhaba + "\n" + Alyawm + " Vokar" },
        // Each paragraph has its own direction, kept by all of its lines.
        { "مرحبا\nHello world", ["Hello", "world"], Marhaba + "\nHello \nworld" },
        { "اربح 100 نقطة اليوم", ["\uFEE7"], " 100 \uFEA2\uFE91\uFEAD\uFE8D\n" + Alyawm + " " + Nuqta },
        // A colour open at the break is closed at the end of the line and reopened on the next.
        { "<color=#FF0000>سلام عليكم</color>", ["\uFECB"], "<color=#FF0000> " + Salam + "</color>\n<color=#FF0000>" + Alaykum + "</color>" },
    };

    [Theory]
    [MemberData(nameof(WrappedLines))]
    public void WrappedLinesAreReorderedOneByOne(string text, string[] lineStartsBefore, string expected)
    {
        var options = new ArabicShapingOptions();
        string logical = ArabicShaper.ShapeLogical(text, options);
        var starts = new List<int>();
        foreach (var marker in lineStartsBefore) starts.Add(logical.IndexOf(marker, starts.Count > 0 ? starts[^1] : 0, StringComparison.Ordinal));
        Assert.Equal(Escape(expected), Escape(ArabicShaper.ReorderLines(logical, starts.ToArray(), options)));
    }

    [Fact]
    public void LogicalShapingKeepsOrderAndTags()
    {
        var options = new ArabicShapingOptions { tashkeel = false, arabicNumbers = true };
        Assert.Equal(Escape("<color=#FF0000>\uFEB3\uFEFC\uFEE1</color> \u0661\u0662"), Escape(ArabicShaper.ShapeLogical("<color=#FF0000>سَلامٌ</color> 12", options)));
    }

    public static TheoryData<string, TextDirection> Directions => new()
    {
        { "مرحبا Vokar", TextDirection.RightToLeft },
        { "Vokar مرحبا", TextDirection.LeftToRight },
        { "<color=#FF0000>مرحبا</color>", TextDirection.RightToLeft },   // the tag's letters are not text
        { "12:30 !", TextDirection.Auto },
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void DirectionComesFromTheFirstStrongLetter(string text, TextDirection expected)
    {
        Assert.Equal(expected, ArabicShaper.GetDirection(text));
    }

    /// <summary>Spells every non-ASCII character as \uXXXX so a failure shows which form differs.</summary>
    internal static string Escape(string s)
    {
        var sb = new System.Text.StringBuilder(s.Length * 2);
        foreach (char c in s)
            if (c < 0x80) sb.Append(c);
            else sb.Append($"\\u{(int)c:X4}");
        return sb.ToString();
    }
}
