/*
 * Checks SharedData, which holds the flags, alphabets, texts and dummy players, with the shipped
 * files and with malformed ones. Boot registers a scene whose builder adds the component and fills
 * it through SharedContent.Apply, loads that scene, steps the host once and returns the static
 * Instance. That instance stays in place when a later scene loads, so Dispose destroys the
 * remaining objects before the host goes. The malformed-file test calls the SharedContent loaders
 * directly and needs no scene.
 */
using Orvandel.Transitions;
using Orvandel.Utilities;
using Quillmaren.Games.Vokar;
using Vokar.Engine;
using Vokar.Game.Tests.Support;

namespace Vokar.Game.Tests.Shared;

public sealed class SharedDataTests : IDisposable
{
    private readonly HeadlessHost host = new();

    /// <summary>
    /// GameAssets.Root is static, so it is set again before each test; the data under test is then
    /// the shipped assets, whatever another test pointed it at.
    /// </summary>
    public SharedDataTests() => GameAssets.Root = Repo.Path("src", "Vokar.Game", "assets");

    public void Dispose()
    {
        // Inactive objects are included. An object with several components is found several times,
        // hence Distinct, and ToArray takes a snapshot so that destroying objects cannot disturb
        // the query. The step afterwards gives the destruction a frame to finish.
        foreach (var go in host.runtime.FindObjectsOfType<Component>(true).Select(c => c.gameObject).Distinct().ToArray()) Component.Destroy(go);
        host.Step();
        host.Dispose();
    }

    /// <summary>
    /// The scene name is a parameter so that a test can boot twice. useTransitions is set after
    /// Apply so that Apply cannot overwrite it, and the step after loading lets Start run, which
    /// stores the transition mode.
    /// </summary>
    private SharedData Boot(bool useTransitions = false, string scene = "First")
    {
        host.runtime.scenes.Register(scene, s =>
        {
            var shared = s.CreateObject("SharedData").AddComponent<SharedData>();
            SharedContent.Apply(shared);
            shared.useTransitions = useTransitions;
        });
        host.runtime.scenes.LoadNow(scene);
        host.Step();
        return SharedData.Instance!;
    }

    /// <summary>
    /// A flag emoji is two regional indicator symbols, one per letter of the country code: U+1F1EB
    /// U+1F1F7 is F and R, giving "FR". X and Q form a valid pair with no flag in the database, so
    /// they get "fallback", as plain text does, while null gets "GO".
    /// </summary>
    [Theory]
    [InlineData("", "GO")]
    [InlineData(null, "GO")]
    [InlineData("\U0001F1EB\U0001F1F7", "FR")]
    [InlineData("\U0001F1F8\U0001F1E6", "SA")]
    [InlineData("\U0001F1FD\U0001F1F6", "fallback")]
    [InlineData("not a flag", "fallback")]
    public void FlagByEmoji(string? emoji, string flag)
    {
        var shared = Boot();
        Assert.Equal(flag, shared.GetFlagWithEmoji(emoji)!.name);
    }

    [Fact]
    public void EmojiMapHasOneEntryPerFlagAndStartStoresTheTransitionMode()
    {
        var shared = Boot(useTransitions: true);
        // Equal counts mean no two flags share an emoji, because a repeated key would leave the
        // map shorter than the flag list.
        Assert.Equal(shared.flagDataBase!.flags.Count, shared.emojiToShortCodes.Count);
        Assert.Equal("EG", shared.emojiToShortCodes[Utils.GetFlagEmoji("eg")]);
        Assert.Equal(1, host.runtime.prefs.GetInt(TransitionManager.PreferenceKey));
    }

    [Fact]
    public void ASecondSharedDataFromALaterSceneRemovesItself()
    {
        var first = Boot();
        // Boot returns SharedData.Instance, so the second call hands back the first object again;
        // what matters is that its scene adds another component, which must be gone after the
        // step.
        Boot(scene: "Second");
        Assert.Same(first, SharedData.Instance);
        Assert.Single(host.runtime.FindObjectsOfType<SharedData>());
    }

    [Fact]
    public void ShippedDataHasBothAlphabetsTheIconAndDummyPlayersWithPicturesAndKnownFlags()
    {
        var shared = Boot();
        Assert.Equal(26, shared.GetAlphabet("en")!.letters.Length);
        Assert.Contains('ب', shared.GetAlphabet("AR")!.letters);
        Assert.NotNull(shared.alertIconNoConnection);
        Assert.NotEmpty(shared.localizedTexts!.localizedTexts);
        Assert.True(shared.dummyPlayers.Length >= 8);
        var arabicCountries = new HashSet<string> { "EG", "SA", "JO", "AE", "MA" };
        Assert.All(shared.dummyPlayers, p =>
        {
            Assert.NotNull(p.avatar);
            // An unknown country would return the fallback flag, whose name differs from the code,
            // so this also proves that the code is in the database.
            Assert.Equal(p.country, shared.flagDataBase!.GetFlag(p.country)!.name);
            // Names are written in their country's language.
            Assert.Equal(arabicCountries.Contains(p.country), p.title.Any(c => c is >= '\u0600' and <= '\u06FF'));
        });
        Assert.Equal(shared.dummyPlayers.Length, shared.dummyPlayers.Select(p => p.title).Distinct().Count());
    }

    [Fact]
    public void MalformedAlphabetAndDummyPlayerEntriesAreSkippedWithALogLine()
    {
        var folder = host.runtime.options.dataPath;
        var alphabets = Path.Combine(folder, "alphabets.json");
        File.WriteAllText(alphabets, """
            [ { "name": "EN", "path": "alphabets/EN", "letters": ["A", "B"] },
              { "name": "XX", "letters": ["AB"] },
              { "letters": ["A"] },
              "nonsense" ]
            """);
        var players = Path.Combine(folder, "players.json");
        File.WriteAllText(players, """
            { "dummyPlayers": [
              { "title": "Emma", "avatar": "missing.png", "country": "gb" },
              { "title": "", "country": "GB" },
              { "title": "Nobody" } ] }
            """);
        host.Step();
        // Only the first entry survives. The second has a two-character letter and no path, the
        // third has no name and the fourth is not an object.
        var a = SharedContent.LoadAlphabets(alphabets);
        Assert.Equal("EN", Assert.Single(a).name);
        // A picture that cannot be found does not drop the player: Emma stays with a null avatar,
        // and "gb" is raised to "GB". The entry without a country is skipped.
        var p = Assert.Single(SharedContent.LoadDummyPlayers(players));
        Assert.Equal(("Emma", "GB"), (p.title, p.country));
        Assert.Null(p.avatar);
        Assert.True(host.log.Contains("entry 1 of"));
        Assert.True(host.log.Contains("missing.png"));
        // A missing file gives an empty list instead of an exception, and so does a file whose
        // root is an array where the player loader looks for an object.
        Assert.Empty(SharedContent.LoadAlphabets(Path.Combine(folder, "none.json")));
        Assert.Empty(SharedContent.LoadDummyPlayers(alphabets));
    }
}
