using Quillmaren.Games.Vokar;
using Vokar.Engine;
using Vokar.Engine.UI;
using Vokar.Services;
using Vokar.Services.Settings;

namespace Vokar.Game.Tests.Screens;

public sealed class AboutTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the GUID gives each case its own profile
    /// folder.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "vokar-about-" + Guid.NewGuid().ToString("N"));
    private ScreensGame game = null!;

    public void Dispose()
    {
        // The game goes first because it works on files in the folder. A folder that can't be
        // removed or doesn't exist raises an IOException, which must not fail the test.
        game.Dispose();
        try
        {
            Directory.Delete(folder, true);
        }
        catch (IOException)
        {
        }
    }

    private ScreensGame Start(string scene, params string[] stubs)
    {
        // These two addresses must match the ones in the data of the link test below.
        var settings = new GameSettings { appEventsInitSeconds = 0f, urlMaker = "https://maker.test/home", urlMoreGames = "https://maker.test/more?from=vokar" };
        // The constructor points GameAssets.Root at the source tree, so the override below has to
        // come after it and before the screen opens.
        game = new ScreensGame(settings, folder);
        VokarGame.PresetLanguage(game.runtime, "en");
        foreach (var stub in stubs) game.Stub(stub);
        // The shipped layout: the attribution file sits in the assets folder next to the binaries.
        GameAssets.Root = Path.Combine(AppContext.BaseDirectory, "assets");
        game.Open(scene);
        return game;
    }

    /// <summary>
    /// Gives an empty array until the file exists, so a caller can poll before the first event is
    /// written.
    /// </summary>
    private string[] AppEvents() =>
        File.Exists(Path.Combine(folder, EmbeddedPlayerServices.AppEventsFile)) ? File.ReadAllLines(Path.Combine(folder, EmbeddedPlayerServices.AppEventsFile)) : Array.Empty<string>();

    [Theory]
    [InlineData("More Games", "more_games", "https://maker.test/more?from=vokar")]
    [InlineData("Web Site", "quillmaren_site", "https://maker.test/home")]
    public void ALinkButtonLogsItsEventsAndOpensItsAddressEveryTime(string button, string type, string url)
    {
        Start(Consts.Scene_About);
        // The second press shows that neither the event nor the address is handled only once:
        // after it both lists must hold exactly two equal entries.
        for (var press = 1; press <= 2; press++)
        {
            game.host.Click(game.Object("About/UI/Links/" + button));
            game.host.Step(2);
            Assert.Equal(Enumerable.Repeat(url, press), game.host.platform.openedUrls);
            Assert.Equal(Enumerable.Repeat("monetization type=" + type, press), game.analytics.events);
            string[] Logged() => AppEvents().Where(l => l.Contains("monetization")).ToArray();
            // The file may be written later than the click, so the test polls for at least the
            // expected number and then checks for exactly that number, which catches a double
            // entry.
            game.host.WaitFor(() => Logged().Length >= press, TimeSpan.FromSeconds(5), "the app event written");
            var logged = Logged();
            Assert.Equal(press, logged.Length);
            Assert.All(logged, l => Assert.Contains(type, l));
        }
        Assert.Equal(Consts.Scene_About, game.activeScene);
    }

    [Fact]
    public void TheCreditsShowEveryHeadingCreditAndLicenceOfTheAttributionFileAndNoFileLists()
    {
        Start(Consts.Scene_About);
        var credits = game.Object("About/UI/Credits").GetComponentsInChildren<Text>(true).Single(t => t.name == "Text").text;
        var lines = File.ReadAllLines(Support.Repo.Path("ATTRIBUTION"));
        // A heading is an unindented line directly followed by one indented by two spaces. Free
        // text followed by another unindented or blank line doesn't count, nor does the last line.
        var headings = lines.Where((l, i) => l.Length > 0 && !char.IsWhiteSpace(l[0]) && i + 1 < lines.Length && lines[i + 1].StartsWith("  ")).ToArray();
        // Without this check the loop would pass with nothing compared if no line matched the
        // pattern.
        Assert.NotEmpty(headings);
        foreach (var heading in headings) Assert.Contains("<b>" + heading.Trim() + "</b>", credits);
        var shown = lines.Where(l => l.StartsWith("  Credit:") || l.StartsWith("  Licence:")).ToArray();
        Assert.NotEmpty(shown);
        foreach (var line in shown) Assert.Contains(line.Trim(), credits);
        Assert.DoesNotContain("Files:", credits);
        Assert.DoesNotContain("Source:", credits);
    }

    [Theory]
    [InlineData("Settings", "Settings/UI/Header/Back", "Menu Main", false)]
    [InlineData("Settings", "Settings/UI/About", "About", false)]
    [InlineData("About", "About/UI/Header/Back", "Settings", false)]
    [InlineData("Settings", "Settings/UI/About", "About", true)]
    [InlineData("About", "About/UI/Header/Back", "Settings", true)]
    public void AScreensExitLoadsTheNextScreenAtOnceOrOnceTheCoverHasClosed(string scene, string control, string next, bool transitions)
    {
        Start(scene, next);
        SharedData.Instance!.useTransitions = transitions;
        // Taken before the click, so it is the event system of the screen being left.
        var events = game.Find<EventSystem>();
        game.host.Click(game.Object(control));
        if (transitions)
        {
            // Half the one-second transition: covered and deaf to taps until the next screen loads.
            Assert.False(events.enabled);
            // 0.4 seconds is short of the half-second mark, so nothing has loaded and the repeated
            // tap must be ignored; the 0.15 seconds after it bring the total past 0.5.
            game.host.StepSeconds(0.4f);
            Assert.Empty(game.loads);
            game.host.Click(game.Object(control));
            game.host.StepSeconds(0.15f);
        }
        // Exactly one entry: the first screen isn't a stub and so isn't recorded, and a second
        // load from the repeated tap would show here.
        Assert.Equal(new[] { next }, game.loads);
        Assert.Equal(next, game.activeScene);
    }
}
