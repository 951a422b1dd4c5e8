using System.Text.Json.Nodes;
using Orvandel.Localization;
using Orvandel.Utilities;
using Quillmaren.Games.Vokar;
using Vokar.Game.Tests.Images;
using Vokar.Game.Tests.Screens;
using Vokar.Engine;
using Vokar.Engine.UI;
using Vokar.Services.Settings;
using Vokar.Tests.Shared;

namespace Vokar.Game.Tests.Leaderboard;

public sealed class LeaderboardScreensTests : IDisposable
{
    private const string LocalId = "me-123";
    private readonly TinyHttpServer server = new();
    private readonly ScreensGame game;
    private int topThreeUpdates;

    public LeaderboardScreensTests()
    {
        server.Route("/a.png", 200, "OK", PictureScene.Png(8, 8)).Route("/missing.png", 404, "Not Found", Array.Empty<byte>());
        game = new ScreensGame(new GameSettings { adLoadDelaySeconds = 0f, appEventsInitSeconds = 0f });
        VokarGame.PresetLanguage(game.runtime, "en");
        game.Open(Consts.Scene_Menu_Main);
        game.host.RunUntil(() => Menu.uI!.activeInHierarchy, 120, "the menu shown");
        // The shipped board's own answer has arrived; each test sends its own answers from here on.
        // Its avatars are read from the shipped pictures on worker threads: a wait in real time.
        game.host.WaitFor(() => !Menu.isLoadingTopThree, TimeSpan.FromSeconds(15), "the seeded podium");
        Player.SetPlayerId(LocalId);
        TopThreeManager.OnTopThreeUpdate += CountUpdate;
    }

    public void Dispose()
    {
        TopThreeManager.OnTopThreeUpdate -= CountUpdate;
        game.Dispose();
        server.Dispose();
    }

    private void CountUpdate() => topThreeUpdates++;

    private MenuManager Menu => game.Find<MenuManager>();
    private TopThreeManager TopThree => game.Find<TopThreeManager>();
    private TopPlayersManager Panel => game.Find<TopPlayersManager>();
    private static PlayerDataManager Player => PlayerDataManager.Instance!;

    private static JsonObject Record(long rank, string id, string name, long score, string avatar = "", string flag = "", string? time = null) => new()
    {
        ["rank"] = rank,
        ["id"] = id,
        ["display_name"] = name,
        ["score"] = score,
        ["update_time"] = time ?? "2026-12-20T10:00:00Z",
        ["custom_data"] = Uri.EscapeDataString(flag),
        ["avatar_url"] = avatar,
    };

    /// <summary>Hands the social bridge a leaderboard answer, as the service would, and waits for the podium when three or more came.</summary>
    private void Answer(params JsonObject[] records)
    {
        var before = topThreeUpdates;
        SocialManager.Instance!.ResponceReceivedLeaderboards(true, new JsonObject { ["records"] = new JsonArray(records) }.ToJsonString());
        if (records.Length >= 3) game.host.WaitFor(() => topThreeUpdates > before, TimeSpan.FromSeconds(10), "the podium update");
        game.host.Step();
    }

    private static JsonObject[] Others(int count) =>
        Enumerable.Range(1, count).Select(i => Record(i, $"p{i}", $"P{i}", 1000 - i)).ToArray();

