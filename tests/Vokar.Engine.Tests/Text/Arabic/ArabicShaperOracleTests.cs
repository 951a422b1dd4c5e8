using System.Text;
using System.Text.RegularExpressions;
using Vokar.Engine.Text;
using Xunit.Abstractions;

namespace Vokar.Engine.Tests.Text.Arabic;

/// <summary>
/// Checks our presentation forms against HarfBuzz shaping the same text with the fonts the game
/// ships: each of our output characters is mapped through the font's cmap and the glyph ids must
/// equal HarfBuzz's, in visual order. HarfBuzz runs with the font's default features: DejaVu Sans
/// forms plain lam-alef through its required ligatures and the hamza and madda lam-alefs through its
/// standard ones, and has no other letter ligatures, so any further ligature would show up here as a
/// mismatch. Three differences are not faults and are evened out on both sides: an isolated form may
/// be drawn with the letter's own glyph (HarfBuzz keeps the nominal glyph when the font's isolated
/// form is a copy of it); the font stacks shadda and a vowel into one mark glyph that has no code
/// point, which counts as the two marks; and marks on one letter may come in either order (HarfBuzz
/// sorts them by combining class).
/// </summary>
public partial class ArabicShaperOracleTests(ITestOutputHelper output)
{
    private static readonly string[] Samples =
    [
        // Every basic letter at the start, in the middle and at the end of a word.
        "ابتثجحخدذرزسشصضطظعغفقكلمنهوي", "بابتبثبجبحبخبدبذبربزبسبشبصبضبطبظبعبغبفبقبكبلبمبنبهبوبيب",
        "ءآأؤإئةى", "بءبآبأبؤبإبئبةبىب", "ىب بىب", "لا لأ لإ لآ بلا بلأ بلإ بلآ", "لَا لْأَ بِلَا", "لا لا لا",
        "مدرسة", "الكتاب", "السلام عليكم", "مرحبا بك في لعبة الكلمات!", "حيوان نبات جماد بلاد اسم",
        "قطة، كلب، أسد؟", "ابدأ اللعب الآن.", "شكرا جزيلا", "إعادة المحاولة", "لا توجد عملات كافية",
        "بـ ـب بـب ـــ", "مـــرحبا",
        // Tashkeel.
        "بِسْمِ اللَّهِ الرَّحْمَٰنِ الرَّحِيمِ", "كَتَبَ الطَّالِبُ الدَّرْسَ", "مُحَمَّدٌ", "سَلَامٌ", "ذٰلِكَ",
        // Persian and Urdu letters.
        "پدر", "چای", "ژاله", "گربه", "کتاب", "یک", "پیچ", "گچ", "بپب بچب بژب بگب بکب بیب", "می\u200Cخواهم",
        "ٹوپی", "ڈاک", "ڑ بڑ", "ھ بھب", "ڤ بڤب", "ڭ بڭب", "ۆ بۆ ۇ بۇ ۈ بۈ ۋ بۋ", "ې بېب", "ں بں",
        // Mixed lines, compared word by word.
        "اربح 100 نقطة", "مرحبا Vokar (اليوم)", "الوقت: 12:30", "<color=#FF0000>سلام</color> عليكم <sprite=2>", "لديك ٣ قلوب",
    ];

    public static TheoryData<string> Fonts => new() { "DejaVuSans.ttf", "DejaVuSans-Bold.ttf" };

    [Theory]
    [MemberData(nameof(Fonts))]
    public void BuiltInSamplesMatchHarfBuzz(string fontFile)
    {
        using var reference = OpenFont(fontFile);
        var failures = new List<string>();
        var counts = new Counts();
        foreach (var sample in Samples)
        {
            Check(reference, sample, tashkeel: true, failures, counts);
            Check(reference, sample, tashkeel: false, failures, counts);
        }
        output.WriteLine($"{fontFile}: {Samples.Length} samples, {counts}");
        Assert.True(counts.units > 0);
        Assert.True(failures.Count == 0, string.Join("\n", failures.Take(30)));
    }

    [Theory]
    [MemberData(nameof(Fonts))]
    public void EveryShippedArabicTextMatchesHarfBuzz(string fontFile)
    {
        var root = GameArabicTexts.RepositoryRoot();
        var game = GameArabicTexts.Collect(root);
        output.WriteLine($"{game.textFiles} text files, {game.contentFiles} content files, {game.texts.Count} Arabic texts");
        Assert.True(game.problems.Count == 0, string.Join("\n", game.problems));
        if (game.texts.Count == 0)
        {
            output.WriteLine("No Arabic texts shipped yet: nothing to compare.");
            return;
        }
        using var reference = OpenFont(fontFile);
        var failures = new List<string>();
        var counts = new Counts();
        foreach (var (file, text) in game.texts.Distinct())
        {
            int before = failures.Count;
            Check(reference, text, tashkeel: true, failures, counts);
            for (int i = before; i < failures.Count; i++) failures[i] = file + ": " + failures[i];
        }
        output.WriteLine($"{fontFile}: {counts}");
        Assert.True(failures.Count == 0, $"{failures.Count} mismatches:\n" + string.Join("\n", failures.Take(30)));
    }

