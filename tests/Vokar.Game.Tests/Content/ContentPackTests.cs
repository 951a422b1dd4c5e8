/*
 * Reads the content and picture files straight from the repository's asset folders and fails when
 * they break the packs' rules. Alphabets() lists the alphabets, Records() loads one pack keyed by
 * letter, and the main test walks alphabet, letter, category and item, gathering problems so that
 * one run reports them together. FirstLetter() decides which letter a title belongs to. Two
 * further tests look at pictures alone: the ones that screens name must exist, and the shipped PNG
 * files must decode at 256 by 256.
 */
using System.Text;
using System.Text.Json.Nodes;
using Quillmaren.Games.Vokar;
using Vokar.Engine;
using Vokar.Engine.Imaging;
using Vokar.Game.Tests.Support;
using Xunit.Abstractions;
using static Quillmaren.Games.Vokar.RemoteDataManager;

namespace Vokar.Game.Tests.Content;

/// <summary>Checks the shipped content packs the way a careful editor would, and prints the coverage table.</summary>
public sealed class ContentPackTests(ITestOutputHelper output)
{
    private static readonly string ContentFolder = Repo.Path("src", "Vokar.Game", "assets", "content");
    private static readonly string PicturesFolder = Repo.Path("src", "Vokar.Game", "assets", "pictures");

    private static List<Alphabet> Alphabets()
    {
        var list = new List<Alphabet>();
        foreach (var node in JsonNode.Parse(File.ReadAllText(Path.Combine(ContentFolder, "alphabets.json")))!.AsArray())
        {
            // Single() throws unless the entry is exactly one char, so a letter written as two
            // chars stops the run instead of joining the problem list.
            list.Add(new Alphabet
            {
                name = node!["name"]!.GetValue<string>(),
                path = node["path"]!.GetValue<string>(),
                letters = node["letters"]!.AsArray().Select(l => l!.GetValue<string>().Single()).ToArray(),
            });
        }
        return list;
    }

    private static Dictionary<string, LetterRecord> Records(Alphabet alphabet)
    {
        var file = Path.Combine(ContentFolder, alphabet.path + ".json");
        var records = new Dictionary<string, LetterRecord>();
        foreach (var (key, value) in JsonNode.Parse(File.ReadAllText(file))!.AsObject())
        {
            // Each value is parsed on its own, so a failure names the record's key. These two
            // asserts end the test at once, unlike the collected problems.
            Assert.True(EngineJson.TryFromJson<LetterRecord>(value!.ToJsonString(), out var record, out var error), $"{alphabet.name}/{key}: {error}");
            // Filed under the record's own letter field, not the JSON property name: two
            // differently named properties that both say "A" fail here.
            Assert.True(records.TryAdd(record!.letter, record), $"{alphabet.name}: letter {record.letter} has two records");
        }
        return records;
    }

    /// <summary>
    /// The letter a word counts under: in Arabic a leading definite article is skipped (as players do:
    /// البرازيل is a ب country) and the hamza forms of alef count as alef.
    /// </summary>
    private static char FirstLetter(string word)
    {
        word = word.TrimStart();
        // البرازيل loses its first two chars and counts under ب, while the bare two-char ال is
        // kept whole, so word[0] still has something to read. A blank word would throw there; the
        // caller skips blank titles first.
        if (word.StartsWith("ال", StringComparison.Ordinal) && word.Length > 2) word = word[2..];
        var c = word[0];
        return c switch
        {
            'أ' or 'إ' or 'آ' or 'ٱ' => 'ا',
            _ => char.ToUpperInvariant(c),
        };
    }

