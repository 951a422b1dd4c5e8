/*
 * Runs the content test screen against a tiny content database and a local HTTP server, checking
 * its two lists, stats line, detail panel and exits. The constructor sets up routes and files
 * before it creates the game; Open() then loads the content and opens the screen afresh, and
 * Entries() reads back what a list shows. Of the four items, Adam and Apple load, Alice answers
 * 404 until a test changes her route, and Bee points at a missing file. A settled run therefore
 * has two entries completed and two still downloading.
 */
using System.Text.Json.Nodes;
using Quillmaren.Games.Vokar;
using Vokar.Game.Tests.Images;
using Vokar.Game.Tests.Screens;
using Vokar.Engine.UI;
using Vokar.Services.Settings;
using Vokar.Tests.Shared;

namespace Vokar.Game.Tests.ContentTest;

public sealed class ContentTestScreenTests : IDisposable
{
    /// <summary>
    /// The Guid gives each test case its own database folder, as xUnit creates a new instance per
    /// case.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "vokar-tests-screen-" + Guid.NewGuid().ToString("N"));
    private readonly TinyHttpServer server = new();
    private readonly ScreensGame game;

    /// <summary>
    /// A content database of two English letters (the shipped alphabet lists 26: the rest have no record):
    /// A with two names and a plant, B with an animal whose picture link is relative to the content base.
    /// </summary>
    public ContentTestScreenTests()
    {
        foreach (var name in new[] { "adam", "apple" }) server.Route($"/{name}.png", 200, "OK", PictureScene.Png(8, 8));
        server.Route("/alice.png", 404, "Not Found", Array.Empty<byte>());
        Directory.CreateDirectory(Path.Combine(folder, "alphabets"));
        JsonObject Item(string key, string title, string url) => new() { ["uniqueKey"] = key, ["title"] = title, ["url"] = url };
        var content = new JsonObject
        {
            ["A"] = new JsonObject
            {
                ["letter"] = "A",
                ["names"] = new JsonArray(Item("n-adam", "Adam", server.Url("/adam.png")), Item("n-alice", "Alice", server.Url("/alice.png"))),
                ["plants"] = new JsonArray(Item("p-apple", "Apple", server.Url("/apple.png"))),
            },
            ["B"] = new JsonObject { ["letter"] = "B", ["animals"] = new JsonArray(Item("a-bee", "Bee", "missing/bee.png")) },
        };
        // Must be on disk before the game below is created, because the settings point the game at
        // this folder.
        File.WriteAllText(Path.Combine(folder, "alphabets", "EN.json"), content.ToJsonString());
        game = new ScreensGame(new GameSettings { contentDatabase = folder, adLoadDelaySeconds = 0f, appEventsInitSeconds = 0f });
        VokarGame.PresetLanguage(game.runtime, "en");
        game.Stub(Consts.Scene_Menu_Main);
    }

