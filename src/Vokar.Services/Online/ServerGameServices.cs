/*
 * Adds a game server to a local game service. Sign-in, the user name and the window's open state
 * pass straight through to the local service, while scores and leaderboard rows involve both. A
 * score goes to the local service first and is posted to the server only once taken there; rows
 * are asked of the server first, with the local service as fallback. Requests run on the thread
 * pool and post their completions to the dispatcher.
 */
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Vokar.Engine;
using Vokar.Services.GameServices;

namespace Vokar.Services.Online;

/// <summary>
/// Game services whose score reports go to the game server's leaderboards as well as to the local ones,
/// and whose leaderboard window lists the server's. A report the server cannot take is kept locally, and
/// the window shows the local leaderboard while the server cannot be reached (one log line per outage).
/// </summary>
public sealed class ServerGameServices(ServerSession session, IGameServices local, MainThreadDispatcher dispatcher, Logger log) : IGameServices, ILeaderboardWindow
{
    /// <summary>
    /// Shared by LoadScores and ReportScore: after a failed load has logged the outage, a failed
    /// report stays silent until a request of either kind gets through and clears this.
    /// </summary>
    private bool down;

    // The window's open state is the local service's; its rows come from the server.
    public bool isLeaderboardWindowOpen => (local as ILeaderboardWindow)?.isLeaderboardWindowOpen ?? false;

    public event Action? LeaderboardWindowChanged
    {
        // Handlers attach to the local service itself. If it has no window, the subscription is
        // dropped, which fits isLeaderboardWindowOpen staying false.
        add { if (local is ILeaderboardWindow w) w.LeaderboardWindowChanged += value; }
        remove { if (local is ILeaderboardWindow w) w.LeaderboardWindowChanged -= value; }
    }

    public void CloseLeaderboardWindow() => (local as ILeaderboardWindow)?.CloseLeaderboardWindow();

    /// <summary>The server's leaderboard; the local one when the server cannot be reached.</summary>
    public void LoadScores(string leaderboardName, Action<bool, IReadOnlyList<LeaderboardScore>> done)
    {
        _ = Task.Run(async () =>
        {
            try
            {
                // One deadline covers both the send and the reading of the body; when it expires,
                // the cancellation leads to the local rows.
                using var timeout = new CancellationTokenSource(session.http.Timeout);
                // Escaping keeps the name a single path segment: "a/b" is sent as "a%2Fb".
                using var response = await session.SendAsync(() => new HttpRequestMessage(HttpMethod.Get, "/v1/leaderboards/" + Uri.EscapeDataString(leaderboardName)), timeout.Token);
                // An error status throws HttpRequestException here, so a 404 or 500 also falls
                // back to the local leaderboard.
                response.EnsureSuccessStatusCode();
                var answer = JsonNode.Parse(await response.Content.ReadAsStringAsync(timeout.Token));
                var me = session.userId;
                // Missing fields get defaults and a missing "records" array gives an empty list
                // that still counts as success. A field of the wrong type, such as text in
                // "score", throws while ToList runs, before the outage flag is cleared, and so
                // ends in the fallback.
                var rows = (answer?["records"] as JsonArray ?? []).OfType<JsonObject>().Select(r => new LeaderboardScore(
                    (long?)r["rank"] ?? 0, (string?)r["id"] ?? "", (string?)r["display_name"] ?? "", (long?)r["score"] ?? 0,
                    (string?)r["country_code"] ?? "", (string?)r["id"] == me)).ToList();
                down = false;
                dispatcher.Post(() => done(true, rows));
            }
            catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException or ObjectDisposedException or System.Text.Json.JsonException or InvalidOperationException)
            {
                if (!down) log.Warning($"Game services: the server at {session.baseAddress} cannot be reached ({e.Message}); the leaderboard of this machine is shown.");
                down = true;
                dispatcher.Post(() =>
                {
                    // The local service completes the call itself; without a local window the
                    // caller gets false and no rows.
                    if (local is ILeaderboardWindow w) w.LoadScores(leaderboardName, done);
                    else done(false, Array.Empty<LeaderboardScore>());
                });
            }
        });
    }

    public bool isInitialized => local.isInitialized;
    public string localUserName => local.localUserName;

    /// <summary>
    /// Login events tell of the local sign-in only; the server session raises none here.
    /// </summary>
    public event Action? LoginSucceeded
    {
        add => local.LoginSucceeded += value;
        remove => local.LoginSucceeded -= value;
    }

    public event Action? LoginFailed
    {
        add => local.LoginFailed += value;
        remove => local.LoginFailed -= value;
    }

    public void Initialize() => local.Initialize();

    public void ShowLeaderboardWindow() => local.ShowLeaderboardWindow();

    public void ReportScore(string leaderboardName, long score, Action<bool>? done = null)
    {
        local.ReportScore(leaderboardName, score, localOk =>
        {
            // A score the local service rejects, or a negative one, never reaches the server: -5
            // taken locally completes with true and no request, while 0 is sent.
            if (!localOk || score < 0)
            {
                done?.Invoke(localOk);
                return;
            }
            _ = Task.Run(async () =>
            {
                var ok = true;
                try
                {
                    using var timeout = new CancellationTokenSource(session.http.Timeout);
                    using var response = await session.SendAsync(() => new HttpRequestMessage(HttpMethod.Post, "/v1/scores/" + Uri.EscapeDataString(leaderboardName))
                    {
                        Content = JsonContent.Create(new { score }),
                    }, timeout.Token);
                    ok = response.IsSuccessStatusCode;
                    if (!ok) log.Warning($"Game services: the server refused the score for '{leaderboardName}' ({(int)response.StatusCode}).");
                    // Even a refusal proves the server reachable, so it ends the outage; refusals
                    // are logged each time, regardless of the flag.
                    down = false;
                }
                catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException or ObjectDisposedException)
                {
                    if (!down) log.Warning($"Game services: the server at {session.baseAddress} cannot be reached ({e.Message}); scores are kept on this machine.");
                    down = true;
                }
                // The local leaderboard took the score either way, so the report counts as made.
                dispatcher.Post(() => done?.Invoke(true));
            });
        });
    }
}
