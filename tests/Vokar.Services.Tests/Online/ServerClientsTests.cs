/*
 * Runs the remote configuration, content and analytics clients against a test server started for
 * each test, then against an address where nothing listens. Operator changes are made with plain
 * HTTP PUT requests, and the clients under test pick them up through a shared session. Content
 * events need the host's frames, so those tests wait with Pump; analytics is sent without frames
 * and uses Wait. The unreachable cases check that defaults, local packs or a local file take over
 * and that this is logged once.
 */
using System.Net.Http.Headers;
using System.Text;
using Vokar.Engine;
using Vokar.Services.Analytics;
using Vokar.Services.Database;
using Vokar.Services.Online;
using Vokar.Services.RemoteConfig;
using Vokar.Tests.Server;

namespace Vokar.Services.Tests.Online;

/// <summary>The remote values, content and event clients against the real server, and what each does when it cannot be reached.</summary>
public sealed class ServerClientsTests : IAsyncLifetime, IDisposable
{
    private readonly HeadlessHost host = new();
    /// <summary>
    /// The random part keeps test instances from sharing local files.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "vokar-clients-" + Guid.NewGuid().ToString("N"));
    private TestServer server = null!;
    private ServerSession session = null!;
    /// <summary>
    /// Set by Pump and compared in the content listeners. An async test may resume on another
    /// thread after an await, so the thread cannot be noted once at the start.
    /// </summary>
    private int steppingThread;

    /// <summary>
    /// The test framework awaits this before the test body. The server has to be up first because
    /// the session needs its address.
    /// </summary>
    public async Task InitializeAsync()
    {
        server = await TestServer.StartAsync();
        session = host.runtime.AddSystem(ServerSession.ForProfile(host.runtime, server.address, TimeSpan.FromSeconds(5)));
    }

    public async Task DisposeAsync() => await server.DisposeAsync();

    public void Dispose()
    {
        host.Dispose();
        // Some tests never write here, and deleting a folder that does not exist would throw.
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }

    [Fact]
    public async Task Values_come_from_the_server_and_an_unreachable_one_leaves_the_defaults()
    {
        await OperatorPut("/v1/config", """{"time_turn":45,"use_fake_match":true}""");
        var config = new ServerRemoteConfig(session, host.runtime.log);
        config.SetDefaults(new Dictionary<string, object> { ["time_turn"] = 60, ["entry_single"] = 5 });
        Assert.Equal(FetchStatus.Succeeded, await config.FetchAsync());
        Assert.True(config.Activate());
        // The server's 45 replaces the default 60, while entry_single, which the server does not
        // send, keeps its default 5.
        Assert.Equal((45L, true, 5L), (config.GetValue("time_turn").LongValue, config.GetValue("use_fake_match").BooleanValue, config.GetValue("entry_single").LongValue));

        using var nowhere = Unreachable();
        var offline = new ServerRemoteConfig(nowhere, host.runtime.log);
        offline.SetDefaults(new Dictionary<string, object> { ["time_turn"] = 60 });
        Assert.Equal(FetchStatus.Faulted, await offline.FetchAsync());
        // The failed fetch left nothing to activate, so the value still reports the default as its
        // source.
        Assert.False(offline.Activate());
        Assert.Equal((60L, ValueSource.Default), (offline.GetValue("time_turn").LongValue, offline.GetValue("time_turn").source));
        // The successful client shares this log, so a single match also shows that it wrote no
        // such message.
        Assert.Single(host.runtime.log.Recent(), l => l.message.Contains("gave no values"));
    }

    [Fact]
    public async Task Content_streams_every_child_then_an_operators_edit_on_the_main_thread()
    {
        await OperatorPut("/v1/content/alphabets/EN", """{"A":{"letter":"A"},"B":{"letter":"B"}}""");
        // The embedded database is the fallback. Its folder is empty in this test, so the children
        // heard below can come only from the server.
        using var db = new ServerRealtimeDatabase(session, host.runtime.dispatcher, host.runtime.log, new EmbeddedRealtimeDatabase(folder, host.runtime.dispatcher, host.runtime.log, TimeSpan.Zero));
        var heard = new List<string>();
        // The listeners count wrong threads instead of asserting, and the total is checked once at
        // the end, covering the first read, the edit and the late listener.
        var offMainThread = 0;
        var reference = db.GetReference("alphabets/EN");
        reference.ChildAdded += (_, e) => { heard.Add("added " + e.Snapshot!.Key + " " + e.Snapshot.GetRawJsonValue()); if (Environment.CurrentManagedThreadId != steppingThread) offMainThread++; };
        reference.ChildChanged += (_, e) => { heard.Add("changed " + e.Snapshot!.Key + " " + e.Snapshot.GetRawJsonValue()); if (Environment.CurrentManagedThreadId != steppingThread) offMainThread++; };
        Pump(() => heard.Count >= 2, "first children");
        Assert.Equal(new[] { """added A {"letter":"A"}""", """added B {"letter":"B"}""" }, Take(heard));

        await OperatorPut("/v1/content/alphabets/EN", """{"A":{"letter":"A"},"B":{"letter":"B2"},"C":{"letter":"C"}}""");
        // Take emptied the list, so the count of two refers to the edit alone: B changed and C is
        // new, while the unchanged A is not repeated.
        Pump(() => heard.Count >= 2, "the edit");
        Assert.Equal(new[] { """changed B {"letter":"B2"}""", """added C {"letter":"C"}""" }, Take(heard));

        // A listener that attaches later gets every child at once, as with the embedded database.
        var late = new List<string>();
        reference.ChildAdded += (_, e) => late.Add(e.Snapshot!.Key);
        Pump(() => late.Count >= 3, "late listener");
        // The late listener gets the current state including C, not the sequence of events that
        // led to it.
        Assert.Equal(new[] { "A", "B", "C" }, late);
        Assert.Equal(0, offMainThread);
    }