    public void Dispose()
    {
        // The game goes first, as it may still be requesting pictures from the server or reading
        // the folder.
        game.Dispose();
        server.Dispose();
        // Clean-up is best effort: a file still in use raises IOException, which must not fail a
        // test that has passed.
        try
        {
            Directory.Delete(folder, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Opens the screen once the content has arrived (the splash waits for it in the game).</summary>
    private TestsManager Open(string? alphabet = null)
    {
        // This first opening only gets the content loading. The screen is opened again once both
        // records are in, so that its run starts with complete data.
        game.Open(Consts.Scene_Tests);
        game.host.RunUntil(() => RemoteDataManager.Instance?.GetAlphabetReference("EN")?.letterRecords.Count == 2, 300, "the content");
        // Set between the two openings so that the second one picks it up; without an argument the
        // screen uses its own default, EN in these tests.
        if (alphabet != null) game.runtime.prefs.SetString(Consts.OtherPreferenceKeys.AlphabetTest, alphabet);
        // With no frames stepped, the caller sees the run from its very first frame.
        game.Open(Consts.Scene_Tests, frames: 0);
        return game.Find<TestsManager>();
    }

    /// <summary>
    /// Reads the entries in the list's child order, leaving out inactive ones, so the tests can
    /// check position as well as content.
    /// </summary>
    private static List<TestChoiceManager> Entries(ScrollRect? list) =>
        list!.content!.children.Select(c => c.gameObject.GetComponent<TestChoiceManager>()).Where(e => e != null && e.gameObject.activeSelf).ToList()!;

    private static string Stats(string alphabet, int downloading, int completed) => $"{alphabet} -> Downloading: {downloading} | Completed: {completed}";

    [Fact]
    public void TheRunAddsAnEntryEveryEighthOfASecondAndTheCountsAlwaysAddUp()
    {
        var tests = Open();
        var added = new List<float>();
        var clock = 0f;
        for (var frame = 0; frame < 90; frame++)
        {
            game.host.Step();
            clock += game.host.frameTime;
            var downloading = Entries(tests.scrollDownloading).Count;
            // The sum of both lists grows only when an entry is added. One that moves from
            // downloading to completed leaves it unchanged and records no time.
            var completed = Entries(tests.scrollCompleted).Count;
            while (added.Count < downloading + completed) added.Add(clock);
            Assert.Equal(Stats("EN", downloading, completed), tests.textStats!.text);
        }
        Assert.Equal("EN", tests.alphabetTest);
        Assert.Equal(4, added.Count);
        // Each wait ends on the first frame at or after its time: at most a frame late per entry.
        var step = game.host.frameTime;
        // For k = 3, the fourth entry must come between 0.375 s and 0.375 s plus three frames
        // after the first. The 0.001 absorbs float rounding in the summed clock.
        for (var k = 1; k < added.Count; k++) Assert.InRange(added[k] - added[0], 0.125f * k - 0.001f, 0.125f * k + k * step + 0.001f);
        // Sorting by order puts the two lists back into run order: by letter, then category, then
        // place in the record.
        var all = Entries(tests.scrollDownloading).Concat(Entries(tests.scrollCompleted)).OrderBy(e => e.order).ToList();
        Assert.Equal(new[] { "A Names Adam", "A Names Alice", "A Plants Apple", "B Animals Bee" },
            all.Select(e => $"{e.letterChoice.letter} {e.category} {e.letterChoice.categoryRecord.title}"));
    }

    [Fact]
    public void APictureThatArrivesLateTakesItsRunPlaceAmongTheCompleted()
    {
        var tests = Open();
        game.host.WaitFor(() => Entries(tests.scrollCompleted).Count == 2, TimeSpan.FromSeconds(10), "the two good pictures");
        // The fourth entry is due 0.375 s after the first, so half a second more leaves all four
        // in place before the orders are compared.
        game.host.StepSeconds(0.5f);
        // The run numbers are 0 Adam, 1 Alice, 2 Apple and 3 Bee, so the completed list has a gap
        // where Alice belongs.
        Assert.Equal(new[] { 0, 2 }, Entries(tests.scrollCompleted).Select(e => e.order));
        Assert.Equal(new[] { 1, 3 }, Entries(tests.scrollDownloading).Select(e => e.order));
        var alice = Entries(tests.scrollDownloading)[0];
        Assert.True(alice.failedMark!.activeSelf);
        Assert.Contains("404", alice.GetLastError());

        // Only the server's answer changes; the test does not touch the entry, so it has to try
        // again by itself.
        server.Route("/alice.png", 200, "OK", PictureScene.Png(8, 8));
        game.host.WaitFor(() => Entries(tests.scrollCompleted).Count == 3, TimeSpan.FromSeconds(10), "the late picture");
        // Alice must go in between 0 and 2; adding her at the end would give 0, 2, 1.
        Assert.Equal(new[] { 0, 1, 2 }, Entries(tests.scrollCompleted).Select(e => e.order));
        Assert.False(alice.failedMark.activeSelf);
        Assert.NotNull(alice.imageChoice!.sprite);
        Assert.Equal("", alice.GetLastError());
        Assert.Equal(Stats("EN", 1, 3), tests.textStats!.text);
    }

    [Fact]
    public void TheDetailPanelShowsTheRecordAndItsLinkOpensOnlyForAWebAddress()
    {
        var tests = Open();
        // Waiting for both lists makes sure Bee, the last entry added, exists before it is looked
        // up below.
        game.host.WaitFor(() => Entries(tests.scrollCompleted).Count == 2 && Entries(tests.scrollDownloading).Count == 2, TimeSpan.FromSeconds(10), "the run");
        Assert.False(tests.uIDetails!.activeSelf);

        game.host.Click(Entries(tests.scrollCompleted)[0].gameObject);
        Assert.True(tests.uIDetails.activeSelf);
        Assert.Equal("A - Names", tests.textDesc!.text);
        Assert.Equal("Adam", tests.textTitle!.text);
        Assert.Equal(server.Url("/adam.png"), tests.textAddress!.text);
        Assert.Equal("", tests.textError!.text);
        Assert.NotNull(tests.imageChoice!.sprite);
        game.host.Click(tests.buttonLink!.gameObject);
        Assert.Equal(new[] { server.Url("/adam.png") }, game.host.platform.openedUrls);

        game.host.Click(tests.uIDetails.Find("Card/Buttons/Close")!);
        Assert.False(tests.uIDetails.activeSelf);

        // A relative link is shown as the file it resolves to; a file address is not opened.
        var bee = Entries(tests.scrollDownloading).Single(e => e.order == 3);
        // The error arrives some frames after the entry, and the panel's texts are checked
        // straight after ShowDetails, so the error has to be there first.
        game.host.WaitFor(() => bee.GetLastError() != "", TimeSpan.FromSeconds(10), "the missing file's error");
        tests.ShowDetails(bee);
        Assert.Equal("B - Animals", tests.textDesc.text);
        Assert.StartsWith("file:", tests.textAddress.text);
        Assert.EndsWith("missing/bee.png", tests.textAddress.text);
        Assert.NotEqual("", tests.textError.text);
        Assert.False(tests.buttonLink.interactable);
        // Called directly because a disabled button would swallow the click. The one opened
        // address is still Adam's from above.
        tests.OpenURL();
        Assert.Single(game.host.platform.openedUrls);
    }

    /// <summary>Alphabet names are matched exactly: an unknown or differently cased one tests nothing.</summary>
    [Theory]
    [InlineData("XX")]
    [InlineData("en")]
    public void AnAlphabetWithoutAMatchingAssetGivesAnEmptyRun(string alphabet)
    {
        var tests = Open(alphabet);
        // One second is eight times the interval between entries, so an empty list here means
        // nothing is coming, not that it is too early.
        game.host.StepSeconds(1f);
        Assert.Equal(Stats(alphabet, 0, 0), tests.textStats!.text);
        Assert.Empty(Entries(tests.scrollDownloading));
    }

    [Fact]
    public void TheAlphabetButtonsAndBackLeaveTheScreen()
    {
        var tests = Open();
        game.host.Click(tests.uI!.Find("Alphabets/AR")!);
        // The old screen can still be found for a while after the click, so the wait is for a
        // different instance.
        game.host.RunUntil(() => game.runtime.FindObjectOfType<TestsManager>() is { } t && t != tests, 120, "the screen on the Arabic alphabet");
        tests = game.Find<TestsManager>();
        game.host.Step(2);
        Assert.Equal("AR", tests.alphabetTest);
        game.host.Click(tests.uI!.Find("Header/Back")!);
        game.host.RunUntil(() => game.loads.Contains(Consts.Scene_Menu_Main), 120, "the main menu");
    }
}