    [Fact]
    public void TheAgeOfAScoreIsWordedForItsNumberInTheCurrentLanguage()
    {
        var now = new DateTime(2026, 12, 26, 12, 0, 0, DateTimeKind.Utc);
        var cases = new (string local, TimeSpan age, string expected)[]
        {
            ("en", TimeSpan.FromDays(8), "1 week ago"),
            ("en", TimeSpan.FromDays(10), "1 week ago"),
            ("en", TimeSpan.FromDays(11), "2 weeks ago"),
            ("en", TimeSpan.FromDays(7), "7 days ago"),
            ("en", TimeSpan.FromDays(1), "1 day ago"),
            ("en", TimeSpan.FromMinutes(90), "1 hour ago"),
            ("en", TimeSpan.FromMinutes(59) + TimeSpan.FromSeconds(59), "59 minutes ago"),
            ("en", TimeSpan.FromSeconds(42), "42 seconds ago"),
            ("en", TimeSpan.FromMilliseconds(250), "250 ms ago"),
            ("en", TimeSpan.Zero, "0 ms ago"),
            // Arabic words the count as one, two, few (3-10), many (11-99) or otherwise.
            ("ar", TimeSpan.FromDays(1), "منذ يوم"),
            ("ar", TimeSpan.FromDays(11), "منذ أسبوعين"),
            ("ar", TimeSpan.FromDays(5), "منذ 5 أيام"),
            ("ar", TimeSpan.FromDays(7 * 51), "منذ 51 أسبوعًا"),
            ("ar", TimeSpan.FromDays(7 * 100), "منذ 100 أسبوع"),
            ("ar", TimeSpan.FromDays(7 * 103), "منذ 103 أسابيع"),
            ("ar", TimeSpan.FromMinutes(90), "منذ ساعة"),
            ("ar", TimeSpan.FromSeconds(3), "منذ 3 ثوانٍ"),
            ("ar", TimeSpan.Zero, "منذ 0 ملّي ثانية"),
        };
        foreach (var (local, age, expected) in cases)
        {
            LocalizationManager.Instance!.Switch(local);
            Assert.Equal(expected, TopPlayersManager.GetAsOfTime(now - age, now));
        }
        // A time without a zone is the service's UTC; a record without a time has no age at all.
        LocalizationManager.Instance!.Switch("en");
        Assert.Equal("3 hours ago", TopPlayersManager.GetAsOfTime(DateTime.SpecifyKind(now.AddHours(-3), DateTimeKind.Unspecified), now));
        Assert.Equal("", TopPlayersManager.GetAsOfTime(DateTime.MinValue, now));
    }

    /// <summary>The local player's entry on the fetched board against what the record held.</summary>
    [Theory]
    [InlineData(100, 0, 2, 250, 12, 250, 12)]  // first ranking and a higher stored score
    [InlineData(300, 12, 5, 250, 5, 300, 5)]   // climbed from 12th to 5th: the service's rank shows; a lower stored score changes nothing
    [InlineData(300, 5, 9, 300, 9, 300, 9)]    // fell back
    [InlineData(300, 7, 4, 400, 0, 400, 7)]    // an entry without a rank keeps the stored one
    [InlineData(300, 7, -1, 900, 1, 300, 7)]   // not on the board at all
    public void TheFetchedEntryOfTheLocalPlayerSyncsScoreAndRank(long score, long rank, int position, long fetchedScore, long fetchedRank,
        long expectedScore, long expectedRank)
    {
        Player.SetScore(score);
        Player.SetRank(rank);
        var records = Others(12).ToList();
        if (position > 0) records[position - 1] = Record(fetchedRank, LocalId, "Me", fetchedScore);
        Answer(records.ToArray());
        Assert.Equal(expectedScore, Player.GetScore());
        Assert.Equal(expectedRank, Player.GetRank());
        // The menu's card follows the synced score.
        Assert.Equal(MenuManager.FormatScore("Score", expectedScore), Menu.textPlayerScore!.text);
    }

