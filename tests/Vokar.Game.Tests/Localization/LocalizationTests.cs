/*
 * Covers text lookup by key and language, the parsing of text sets, labels that follow a language
 * switch, and the completeness of the shipped texts. Most tests use a manager that the constructor
 * creates in a small scene and feeds with SampleSet, whose entries are chosen to trigger fallback,
 * missing text and malformed data. The last test leaves that sample aside: it loads the real text
 * file and scans the game's source for keys. Log assertions read the host's log.
 */
using System.Text.RegularExpressions;
using Orvandel.Localization;
using Vokar.Engine;
using Vokar.Engine.UI;
using Vokar.Game.Tests.Support;

namespace Vokar.Game.Tests.Localization;

public sealed class LocalizationTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private LocalizationManager manager = null!;

    /// <summary>
    /// Three entries are usable and two are malformed. "english_only" forces a fallback from
    /// Arabic, while "only_french" lacks both the current and the default language. Adding or
    /// moving entries changes the count and the index that the malformed-entry test expects.
    /// </summary>
    private static readonly string SampleSet = """
        {"localizedTexts":[
          {"key":"alert_no_coins_title","locals":[{"key":"en","text":"Not enough coins"},{"key":"ar","text":"لا تكفي العملات"}]},
          {"key":"only_french","locals":[{"key":"fr","text":"Bonjour"}]},
          {"key":"english_only","locals":[{"key":"en","text":"Hello"}]},
          {"key":5},
          "not an entry"
        ]}
        """;

    public LocalizationTests()
    {
        host.runtime.scenes.Register("S", scene =>
        {
            manager = scene.CreateObject("Localization").AddComponent<LocalizationManager>();
            manager.defaultLocalizedTextDataSet = LocalizedTextDataSet.Parse(SampleSet, "sample");
        });
        host.runtime.scenes.LoadNow("S");
        host.Step();
    }

    public void Dispose()
    {
        // The manager is destroyed and a step run while the host is still alive, so its teardown
        // happens before the host goes.
        Component.Destroy(manager.gameObject);
        host.Step();
        host.Dispose();
    }

    [Theory]
    [InlineData(null, "ALERT_NO_COINS_TITLE", "Not enough coins")]
    [InlineData("AR", "alert_no_coins_title", "لا تكفي العملات")]
    [InlineData("ar", "english_only", "Hello")]
    [InlineData("en", "unknown_key", null)]
    public void LookupsIgnoreCaseAndFallBackToTheDefaultLanguage(string? stored, string key, string? expected)
    {
        // Null means no language was ever chosen, which must behave like English. Otherwise the
        // switch comes first, and "AR" must work like "ar".
        if (stored != null) manager.Switch(stored);
        Assert.Equal(expected, manager.GetText(key, true));
    }

    [Fact]
    public void ATextWithNeitherLanguageLogsTwoErrorsAndOneFallbackAndReturnsNothing()
    {
        manager.Switch("ar");
        // Earlier log lines are skipped by count, so the comparison below sees only what this
        // lookup wrote. It is exact in order and spacing, including the two spaces before the
        // arrow in the fallback line.
        var before = host.log.Recent().Count;
        Assert.Null(manager.GetText("only_french", true));
        var lines = host.log.Recent().Skip(before).ToArray();
        Assert.Equal(new[]
        {
            (LogLevel.Error, "Localized Text: only_french -> Missing text for local: ar"),
            (LogLevel.Info, "Localized Text: only_french  -> Fallback to default local: en"),
            (LogLevel.Error, "Localized Text: only_french -> Missing text for local: en"),
        }, lines);
        Assert.Null(manager.GetText("only_french", false));
    }

    [Fact]
    public void MalformedEntriesAreSkippedWithALogLine()
    {
        // The numeric key and the bare string are dropped, leaving three. The index in the warning
        // counts from zero, so entry 3 is the one with the numeric key. Text that is not valid
        // JSON gives an empty set instead of an exception.
        Assert.Equal(3, manager.defaultLocalizedTextDataSet!.localizedTexts.Count);
        Assert.True(host.log.Contains("entry 3 of sample is malformed", LogLevel.Warning));
        Assert.Empty(LocalizedTextDataSet.Parse("[not a set", "broken").localizedTexts);
    }

    [Fact]
    public void SwitchPersistsAtOnceAndOnlyEnabledComponentsFollow()
    {
        var label = host.runtime.CreateObject("Title");
        var text = label.AddComponent<Text>();
        var localized = label.AddComponent(new LocalizedText
        {
            locals = { new() { key = "en", text = "Play" }, new() { key = "ar", text = "العب" } },
        });
        host.Step();
        Assert.Equal("Play", text.text); // first run: nothing stored, so the fallback path
        // The label must change during the call itself; no step runs before the check.
        manager.Switch("ar");
        Assert.Equal("العب", text.text);
        // Forces pending preferences to disk so the file can be read back. The key is matched
        // literally, so renaming it would fail here and lose players' stored choice.
        host.runtime.prefs.Flush();
        Assert.Contains("\"PLAYERPREFS_LOCALIZAION_LOCAL\": \"ar\"", File.ReadAllText(host.runtime.prefs.path!));

        localized.enabled = false;
        manager.Switch("en");
        Assert.Equal("العب", text.text);
        localized.enabled = true;
        host.Step();
        Assert.Equal("العب", text.text); // no refresh until the next switch
        // The language is already English, but the label still shows Arabic. Switch must therefore
        // notify components even when the language stays the same; an early return would leave
        // this label stale.
        manager.Switch("en");
        Assert.Equal("Play", text.text);
    }

    // Analytics event and parameter names.
    private static readonly HashSet<string> AnalyticsEventNames = new(StringComparer.Ordinal) { "gameplay_single_player", "gameplay_multiplayer", "finish_state", "friend_matching" };

    [Fact]
    public void TheShippedTextSetHasEnglishAndArabicForEveryKeyTheCodeUses()
    {
        var set = LocalizedTextDataSet.Load(Repo.Path("src", "Vokar.Game", "assets", "texts", "texts.json"));
        // Guards the loop below, which would pass without checking anything if the set were empty.
        Assert.True(set.localizedTexts.Count > 100);
        // Ignores case as lookups do. ToDictionary throws on a repeated key, so two entries
        // differing only in case also fail the test.
        var byKey = set.localizedTexts.ToDictionary(t => t.key, StringComparer.OrdinalIgnoreCase);
        foreach (var entry in set.localizedTexts)
        {
            foreach (var lang in new[] { "en", "ar" })
            {
                Assert.False(string.IsNullOrWhiteSpace(entry.locals.FirstOrDefault(l => l.key == lang)?.text), $"{entry.key} has no {lang} text");
            }
        }
        // Every literal text key in the game's code must exist in the set.
        var keyPattern = new Regex("\"((?:alert|label|letter_picker|matchmaking|multiplayer|game_finish|rewards|chat_msg|button|menu|store|settings|about|profile|tutorial|splash|category|powerup|gameplay|finish|results|top_players|friend)_[a-z0-9_]+)\"");
        // Collected with file names so that one failure lists all the gaps at once.
        var missing = new List<string>();
        foreach (var file in Directory.EnumerateFiles(Repo.Path("src", "Vokar.Game"), "*.cs", SearchOption.AllDirectories))
        {
            // Only complete lower-case literals with a listed prefix are found. Keys under a new
            // prefix go unchecked until it is added to the pattern. A literal such as
            // "store_item_" matches but is skipped below, because its ending is only known at run
            // time.
            foreach (Match m in keyPattern.Matches(File.ReadAllText(file)))
            {
                var key = m.Groups[1].Value;
                if (key.EndsWith('_')) continue; // a prefix that code completes
                if (AnalyticsEventNames.Contains(key)) continue; // same prefix, but no text
                if (!byKey.ContainsKey(key)) missing.Add($"{key} ({System.IO.Path.GetFileName(file)})");
            }
        }
        Assert.Empty(missing);
    }
}
