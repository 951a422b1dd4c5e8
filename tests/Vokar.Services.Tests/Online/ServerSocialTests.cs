/*
 * Plays through sign-in, score reports, leaderboards and chat with clients that each have their
 * own headless host and session. Make wires a player's server-backed services to embedded ones,
 * which answer when the server is unreachable. Results come back as callbacks during a player's
 * frames, so a test starts a request and then pumps the players involved until the callback has
 * stored its result. Dispose closes every host that Make created and removes the local files.
 */
using System.Text.Json.Nodes;
using Vokar.Engine;
using Vokar.Services.GameServices;
using Vokar.Services.Online;
using Vokar.Services.Social;
using Vokar.Tests.Server;

namespace Vokar.Services.Tests.Online;

/// <summary>The social service and score reports through the real server, two players in one process; and the local fallback.</summary>
public sealed class ServerSocialTests : IAsyncLifetime, IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "vokar-social-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Filled by Make as soon as a host exists, so it is disposed even if the rest of the setup
    /// fails.
    /// </summary>
    private readonly List<HeadlessHost> hosts = new();
    private TestServer server = null!;

    public async Task InitializeAsync() => server = await TestServer.StartAsync();
    public async Task DisposeAsync() => await server.DisposeAsync();

    public void Dispose()
    {
        foreach (var h in hosts) h.Dispose();
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }

    private sealed record Player(HeadlessHost host, ServerSocialService social, ServerGameServices games, ServerSession session);

    /// <summary>
    /// Without an address the player joins the running server with the identity stored in its
    /// profile. With one, the session is built directly, with a shorter limit so that the fallback
    /// starts sooner.
    /// </summary>
    private Player Make(string profile, Uri? address = null)
    {
        var host = new HeadlessHost();
        hosts.Add(host);
        var session = host.runtime.AddSystem(address == null
            ? ServerSession.ForProfile(host.runtime, server.address, TimeSpan.FromSeconds(5))
            : new ServerSession(address, "device-key-of-" + profile, TimeSpan.FromSeconds(2)));
        // One board serves both the local social service and the local game services, so a score
        // reported through one is visible in a leaderboard read through the other.
        var board = new EmbeddedLeaderboard(Path.Combine(folder, profile, "leaderboards.json"), host.runtime.log);
        var local = new EmbeddedSocialService(Path.Combine(folder, profile, "account.json"), board, host.runtime.dispatcher, host.runtime.log);
        // The account is passed as a function because nobody has signed in yet; it is looked up
        // when needed.
        var games = new EmbeddedGameServices(board, () => local.profileAccount, host.runtime.dispatcher, host.runtime.log, "");
        games.Initialize();
        return new Player(host, new ServerSocialService(session, local, host.runtime.dispatcher, host.runtime.log),
            new ServerGameServices(session, games, host.runtime.dispatcher, host.runtime.log), session);
    }

    [Fact]
    public void Players_sign_in_report_scores_read_the_leaderboard_and_chat()
    {
        var alice = Make("alice");
        var bob = Make("bob");
        var authorized = new List<string>();
        alice.social.PlayerAuthorized += p => authorized.Add(p["id"] + " " + p["name"]);
        alice.social.SignInAsGuest("Alice");
        bob.social.SignInAsGuest("Bob");
        // Both hosts are stepped, because a player's callbacks run in that player's own frames.
        Pump(() => authorized.Count > 0 && bob.social.localPlayerId != null, "signed in", alice, bob);
        Assert.Equal(new[] { alice.session.profileUserId + " Alice" }, authorized);

        var reported = 0;
        // A refused report adds nothing, so the count stays below 2 and the wait fails.
        alice.games.ReportScore("leaderboard", 900, ok => reported += ok ? 1 : 0);
        bob.games.ReportScore("leaderboard", 1200, ok => reported += ok ? 1 : 0);
        Pump(() => reported == 2, "scores reported", alice, bob);

        string? answer = null;
        // Null means no answer yet. The text "failed" ends the wait early, and parsing it as JSON
        // then fails the test.
        alice.social.GetLeaderboardScores("leaderboard", (ok, json) => answer = ok ? json : "failed");
        Pump(() => answer != null, "leaderboard", alice);
        var records = JsonNode.Parse(answer!)!["records"]!.AsArray();
        // Alice's report was started first, yet Bob leads: rows are ordered by score, highest
        // first.
        Assert.Equal(new[] { ("Bob", 1200L), ("Alice", 900L) }, records.Select(r => ((string)r!["display_name"]!, (long)r["score"]!)));
        Assert.NotNull(alice.social.OpenPlayerPopup(bob.session.profileUserId));
        IReadOnlyList<LeaderboardScore>? window = null;
        alice.games.LoadScores("leaderboard", (ok, rows) => window = ok ? rows : null);
        Pump(() => window != null, "leaderboard window rows", alice);
        // Ranks start at 1, and the local player mark depends on who asks: here it is on Alice's
        // row.
        Assert.Equal(new[] { (1L, "Bob", false), (2L, "Alice", true) }, window!.Select(r => (r.rank, r.displayName, r.isLocalPlayer)));

        // Bob opens the channel before Alice sends, so that he is there to receive the message.
        bob.social.OpenChannel("1");
        var sent = false;
        alice.social.SendMessage("1", "game code 123456789", ok => sent = ok);
        // The sender's confirmation and the arrival at Bob are separate events in either order, so
        // both are awaited.
        Pump(() => sent && bob.social.GetMessages("1").Count > 0, "chat message across", alice, bob);
        Assert.Equal(("Alice", "game code 123456789"), (bob.social.GetMessages("1")[0].senderName, bob.social.GetMessages("1")[0].text));
        // Alice must hold her own message once, not once from sending and again from the server.
        Assert.Single(alice.social.GetMessages("1"));
        Assert.False(alice.social.isOffline);
    }

    [Fact]
    public void Without_a_server_the_local_account_and_leaderboard_answer()
    {
        var alone = Make("alone", new Uri($"http://127.0.0.1:{TestServer.FreePort()}"));
        var authorized = new List<string>();
        alone.social.PlayerAuthorized += p => authorized.Add(p["name"]);
        alone.social.SignInAsGuest("Sam");
        Pump(() => authorized.Count > 0, "local sign-in", alone);
        Assert.Equal(new[] { "Sam" }, authorized);
        Assert.True(alone.social.isOffline);

        var reported = false;
        alone.games.ReportScore("leaderboard", 50, ok => reported = ok);
        string? answer = null;
        Pump(() => reported, "local score", alone);
        alone.social.GetLeaderboardScores("leaderboard", (ok, json) => answer = ok ? json : null);
        Pump(() => answer != null, "local leaderboard", alone);
        // The score went in through the game services and comes out of the social service, through
        // the board they share.
        Assert.Contains("\"Sam\"", answer);
        // Sign-in, score and leaderboard all fell back, but the message is logged once.
        Assert.Single(alone.host.runtime.log.Recent(), l => l.message.Contains("the local guest account and leaderboard are used"));
    }

    private static void Pump(Func<bool> condition, string what, params Player[] players)
    {
        // With 5 ms of sleep per round, the limit allows at least 4 seconds of real time for
        // network traffic.
        for (var i = 0; i < 800 && !condition(); i++)
        {
            foreach (var p in players) p.host.Step();
            Thread.Sleep(5);
        }
        Assert.True(condition(), what + ": not within 800 frames");
    }
}