    [Fact]
    public void Content_falls_back_to_the_local_packs_when_the_server_cannot_be_reached()
    {
        Directory.CreateDirectory(Path.Combine(folder, "alphabets"));
        // The pack must be on disk before the listener attaches and the fallback reads it. The
        // reference "alphabets/EN" maps to alphabets/EN.json.
        File.WriteAllText(Path.Combine(folder, "alphabets", "EN.json"), """{"A":{"letter":"A"}}""");
        using var nowhere = Unreachable();
        using var db = new ServerRealtimeDatabase(nowhere, host.runtime.dispatcher, host.runtime.log, new EmbeddedRealtimeDatabase(folder, host.runtime.dispatcher, host.runtime.log, TimeSpan.Zero));
        var heard = new List<string>();
        db.GetReference("alphabets/EN").ChildAdded += (_, e) => heard.Add(e.Snapshot!.Key);
        Pump(() => heard.Count > 0, "local children");
        Assert.Equal(new[] { "A" }, heard);
        Assert.Single(host.runtime.log.Recent(), l => l.message.Contains("comes from the content on this machine"));
    }

    [Fact]
    public void Events_reach_the_servers_ingest_or_stay_in_the_local_file()
    {
        // Both halves of the test use this same local path, so the first half must leave no file
        // behind or the count of five later would be wrong.
        var lines = new ServerJsonLines(session, "/v1/analytics", Path.Combine(folder, "analytics.jsonl"), host.runtime.log);
        var analytics = new JsonLinesAnalytics(lines);
        analytics.LogEvent("matchmaking", "state", "success");
        analytics.LogEvent("matchmaking", "attempts_success", 2);
        var ingest = Path.Combine(server.dataDir, "analytics.jsonl");
        Wait(() => File.Exists(ingest) && File.ReadAllLines(ingest).Length == 2, "ingested");
        // The analytics object is not given a user, so the id in the stored lines must come from
        // the session that sent them.
        Assert.All(File.ReadAllLines(ingest), l => Assert.Contains($"\"user\":\"{session.profileUserId}\"", l));
        // Disposed before the check, so that a local file written while shutting down would be
        // noticed too.
        lines.Dispose();
        Assert.False(File.Exists(Path.Combine(folder, "analytics.jsonl")));

        using var nowhere = Unreachable();
        var offline = new ServerJsonLines(nowhere, "/v1/analytics", Path.Combine(folder, "analytics.jsonl"), host.runtime.log);
        // Five analytics objects share one line writer, so all events land in the same file.
        for (var i = 0; i < 5; i++) new JsonLinesAnalytics(offline).LogEvent("level_start", "n", i);
        Wait(() => File.Exists(offline.path) && File.ReadAllLines(offline.path).Length == 5, "kept locally");
        offline.Dispose();
        // Five events could not be sent, yet the switch to the local file is announced once.
        Assert.Single(host.runtime.log.Recent(), l => l.message.Contains("events are kept in"));
    }

    [Fact]
    public void A_profile_keeps_its_device_key_and_guest_id()
    {
        // A second session for the same runtime has to find the stored identity again, while a
        // different host has its own data and gets a different guest id.
        using var again = ServerSession.ForProfile(host.runtime, server.address, TimeSpan.FromSeconds(5));
        Assert.Equal(session.profileUserId, again.profileUserId);
        Assert.StartsWith("guest-", again.profileUserId);
        using var other = new HeadlessHost();
        using var stranger = ServerSession.ForProfile(other.runtime, server.address, TimeSpan.FromSeconds(5));
        Assert.NotEqual(session.profileUserId, stranger.profileUserId);
    }

    /// <summary>
    /// A free local port has no listener, so connecting fails; the two-second limit bounds the wait
    /// if it does not fail at once.
    /// </summary>
    private ServerSession Unreachable() => new(new Uri($"http://127.0.0.1:{TestServer.FreePort()}"), "device-key-0123456789", TimeSpan.FromSeconds(2));

    /// <summary>
    /// Throws when the server rejects the request, so a failed setup is reported here and not as a
    /// missing value later.
    /// </summary>
    private async Task OperatorPut(string path, string json)
    {
        // The path is relative and is resolved against the base address of the server's HTTP
        // client.
        using var request = new HttpRequestMessage(HttpMethod.Put, path) { Content = new StringContent(json, Encoding.UTF8, "application/json") };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", TestServer.OperatorToken);
        (await server.http.SendAsync(request)).EnsureSuccessStatusCode();
    }

    /// <summary>Steps the game's frames, letting real traffic through, until the condition holds (at most 600 frames).</summary>
    private void Pump(Func<bool> condition, string what)
    {
        // Noted on each call, since listeners run inside the Step calls below on this very thread.
        steppingThread = Environment.CurrentManagedThreadId;
        for (var i = 0; i < 600 && !condition(); i++)
        {
            host.Step();
            Thread.Sleep(5);
        }
        // Asked again after the loop, so a condition met by the last frame still counts.
        Assert.True(condition(), what + ": not within 600 frames");
    }

    /// <summary>
    /// No frames are stepped here, so it suits only work that finishes on background threads.
    /// </summary>
    private static void Wait(Func<bool> condition, string what)
    {
        for (var i = 0; i < 400 && !condition(); i++) Thread.Sleep(10);
        Assert.True(condition(), what + ": not within 4 s");
    }

    private static List<string> Take(List<string> list)
    {
        // Copied before clearing, because the listeners keep adding to the same list and the next
        // Pump counts from zero.
        var all = list.ToList();
        list.Clear();
        return all;
    }
}