    [Theory]
    [MemberData(nameof(Fonts))]
    public void EveryShippedArabicTextCanBeDrawnWithTheFont(string fontFile)
    {
        var game = GameArabicTexts.Collect(GameArabicTexts.RepositoryRoot());
        using var reference = OpenFont(fontFile);
        var missing = new List<string>();
        foreach (var (file, text) in game.texts.Distinct())
        {
            string shaped = Tags().Replace(ArabicShaper.Shape(text, tashkeel: true, arabicNumbers: false), "");
            var absent = shaped.Where(c => !char.IsWhiteSpace(c) && !char.IsControl(c) && reference.Glyph(c) == 0).Distinct().ToList();
            if (absent.Count > 0)
                missing.Add($"{file}: \"{text}\" needs {string.Join(" ", absent.Select(c => $"U+{(int)c:X4}"))}");
        }
        output.WriteLine($"{fontFile}: {game.texts.Count} Arabic texts checked against the cmap");
        Assert.True(missing.Count == 0, $"{missing.Count} texts with characters {fontFile} cannot draw:\n" + string.Join("\n", missing.Take(30)));
    }

    [Theory]
    [MemberData(nameof(Fonts))]
    public void TheFontHasEveryFormWeWriteForTheLettersItHas(string fontFile)
    {
        using var reference = OpenFont(fontFile);
        var missing = new List<string>();
        var absentLetters = new List<char>();
        for (char letter = '\u0621'; letter <= '\u06FF'; letter++)
        {
            if (ArabicLetters.GetJoiningType(letter) is not (JoiningType.Dual or JoiningType.Right) && letter != '\u0621') continue;
            if (reference.Glyph(letter) == 0) { absentLetters.Add(letter); continue; }
            // Isolated, initial, medial and final, with tatweel as the neighbour.
            foreach (var word in new[] { $"{letter}", $"{letter}\u0640", $"\u0640{letter}\u0640", $"\u0640{letter}" })
                foreach (char c in ArabicShaper.Shape(word, new ArabicShapingOptions { richText = false }))
                    if (reference.Glyph(c) == 0) missing.Add($"{letter} (U+{(int)letter:X4}) in \"{word}\" -> U+{(int)c:X4}");
        }
        output.WriteLine($"{fontFile}: letters the font lacks altogether: {string.Join(" ", absentLetters.Select(c => $"U+{(int)c:X4}"))}");
        Assert.True(missing.Count == 0, string.Join("\n", missing));
    }

    private sealed class Counts
    {
        public int wholeLines, words, units, withoutArabic;
        public override string ToString() => $"{units} runs compared ({wholeLines} whole lines, {words} words of mixed lines), {withoutArabic} texts without Arabic letters";
    }

    private static HarfBuzzReference OpenFont(string fontFile)
    {
        var path = Path.Combine(GameArabicTexts.RepositoryRoot(), "src", "Vokar.Game", "assets", "fonts", fontFile);
        return new HarfBuzzReference(path) { Name = fontFile };
    }

    private static void Check(HarfBuzzReference reference, string text, bool tashkeel, List<string> failures, Counts counts)
    {
        string plain = Tags().Replace(text, m => m.Value.StartsWith("<sprite", StringComparison.OrdinalIgnoreCase) ? " " : "");
        if (!GameArabicTexts.HasArabic(plain)) { counts.withoutArabic++; return; }
        foreach (var line in plain.Split('\n'))
        {
            string trimmed = line.TrimEnd('\r');
            if (IsPlainRightToLeft(trimmed))
            {
                counts.wholeLines++;
                Compare(reference, trimmed, tashkeel, failures, counts);
                continue;
            }
            // Mixed lines: HarfBuzz does no bidi, so compare each Arabic word, which no joining crosses.
            foreach (Match word in ArabicWord().Matches(trimmed))
            {
                counts.words++;
                Compare(reference, word.Value, tashkeel, failures, counts);
            }
        }
    }