    [Fact]
    public void EveryRecordParsesAndEveryItemStartsWithItsLetterHasAUniqueKeyAndAPicture()
    {
        var problems = new List<string>();
        // Shared by all alphabets, so a key used in one pack may not return in another; the word
        // set below starts afresh for each category of a letter.
        var keys = new HashSet<string>();
        var table = new StringBuilder();
        var alsoNamed = 0;
        foreach (var alphabet in Alphabets())
        {
            var records = Records(alphabet);
            int full = 0, thin = 0, empty = 0;
            table.AppendLine($"{alphabet.name}: letter  name plant animal place thing");
            foreach (var letter in alphabet.letters)
            {
                if (!records.TryGetValue(letter.ToString(), out var record))
                {
                    problems.Add($"{alphabet.name}: no record for {letter}");
                    // A missing record counts as five empty cells, which keeps the totals at five
                    // per letter.
                    empty += 5;
                    continue;
                }
                var counts = new int[5];
                // The category is cast to an index into the five counts, so the enum values from
                // Name to Thing must stay within 0 to 4.
                for (var c = Enums.Category.Name; c <= Enums.Category.Thing; c++)
                {
                    var words = new HashSet<string>();
                    foreach (var item in record.GetItems(c))
                    {
                        counts[(int)c]++;
                        // A blank title has already been counted in its cell, but the remaining
                        // checks are skipped because FirstLetter needs a character.
                        if (string.IsNullOrWhiteSpace(item.title)) { problems.Add($"{alphabet.name}/{letter}/{c}: empty title"); continue; }
                        if (FirstLetter(item.title) != char.ToUpperInvariant(letter)) problems.Add($"{alphabet.name}/{letter}/{c}: '{item.title}' does not start with {letter}");
                        if (!keys.Add(item.uniqueKey)) problems.Add($"{alphabet.name}/{letter}/{c}: duplicate key {item.uniqueKey}");
                        if (!words.Add(item.title)) problems.Add($"{alphabet.name}/{letter}/{c}: duplicate word {item.title}");
                        if (!string.IsNullOrEmpty(item.alsoLetters)) alsoNamed++;
                        // Under A, "AB" is a problem because it repeats A, and so is a letter from
                        // another alphabet; an empty string passes.
                        if (item.alsoLetters.Any(l => l == letter || !alphabet.letters.Contains(l))) problems.Add($"{item.uniqueKey}: also-letters {item.alsoLetters} must be other letters of {alphabet.name}");
                        // Checked before the file lookup because Path.Combine drops the folder
                        // when its second part is rooted, and ".." could reach a file outside it.
                        if (item.url.Contains("..") || Path.IsPathRooted(item.url)) problems.Add($"{item.uniqueKey}: picture address leaves the pictures folder");
                        else if (!File.Exists(Path.Combine(PicturesFolder, item.url))) problems.Add($"{item.uniqueKey}: missing picture {item.url}");
                    }
                }
                // Thin and empty cells only feed the table; they do not fail the test.
                foreach (var n in counts)
                {
                    if (n >= 3) full++;
                    else if (n > 0) thin++;
                    else empty++;
                }
                table.AppendLine($"  {letter}       {string.Join("  ", counts.Select(n => n.ToString().PadLeft(3)))}");
            }
            table.AppendLine($"  cells with 3+ items: {full}, with 1-2: {thin}, empty: {empty}");
        }
        // Written before the asserts so that the table is printed for a failing run too.
        output.WriteLine(table.ToString());
        Assert.Empty(problems);
        // The packs mark a few pictures a child may name with another letter's word; the game must read the mark.
        Assert.True(alsoNamed > 0, "no item carries its also-letters: the field is not read");
    }

    [Fact]
    public void PicturesTheScreensShowAreShippedWhateverThePacksHold()
    {
        // The finish screen, the store and the tutorial take their art from the emoji pictures; a word dropped from
        // a pack must not take one of them along.
        var names = FinishScreensBuilder.OutcomePictures.Concat(StoreScene.PowerUpPictures).Concat(TutorialBuilder.Characters);
        Assert.DoesNotContain(names, n => !File.Exists(Path.Combine(PicturesFolder, n + ".png")));
    }

    [Fact]
    public void EveryShippedPictureDecodesAt256Pixels()
    {
        var bad = new List<string>();
        var files = Directory.EnumerateFiles(PicturesFolder, "*.png", SearchOption.AllDirectories).ToList();
        // Without this, a wrong or empty folder would pass, since the loop would have nothing to
        // check.
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            var result = ImageCodec.Decode(File.ReadAllBytes(file), Path.GetFileName(file));
            if (!result.success) bad.Add($"{file}: {result.error}");
            else if (result.texture!.width != 256 || result.texture.height != 256) bad.Add($"{file}: {result.texture.width}x{result.texture.height}");
        }
        Assert.Empty(bad);
    }
}
