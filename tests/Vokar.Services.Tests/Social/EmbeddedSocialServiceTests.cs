/*
 * Tests the social service, its leaderboard and the game services on top of them, with files in
 * the headless host's data folder. Most answers are queued on the runtime's dispatcher, so a test
 * makes its calls, steps the host once and then compares what arrived. A second service or board
 * on the same path stands for a restart and shows what was really stored.
 */
using System.Text.Json;
using Vokar.Engine;
using Vokar.Services.Social;

namespace Vokar.Services.Tests.Social;

public sealed class EmbeddedSocialServiceTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private string Folder => host.runtime.options.dataPath;
    private string AccountPath => Path.Combine(Folder, "social", "account.json");
    private string BoardPath => Path.Combine(Folder, "social", "leaderboards.json");

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Each call makes a new service over the same account file. Without a board it gets one with
    /// the built-in seeded players; a test that needs an exact table passes its own.
    /// </summary>
    private EmbeddedSocialService Service(EmbeddedLeaderboard? board = null) =>
        new(AccountPath, board ?? new EmbeddedLeaderboard(BoardPath, host.log), host.runtime.dispatcher, host.log);

    [Fact]
    public void TheGuestAccountIdIsKeptInTheProfileAndHooksArriveNextFrameOnTheMainThread()
    {
        var first = Service();
        string? id = null;
        var thread = -1;
        first.PlayerAuthorized += p =>
        {
            id = p["id"];
            thread = Environment.CurrentManagedThreadId;
        };
        first.SignInAsGuest("");
        // Still null straight after the call: the hook is not raised from inside SignInAsGuest but
        // by the next frame.
        Assert.Null(id);
        host.Step();
        Assert.False(string.IsNullOrEmpty(id));
        Assert.Equal(Environment.CurrentManagedThreadId, thread);

        // This service shares nothing with the first but the file, so an equal id must have been
        // read from disk. The name given now is taken over while the id stays.
        var again = Service();
        string? secondId = null;
        again.PlayerAuthorized += p => secondId = p["id"];
        again.SignInAsGuest("Sami");
        host.Step();
        Assert.Equal(id, secondId);
        Assert.Equal("Sami", again.currentAccount!.name);
    }

    /// <summary>
    /// The first text is valid JSON but has an empty id, the second is not JSON at all; both count
    /// as unreadable.
    /// </summary>
    [Theory]
    [InlineData("{\"id\":\"\",\"name\":\"x\"}")]
    [InlineData("{{{")]
    public void AnUnreadableAccountFileIsKeptAsideAndANewGuestStarts(string stored)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(AccountPath)!);
        File.WriteAllText(AccountPath, stored);
        var service = Service();
        service.SignInAsGuest("");
        Assert.Equal(32, service.currentAccount!.id.Length);
        // The old content survives under the added suffix, so starting a new guest does not
        // destroy it.
        Assert.Equal(stored, File.ReadAllText(AccountPath + ".unreadable"));
        Assert.True(host.log.Contains("a new guest account is made", LogLevel.Warning));
    }

    [Fact]
    public void LogoutRenameAndPublicInfo()
    {
        var service = Service();
        // All callbacks write to this one list, and the host is stepped once after all calls, so
        // the final comparison checks their order as well as their results.
        var results = new List<string>();
        service.PlayerNameChanged += n => results.Add("name " + n);
        service.GetPlayerPublicInfo((ok, _) => results.Add("info before sign-in " + ok));
        service.SignInAsGuest("");
        service.ForceLogout(ok => results.Add("logout " + ok));
        // Nobody is signed in any more, so the second logout answers False.
        service.ForceLogout(ok => results.Add("logout again " + ok));
        // A sign-in with a name announces it; the earlier one with an empty name adds no "name"
        // line to the results.
        service.SignInAsGuest("Nadia");
        service.GetPlayerPublicInfo((ok, json) =>
        {
            using var doc = JsonDocument.Parse(json);
            results.Add($"info {ok} {doc.RootElement.GetProperty("display_name").GetString()} avatar='{doc.RootElement.GetProperty("avatar_url").GetString()}'");
        });
        host.Step();
        Assert.Equal(new[] { "info before sign-in False", "logout True", "logout again False", "name Nadia", "info True Nadia avatar=''" }, results);
    }

    [Fact]
    public void MessagesNeedASignedInPlayerAndText()
    {
        var service = Service();
        var results = new List<bool>();
        service.SendMessage("1", "hello", results.Add);
        service.SignInAsGuest("Omar");
        service.SendMessage("1", "   ", results.Add);
        // Text that is too long is accepted and cut, not refused: 800 characters go in and
        // MaxMessageLength are stored.
        service.SendMessage("1", new string('x', 800), results.Add);
        host.Step();
        Assert.Equal(new[] { false, false, true }, results);
        // Single also shows that the two refused messages left nothing in the channel.
        var message = Assert.Single(service.GetMessages("1"));
        Assert.Equal(("Omar", EmbeddedSocialService.MaxMessageLength), (message.senderName, message.text.Length));
    }

    [Fact]
    public void MessagesOfOthersAreCutAndAnnouncedAndEveryWindowChangeIsToo()
    {
        var service = Service();
        var changes = 0;
        service.WindowChanged += () => changes++;
        service.DeliverMessage("1", new ChatMessage("p", "Pat", new string('y', 900), DateTime.UtcNow));
        service.DeliverMessage("", new ChatMessage("p", "Pat", "no channel", DateTime.UtcNow));
        service.OpenChannel("1");
        service.CloseWindow();

        Assert.Equal(EmbeddedSocialService.MaxMessageLength, Assert.Single(service.GetMessages("1")).text.Length);
        // The three changes are the delivery to channel 1, the opening and the closing; the
        // message with an empty channel id is not announced. No frame is stepped here, so the hook
        // is raised within the calls.
        Assert.Equal(3, changes);
        Assert.Equal((false, null, null), (service.isWindowOpen, service.openChannelId, service.popup));
    }

    [Fact]
    public void GameServicesReportForTheProfileEvenBeforeTheSocialSignInAndMarkItsEntry()
    {
        // The empty seed list keeps the built-in players out, so the table holds just the two
        // scores reported below.
        var social = Service(new EmbeddedLeaderboard(BoardPath, host.log, Array.Empty<LeaderboardEntry>()));
        // The account is passed as a function, so the game services ask for it when they need it
        // and no social sign-in has to come first.
        var services = new Vokar.Services.GameServices.EmbeddedGameServices(social.leaderboard, () => social.profileAccount, host.runtime.dispatcher, host.log);
        services.Initialize();
        var taken = new List<bool>();
        // A score of zero is valid and must get a row; the other player's 10 then ranks above it.
        services.ReportScore("leaderboard", 0, taken.Add);
        social.leaderboard.Submit("leaderboard", "other", "Other", 10, DateTime.UtcNow);
        IReadOnlyList<Vokar.Services.GameServices.LeaderboardScore>? rows = null;
        services.LoadScores("leaderboard", (ok, r) => rows = ok ? r : null);
        var failed = true;
        services.LoadScores("", (ok, _) => failed = !ok);
        host.Step();

        Assert.Equal(new[] { true }, taken);
        // Reporting a score used the profile's account without signing the player in.
        Assert.Null(social.currentAccount);
        Assert.Equal(new[] { ("other", false, 1L), (social.profileAccount.id, true, 2L) }, rows!.Select(r => (r.playerId, r.isLocalPlayer, r.rank)));
        Assert.True(failed);

        // Signing in later keeps the same account.
        social.SignInAsGuest("");
        Assert.Equal(social.profileAccount.id, social.localPlayerId);
    }

    [Fact]
    public void LeaderboardAnswerListsEveryoneByScoreWithRanksAndKeepsEachPlayersBest()
    {
        var board = new EmbeddedLeaderboard(BoardPath, host.log, new[]
        {
            new LeaderboardEntry { id = "a", displayName = "Ali", score = 100, countryCode = "eg", updateTime = new DateTime(2026, 1, 2, 0, 0, 0, DateTimeKind.Utc) },
            new LeaderboardEntry { id = "b", displayName = "Bea", score = 50, updateTime = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc) },
        });
        // Falls between the seeded 100 and 50, so the new player must take rank 2.
        board.Submit("leaderboard", "me", "Me", 70, new DateTime(2026, 2, 1, 0, 0, 0, DateTimeKind.Utc), "JO");
        // A lower score does not replace the best one, but the newer name is taken: the row reads
        // "Me again" with 70. The country given earlier also stays, although this call names none.
        board.Submit("leaderboard", "me", "Me again", 60, DateTime.UtcNow);
        // Another board's score must not leak in; 999 would otherwise lead the table.
        board.Submit("other", "me", "Me", 999, DateTime.UtcNow);

        using var doc = JsonDocument.Parse(board.ToAnswerJson("leaderboard"));
        // The custom data arrives percent-encoded and holds the country as a flag, a pair of
        // regional indicator letters: "eg" gives E and G. Without a country it is empty, so that
        // row ends in a space.
        var rows = doc.RootElement.GetProperty("records").EnumerateArray().Select(r =>
            $"{r.GetProperty("rank").GetInt64()} {r.GetProperty("id").GetString()} {r.GetProperty("display_name").GetString()} {r.GetProperty("score").GetInt64()} {Uri.UnescapeDataString(r.GetProperty("custom_data").GetString()!)}").ToArray();
        Assert.Equal(new[] { "1 a Ali 100 \U0001F1EA\U0001F1EC", "2 me Me again 70 \U0001F1EF\U0001F1F4", "3 b Bea 50 " }, rows);
        var first = doc.RootElement.GetProperty("records")[0];
        Assert.Equal("2026-01-02T00:00:00.0000000Z", first.GetProperty("update_time").GetString());
        Assert.Equal("", first.GetProperty("avatar_url").GetString());

        // The profile's scores come back after a restart; the seeded players are not written out.
        Assert.True(board.Flush(TimeSpan.FromSeconds(5)));
        // The flush above had to finish first, as the file is written in the background. With an
        // empty seed list, whatever this board ranks was read from disk.
        var reloaded = new EmbeddedLeaderboard(BoardPath, host.log, Array.Empty<LeaderboardEntry>());
        Assert.Equal(new[] { ("me", 70L) }, reloaded.Ranked("leaderboard").Select(r => (r.entry.id, r.entry.score)));

        // The file is written by a worker: after a burst of reports from several threads the newest content is
        // the one on disk once the board is disposed.
        Parallel.For(0, 200, i => board.Submit("burst", $"p{i % 7}", $"P{i % 7}", i, DateTime.UtcNow));
        board.Dispose();
        var afterBurst = new EmbeddedLeaderboard(BoardPath, host.log, Array.Empty<LeaderboardEntry>());
        // Player i % 7 gets score i, so the best scores are the last seven values, 199 down to
        // 193: p3 has 199, p2 has 198, and so on to p4 with 193.
        Assert.Equal(Enumerable.Range(193, 7).Reverse().Select(i => ($"p{i % 7}", (long)i)),
            afterBurst.Ranked("burst").Select(r => (r.entry.id, r.entry.score)));
        // No temporary file may be left beside the real one after the writes.
        Assert.False(File.Exists(BoardPath + ".tmp"));
    }

    [Fact]
    public void TheSeededPlayersScoresReadAsRecentWheneverTheTableIsMade()
    {
        // Two clocks years apart show that the update times follow the moment passed in and are
        // not fixed dates.
        foreach (var now in new[] { new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc), new DateTime(2031, 7, 9, 18, 0, 0, DateTimeKind.Utc) })
        {
            var seeded = SeededPlayers.Create(null, now);
            // Every seeded score must be between one minute and four days old.
            Assert.All(seeded, p => Assert.InRange(p.updateTime, now.AddDays(-4), now.AddMinutes(-1)));
            // The best player's score is the latest: a lively table, not one left a year ago.
            Assert.Equal(seeded.Max(p => p.updateTime), seeded.MaxBy(p => p.score)!.updateTime);
        }
        // With no path and no seed list the board makes its own table by the real clock, so the
        // limits below are taken from UtcNow.
        var board = new EmbeddedLeaderboard(null, host.log);
        Assert.All(board.Ranked("leaderboard"), r => Assert.InRange(r.entry.updateTime, DateTime.UtcNow.AddDays(-4), DateTime.UtcNow));
    }

    [Fact]
    public void AnUnreadableLeaderboardFileStillLeavesTheSeededTable()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(BoardPath)!);
        // An array that is never closed, so parsing must fail.
        File.WriteAllText(BoardPath, "[oops");
        var board = new EmbeddedLeaderboard(BoardPath, host.log);
        var ranked = board.Ranked("leaderboard");
        Assert.True(ranked.Count >= 10);
        // The range is the Arabic block of Unicode: at least one seeded player must have a name in
        // that script.
        Assert.Contains(ranked, r => r.entry.displayName.Any(c => c is >= '\u0600' and <= '\u06FF'));
        Assert.True(host.log.Contains("could not be read", LogLevel.Warning));
    }
}