    private static void Compare(HarfBuzzReference reference, string unit, bool tashkeel, List<string> failures, Counts counts)
    {
        counts.units++;
        var options = new ArabicShapingOptions { tashkeel = tashkeel, richText = false, direction = TextDirection.RightToLeft };
        string ours = ArabicShaper.Shape(unit, options);
        string input = tashkeel ? unit : new string(unit.Where(c => !ArabicLetters.IsTashkeel(c)).ToArray());
        var expected = Canonical(reference, reference.ShapeRightToLeft(input));
        var actual = Canonical(reference, ours.Select(reference.Glyph).ToArray());
        if (!expected.SequenceEqual(actual))
            failures.Add($"[{reference.Name}, tashkeel {tashkeel}] \"{unit}\": ours {ArabicShaperTests.Escape(ours)} -> [{string.Join(",", actual)}], HarfBuzz [{string.Join(",", expected)}]");
    }

    private static readonly Dictionary<string, GlyphEquivalents> equivalents = [];

    /// <summary>Stacked-mark glyphs as their marks, isolated-form glyphs as the letter's own glyph, and each run of marks in one order.</summary>
    private static uint[] Canonical(HarfBuzzReference reference, uint[] glyphs)
    {
        GlyphEquivalents known;
        lock (equivalents)
        {
            if (!equivalents.TryGetValue(reference.Name, out known!))
                equivalents[reference.Name] = known = GlyphEquivalents.Find(reference);
        }
        var result = new List<uint>(glyphs.Length + 2);
        foreach (uint glyph in glyphs)
        {
            if (known.stackedMarks.TryGetValue(glyph, out var marks)) result.AddRange(marks);
            else result.Add(known.nominal.TryGetValue(glyph, out var nominal) ? nominal : glyph);
        }
        for (int i = 0; i < result.Count; i++)
        {
            if (!reference.IsZeroWidth(result[i])) continue;
            int end = i;
            while (end < result.Count && reference.IsZeroWidth(result[end])) end++;
            result.Sort(i, end - i, null);
            i = end - 1;
        }
        return result.ToArray();
    }

    private sealed class GlyphEquivalents
    {
        public readonly Dictionary<uint, uint> nominal = [];
        public readonly Dictionary<uint, uint[]> stackedMarks = [];

        public static GlyphEquivalents Find(HarfBuzzReference reference)
        {
            var found = new GlyphEquivalents();
            for (char letter = '\u0620'; letter <= '\u06FF'; letter++)
            {
                string isolated = ArabicShaper.Shape(letter.ToString(), new ArabicShapingOptions { richText = false });
                if (isolated.Length != 1 || isolated[0] == letter) continue;
                uint formGlyph = reference.Glyph(isolated[0]);
                uint letterGlyph = reference.Glyph(letter);
                if (formGlyph != 0 && letterGlyph != 0 && formGlyph != letterGlyph) found.nominal[formGlyph] = letterGlyph;
            }
            // Shadda with a vowel on a tatweel: a lone zero-width glyph that is neither mark is their stack.
            uint shadda = reference.Glyph('\u0651');
            for (char vowel = '\u064B'; vowel <= '\u0652'; vowel++)
            {
                if (vowel == '\u0651') continue;
                uint vowelGlyph = reference.Glyph(vowel);
                foreach (var glyph in reference.ShapeRightToLeft("\u0640\u0651" + vowel))
                    if (reference.IsZeroWidth(glyph) && glyph != shadda && glyph != vowelGlyph && glyph != 0)
                        found.stackedMarks[glyph] = [shadda, vowelGlyph];
            }
            return found;
        }
    }

    /// <summary>A line HarfBuzz orders exactly as the bidi rules do: Arabic letters, marks, blanks and punctuation that neither mirrors nor touches numbers.</summary>
    private static bool IsPlainRightToLeft(string line)
    {
        foreach (char c in line)
        {
            bool arabic = c >= '\u0600' && c <= '\u06FF' && !(c >= '\u0660' && c <= '\u066C') && !(c >= '\u06F0' && c <= '\u06F9');
            if (!arabic && c != ' ' && c != '\u200C' && c != '\u200D' && ".!:;،؟؛\"'".IndexOf(c) < 0) return false;
        }
        return true;
    }

    [GeneratedRegex(@"<color=[^<>]*>|</color>|<sprite=\d+>", RegexOptions.IgnoreCase)]
    private static partial Regex Tags();

    // Runs of Arabic letters, marks, tatweel and joiners; digits and punctuation end a word.
    [GeneratedRegex(@"[\u0621-\u065F\u066E-\u06D3\u06D5-\u06ED\u06FA-\u06FF\u200C\u200D]+")]
    private static partial Regex ArabicWord();
}
