/*
 * Runs SocialManager inside a booted headless game against the embedded social service, covering
 * sign-in, renames, score reports, leaderboard answers, pop-ups and shared game codes. Most tests
 * call Start, which boots a PlayerGame over this class's folder and returns once the guest sign-in
 * has put an id in the player record. They then act through the player record, the service or
 * SocialManager.Instance, and step frames until the effect shows. Dispose closes the games before
 * it removes the folder they share.
 */
using Quillmaren.Games.Vokar;
using Vokar.Services.Social;

namespace Vokar.Game.Tests.Player;

public sealed class SocialManagerTests : IDisposable
{
    private readonly List<PlayerGame> games = new();
    /// <summary>
    /// Handed to each game made by Start, so a second Start plays the same profile. PlayerGame
    /// deletes only folders it made itself, which leaves this one to Dispose.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "vokar-social-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Games go first because closing one saves its preferences into the folder. The folder is
    /// missing when a test never called Start, and deleting it would then throw.
    /// </summary>
    public void Dispose()
    {
        foreach (var g in games) g.Dispose();
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    private PlayerGame Start()
    {
        var game = new PlayerGame(folder);
        games.Add(game);
        game.Boot();
        // Sign-in completes over later frames; before it does, playerId is empty and tests
        // comparing ids would have nothing to compare.
        game.WaitFor(() => game.player.playerData.playerId != "", "guest sign-in");
        return game;
    }

    private static SocialManager Social => SocialManager.Instance!;

    [Fact]
    public void GuestSignInGivesAServiceIdThatStaysTheSameAfterARestart()
    {
        var first = Start();
        var id = first.player.playerData.playerId;
        Assert.Equal(first.social.currentAccount!.id, id);
        first.host.Quit();
        // The first game must be closed before prefs.json is deleted, as its Dispose saves the
        // preferences and would write the file again.
        first.Dispose();
        games.Clear();
        // Even with the player record gone the profile's service account is the same.
        File.Delete(Path.Combine(folder, "prefs.json"));
        var second = Start();
        Assert.Equal(id, second.player.playerData.playerId);
    }

    [Fact]
    public void ASyncedRenameLogsOutSignsInWithTheNewNameAndRenamesTheLeaderboardEntry()
    {
        var game = Start();
        var names = new List<string>();
        SocialManager.OnPlayerNameChanged += names.Add;
        game.player.AddScore(500);
        // The score has to be on the board before the rename, so that there is an existing entry
        // to rename.
        game.WaitFor(() => game.social.leaderboard.Ranked("leaderboard").Any(r => r.entry.id == game.player.playerData.playerId), "score on the board");

        game.player.SetName("Zaid", sync: true);
        game.WaitFor(() => names.Count > 0, "name change");

        Assert.Equal(new[] { "Zaid" }, names);
        Assert.Equal("Zaid", game.social.currentAccount!.name);
        var mine = game.social.leaderboard.Ranked("leaderboard").Single(r => r.entry.id == game.player.playerData.playerId);
        // The entry is found by the record's current id, and it carries the new name with the 500
        // points intact.
        Assert.Equal(("Zaid", 500L), (mine.entry.displayName, mine.entry.score));
        // A name from the platform login is not pushed to the service.
        game.player.SetName("Quiet", sync: false);
        // Gives a push a few frames in which to show up before its absence is checked.
        game.host.Step(3);
        Assert.Equal("Zaid", game.social.currentAccount!.name);
    }

    [Fact]
    public void OnlyPositiveScoresReachThePlatformLeaderboard()
    {
        var platform = new RecordingGameServices { isInitialized = true };
        // The replacement happens in adjust, before Boot creates the managers, so they meet the
        // recorder from their first frame. With no folder given, the game makes and deletes its
        // own.
        var game = new PlayerGame(adjust: hub => hub.gameServices = platform);
        games.Add(game);
        game.Boot();
        // Drops anything reported during start-up, leaving only the loop's scores to compare.
        platform.reports.Clear();
        foreach (var score in new long[] { 0, -5, 12, 1 }) Social.ReportScore(score, "\U0001F1EC\U0001F1F4");
        Assert.Equal(new[] { 12L, 1L }, platform.reports.Select(r => r.score));
    }

    [Fact]
    public void TheAvatarFromTheServiceReachesThePlayerRecord()
    {
        var game = Start();
        var account = game.social.currentAccount!;
        // Changed on the service's account only, so the record can get it only from the service
        // after the new sign-in. The space in the address must arrive unchanged.
        account.avatarUrl = "https://pics.example/a b.png";
        game.social.SignInAsGuest("");
        game.WaitFor(() => game.player.GetAvatar() == "https://pics.example/a b.png", "avatar applied");
    }

    /// <summary>
    /// Pairs an answer with its records, written as
    /// rank|playerId|playerName|score|updateTime|customData|avatarUrl and joined by ";". Absent
    /// members become 0, empty text or the minimum date. Rank "2" is read as 2, score 9.0 as 9, and
    /// "yesterday" gives the minimum date. Percent-escaped custom data is decoded, while "50%",
    /// which is no valid escape, stays as it is. The last row's expected text is unused, since the
    /// test checks that row separately.
    /// </summary>
    public static TheoryData<string, string> Answers => new()
    {
        { "{}", "" },
        { "{\"records\":[]}", "" },
        { "{\"records\":[{}]}", "0|||0|0001-01-01T00:00:00.0000000||" },
        {
            "{\"records\":[{\"rank\":1,\"id\":\"a\",\"display_name\":\"سارة\",\"score\":4173,\"update_time\":\"2026-03-01T10:00:00Z\",\"custom_data\":\"%F0%9F%87%B8%F0%9F%87%A6\",\"avatar_url\":\"https://x/y.png\"}," +
            "{\"rank\":\"2\",\"id\":\"b\",\"score\":9.0,\"update_time\":\"yesterday\",\"custom_data\":\"50%\"}]}",
            "1|a|سارة|4173|2026-03-01T10:00:00.0000000Z|\U0001F1F8\U0001F1E6|https://x/y.png;2|b||9|0001-01-01T00:00:00.0000000|50%|"
        },
        // The round-trip form the services write, with its fraction, and a fraction the general parser reads.
        { "{\"records\":[{\"update_time\":\"2026-03-01T10:00:00.1234567Z\"},{\"update_time\":\"2026-03-01T10:00:00.5Z\"}]}",
          "0|||0|2026-03-01T10:00:00.1234567Z||;0|||0|2026-03-01T10:00:00.5000000Z||" },
        { "{\"records\":[{\"update_time\":\"2026-03-01T10:00:00+03:00\"},{\"update_time\":\"2026-03-01T10:00:00\"}, 5]}", "" },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void LeaderboardAnswersBecomeRecordsInArrayOrder(string json, string expected)
    {
        var game = Start();
        List<SocialManager.LeaderboardRecord>? got = null;
        SocialManager.OnLeaderboardFetched += r => got = r;
        Social.ResponceReceivedLeaderboards(true, json);
        Assert.NotNull(got);
        if (json.Contains("+03:00"))
        {
            // Kinds are kept: an offset becomes local time, no zone stays unspecified; the non-object is skipped.
            Assert.Equal(new[] { DateTimeKind.Local, DateTimeKind.Unspecified }, got!.Select(r => r.updateTime.Kind));
            // 10:00 at +03:00 is 07:00 UTC; comparing in UTC keeps the result independent of the
            // machine's time zone.
            Assert.Equal(new DateTime(2026, 3, 1, 7, 0, 0, DateTimeKind.Utc), got[0].updateTime.ToUniversalTime());
            return;
        }
        // The "o" format writes seven fraction digits and a Z only for UTC times, so .5Z must
        // appear as .5000000Z and the kind is compared along with the value.
        Assert.Equal(expected, string.Join(";", got!.Select(r =>
            $"{r.rank}|{r.playerId}|{r.playerName}|{r.score}|{r.updateTime:o}|{r.customData}|{r.avatarUrl}")));
    }

    /// <summary>
    /// The rows are a failed request with a good body, text that is not JSON, and JSON whose root
    /// is an array. An object without records is different: it raises the event with an empty list.
    /// </summary>
    [Theory]
    [InlineData(false, "{\"records\":[]}")]
    [InlineData(true, "not json")]
    [InlineData(true, "[]")]
    public void FailedOrUnreadableAnswersRaiseNothing(bool success, string json)
    {
        Start();
        var raised = 0;
        SocialManager.OnLeaderboardFetched += _ => raised++;
        Social.ResponceReceivedLeaderboards(success, json);
        Assert.Equal(0, raised);
    }

    [Fact]
    public void FetchedLeaderboardRanksTheSeededPlayersAndThisProfile()
    {
        var game = Start();
        game.player.AddScore(30000);
        List<SocialManager.LeaderboardRecord>? got = null;
        SocialManager.OnLeaderboardFetched += r => got = r;
        Social.FetchLeaderboard();
        game.WaitFor(() => got != null, "leaderboard");
        // Ranks must run 1, 2, 3 and so on in list order, without gaps or ties.
        Assert.Equal(Enumerable.Range(1, got!.Count).Select(i => (long)i), got.Select(r => r.rank));
        Assert.True(got.Zip(got.Skip(1)).All(p => p.First.score >= p.Second.score));
        var mine = got.Single(r => r.playerId == game.player.playerData.playerId);
        // With 30000 points the profile comes fourth, behind three seeded players.
        Assert.Equal((4L, 30000L), (mine.rank, mine.score));
        Assert.Contains(got, r => r.playerName == "سارة" && r.customData == "\U0001F1F8\U0001F1E6");
        Assert.True(got.Count >= 10);
    }

    [Fact]
    public void OtherPlayersPopUpsGetAChallengeButtonThatPostsToChannelOne()
    {
        var game = Start();
        game.player.playerData.score = 4200;
        // The player's own pop-up offers no buttons, so nobody can challenge themselves.
        Assert.Empty(game.social.OpenPlayerPopup(game.player.playerData.playerId)!.buttons);

        var popup = game.social.OpenPlayerPopup("seed-02")!;
        var button = Assert.Single(popup.buttons);
        Assert.Equal(("Challenge", SocialButtonKind.Information), (button.label, button.kind));
        game.social.PressPopupButton(button);
        game.host.Step(2);
        Assert.Equal("1", game.social.openChannelId);
        var message = Assert.Single(game.social.GetMessages("1"));
        // The test game's localizedText returns each key in brackets, so the text shows which
        // parts were looked up and where the score 4200 and the opponent's name go between them.
        Assert.Equal("[chat_msg_challenge_part0] 4200 [chat_msg_challenge_part2] سارة [chat_msg_challenge_part4]", message.text);
    }

    [Fact]
    public void ASharedGameCodeIsPostedThenTheWindowOpensAndHalfASecondLaterTheChannel()
    {
        var game = Start();
        Social.ShareGameCode("123456789");
        game.WaitFor(() => game.social.isWindowOpen, "window open");
        var opened = game.host.runtime.time.timeSinceStart;
        // The window is open while no channel is yet, and the message is already posted at this
        // point.
        Assert.Null(game.social.openChannelId);
        Assert.Equal("[chat_msg_game_code_part0] 123456789 [chat_msg_game_code_part2]", Assert.Single(game.social.GetMessages("1")).text);
        game.host.RunUntil(() => game.social.openChannelId == "1", 60);
        // The channel is noticed only at a frame's end, so the upper bound allows some overshoot
        // past 0.5 seconds, and the lower one allows for rounding.
        Assert.InRange(game.host.runtime.time.timeSinceStart - opened, 0.49f, 0.55f);
        Social.Close();
        Assert.False(game.social.isWindowOpen);
    }
}