    [Fact]
    public void TheBuiltInBoardsPlayersShowTheirOwnShippedFaces()
    {
        // The podium of the seeded board, loaded while the menu opened: three faces, none the placeholder fox.
        Assert.All(TopThree.avatars, Assert.NotNull);
        Assert.Equal(3, TopThree.avatars.Distinct().Count());
        Assert.Equal(new[] { true, true, true }, Menu.masksTopThreeAvatar.Select(m => m.activeSelf));
        Assert.Equal(TopThree.avatars, Menu.imagesTopThreeAvatar.Select(i => i.sprite));

        // Every seeded player has a face of its own among the pictures the game ships (name tags share faces, so
        // two files can hold the same picture: compared by content).
        var seeded = Vokar.Services.Social.SeededPlayers.Create(VokarGame.SeededAvatarsUrl);
        Assert.All(seeded, p => Assert.True(File.Exists(new Uri(p.avatarUrl).LocalPath), $"{p.displayName}: no picture at {p.avatarUrl}"));
        var faces = seeded.GroupBy(p => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(new Uri(p.avatarUrl).LocalPath))));
        Assert.All(faces, f => Assert.True(f.Count() == 1, "the same face for " + string.Join(", ", f.Select(p => p.displayName))));
    }

    [Fact]
    public void FewerThanThreeRecordsLeaveThePodiumAsItWas()
    {
        Answer(Record(1, "a", "Amal", 900), Record(2, "b", "Badr", 800), Record(3, "c", "Cyra", 700));
        Assert.Equal(1, topThreeUpdates);
        Answer(Record(1, "x", "Xena", 5000), Record(2, LocalId, "Me", 4000));
        game.host.StepSeconds(0.5f);
        Assert.Equal(1, topThreeUpdates);
        Assert.Equal(new[] { "Amal", "Badr", "Cyra" }, TopThree.topThreeRecords.Select(r => r.playerName));
        Assert.Equal(new[] { "Amal", "Badr", "Cyra" }, Menu.textsTopThreeName.Select(t => t.text));
    }

    [Fact]
    public void AvatarsComeFromTheCacheOrADownloadAndAFailedOneLeavesItsFrameHidden()
    {
        var cached = Sprite.Create(new Texture2D(4, 4));
        var cachedUrl = server.Url("/cached.png");
        ImageCacheManager.Instance!.CacheImage(cachedUrl, cached);
        Answer(Record(1, "a", "Amal", 900, server.Url("/a.png")),
            Record(2, "b", "Badr", 800, server.Url("/missing.png")),
            Record(3, "c", "Cyra", 700, cachedUrl));

        Assert.NotNull(TopThree.avatars[0]);
        Assert.Null(TopThree.avatars[1]);
        Assert.Same(cached, TopThree.avatars[2]);
        Assert.Equal(new[] { "/a.png", "/missing.png" }, server.requests);
        // The downloaded one is cached for the next visit.
        Assert.Same(TopThree.avatars[0], ImageCacheManager.Instance.GetImage(server.Url("/a.png")));
        Assert.Equal(new[] { true, false, true }, Menu.masksTopThreeAvatar.Select(m => m.activeSelf));
        Assert.Same(cached, Menu.imagesTopThreeAvatar[2].sprite);
        Assert.True(Menu.topThreePanel!.activeSelf);
    }

    [Fact]
    public void APodiumPlaceOpensThePanelOnItsPageAndThePanelPagesWithinTheThree()
    {
        var time = DateTime.UtcNow.AddMinutes(-90).ToString("o");
        Answer(Record(1, "a", "Amal", 48250, flag: "🇯🇴", time: time),
            Record(2, "b", "Badr", 41730, server.Url("/a.png"), "🇸🇦", time),
            Record(3, "c", "Cyra", 1234567, time: time));
        var panel = Panel;
        game.host.Click(game.Object("Menu Main/UI/Top Players/Podium/Place 3"));
        game.host.RunUntil(() => panel.uI!.activeInHierarchy, 120, "the panel");
        Assert.False(Menu.uI!.activeSelf);

        void Page(int shown)
        {
            Assert.Equal(shown, panel.currentPlayer);
            for (var i = 0; i < 3; i++) Assert.Equal(i == shown, panel.players[i]!.activeSelf);
            Assert.Equal(shown > 0, panel.arrowLeft!.activeSelf);
            Assert.Equal(shown < 2, panel.arrowRight!.activeSelf);
        }
        Page(2);
        Assert.Equal("1,234,567 points", panel.textsScore[2]!.text);
        Assert.Equal("1 hour ago", panel.textsSince[2]!.text);
        Assert.Equal(new[] { "Amal", "Badr", "Cyra" }, panel.textsName.Select(t => t!.text));
        // Flags from the emoji; a player without one gets the "GO" flag.
        var flags = SharedData.Instance!.flagDataBase!;
        Assert.Same(flags.GetFlag("JO"), panel.imagesFlags[0]!.sprite);
        Assert.Same(flags.GetFlag("SA"), panel.imagesFlags[1]!.sprite);
        Assert.Same(flags.GetFlag("GO"), panel.imagesFlags[2]!.sprite);
        Assert.Equal(new[] { false, true, false }, panel.masksAvatar.Select(m => m!.activeSelf));

        game.host.Click(panel.arrowLeft!);
        Page(1);
        game.host.Click(panel.arrowLeft!);
        Page(0);
        panel.Previous();
        Page(0);
        panel.Next();
        panel.Next();
        panel.Next();
        Page(2);

        game.host.Click(panel.uI!.Find("Card/Close")!);
        game.host.RunUntil(() => Menu.uI!.activeInHierarchy, 120, "back on the menu");
        Assert.False(panel.uI.activeSelf);
        // The menu opens the panel again on another place.
        Menu.ShowTopPlayer(0);
        game.host.RunUntil(() => panel.uI.activeInHierarchy, 120, "the panel again");
        Page(0);
    }
}
