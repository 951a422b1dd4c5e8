/*
 * Exercises the server's HTTP services as a guest, as the operator and without a token, and checks
 * both the replies and the files written to the data folder. Guest signs a user in and returns a
 * client that carries that user's token, while Operator returns one with the operator token.
 * NextEvent reads one change at a time from an open content stream. Tests that look into
 * server.dataDir do so only after the matching request was answered, or put a file there first for
 * the server to pick up.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json.Nodes;
using Vokar.Tests.Server;

namespace Vokar.Server.Tests;

/// <summary>Remote values, content packs, the social service, ingest and pictures over HTTP.</summary>
public class ServicesTests : IAsyncLifetime
{
    private TestServer server = null!;

    public async Task InitializeAsync() => server = await TestServer.StartAsync();
    public async Task DisposeAsync() => await server.DisposeAsync();

    [Fact]
    public async Task Values_are_served_to_guests_and_replaced_only_by_the_operator()
    {
        var guest = await Guest("alice");
        // server.http carries no token here, so it is answered with Unauthorized. A guest is known
        // but lacks the right to write, hence Forbidden further down.
        Assert.Equal(HttpStatusCode.Unauthorized, (await server.http.GetAsync("/v1/config")).StatusCode);
        Assert.Equal("{}", await guest.GetStringAsync("/v1/config"));

        var values = """{"time_turn":45,"use_fake_match":true,"picker":"wheel"}""";
        Assert.Equal(HttpStatusCode.Forbidden, (await guest.PutAsync("/v1/config", Json(values))).StatusCode);
        // A nested object is refused, while the flat set of number, boolean and string is accepted
        // right after it.
        Assert.Equal(HttpStatusCode.BadRequest, (await Operator().PutAsync("/v1/config", Json("""{"nested":{"a":1}}"""))).StatusCode);
        Assert.Equal(HttpStatusCode.NoContent, (await Operator().PutAsync("/v1/config", Json(values))).StatusCode);
        var served = JsonNode.Parse(await guest.GetStringAsync("/v1/config"))!;
        Assert.Equal(45, (int)served["time_turn"]!);
    }

    [Fact]
    public async Task A_content_stream_sends_every_child_then_what_an_operator_edit_added_or_changed()
    {
        Assert.Equal(HttpStatusCode.NoContent, (await Operator().PutAsync("/v1/content/alphabets/en", Json("""{"a":{"w":1},"b":{"w":2}}"""))).StatusCode);
        var guest = await Guest("alice");
        // The stream stays open, so the call must return once the headers are in. With the default
        // option the client would wait for the end of the body and run into its timeout.
        using var response = await guest.GetAsync("/v1/content/alphabets/en", HttpCompletionOption.ResponseHeadersRead);
        using var reader = new StreamReader(await response.Content.ReadAsStreamAsync());
        // A new reader first gets each child that already exists, as "added" and in the order of
        // the stored document.
        Assert.Equal(("added", "a", """{"w":1}"""), await NextEvent(reader));
        Assert.Equal(("added", "b", """{"w":2}"""), await NextEvent(reader));

        Assert.Equal(HttpStatusCode.BadRequest, (await Operator().PutAsync("/v1/content/alphabets/en", Json("not json"))).StatusCode);
        Assert.Equal(HttpStatusCode.NoContent, (await Operator().PutAsync("/v1/content/alphabets/en", Json("""{"a":{"w":1},"b":{"w":3},"c":{"w":4}}"""))).StatusCode);
        // The rejected "not json" edit produced no event, or it would be read here. Of the
        // accepted one, "a" is unchanged and skipped, "b" went from 2 to 3 and "c" is new.
        Assert.Equal(("changed", "b", """{"w":3}"""), await NextEvent(reader));
        Assert.Equal(("added", "c", """{"w":4}"""), await NextEvent(reader));

        // A file edited by hand on the server is noticed too.
        File.WriteAllText(Path.Combine(server.dataDir, "content", "alphabets", "en.json"), """{"a":{"w":9},"b":{"w":3},"c":{"w":4}}""");
        Assert.Equal(("changed", "a", """{"w":9}"""), await NextEvent(reader));

        // The encoded slashes keep the climbing path in one segment, and the name is refused as a
        // bad request instead of being looked up.
        Assert.Equal(HttpStatusCode.BadRequest, (await guest.GetAsync("/v1/content/..%2F..%2Fvokar")).StatusCode);
    }

    [Fact]
    public async Task Leaderboards_rank_best_scores_with_names_flags_and_avatars()
    {
        var alice = await Guest("alice");
        var bob = await Guest("bob");
        Assert.Equal(HttpStatusCode.OK, (await alice.PutAsJsonAsync("/v1/players/me", new { display_name = "Alice", country_code = "eg", avatar_url = "https://pics.example/a.png" })).StatusCode);
        await bob.PutAsJsonAsync("/v1/players/me", new { display_name = "Bob", country_code = "FR" });
        // Alice posts 300, 200 and 700 and bob posts 500. The board keeps one row for each player
        // with the best score, so alice is first with 700 and bob second with 500.
        foreach (var (client, score) in new[] { (alice, 300L), (bob, 500L), (alice, 200L), (alice, 700L) })
            (await client.PostAsJsonAsync("/v1/scores/leaderboard", new { score })).EnsureSuccessStatusCode();

        var board = JsonNode.Parse(await bob.GetStringAsync("/v1/leaderboards/leaderboard"))!["records"]!.AsArray();
        Assert.Equal(new[] { ("alice", 700L, 1L), ("bob", 500L, 2L) }, board.Select(r => ((string)r!["id"]!, (long)r["score"]!, (long)r["rank"]!)));
        Assert.Equal("Alice", (string?)board[0]!["display_name"]);
        // The flag is made from the country code and sent percent-encoded, so it is unescaped
        // before comparing. The code was given as "eg" and is stored in upper case, as the profile
        // check below shows.
        Assert.Equal("🇪🇬", Uri.UnescapeDataString((string)board[0]!["custom_data"]!));
        Assert.Equal("https://pics.example/a.png", (string?)board[0]!["avatar_url"]);
        Assert.True(DateTime.TryParse((string?)board[1]!["update_time"], out _));

        var me = JsonNode.Parse(await alice.GetStringAsync("/v1/players/me"))!;
        Assert.Equal(("alice", "Alice", "EG"), ((string)me["id"]!, (string)me["display_name"]!, (string)me["country_code"]!));
        // A board without scores answers OK, not NotFound. The request is built by hand so that
        // alice's token can go out through the shared client, whose own headers stay empty.
        Assert.Equal(HttpStatusCode.OK, (await server.http.SendAsync(new HttpRequestMessage(HttpMethod.Get, "/v1/leaderboards/none") { Headers = { Authorization = alice.DefaultRequestHeaders.Authorization } })).StatusCode);
    }

    /// <summary>
    /// Each row is one request with a single thing wrong, such as a 33-character name, a control
    /// character, a three-letter country or a negative score. The last row is a proper JSON array
    /// whose items are not event objects.
    /// </summary>
    public static TheoryData<string, string, object> RefusedRequests => new()
    {
        { "PUT", "/v1/players/me", new { display_name = new string('x', 33) } },
        { "PUT", "/v1/players/me", new { display_name = "bell\u0007" } },
        { "PUT", "/v1/players/me", new { country_code = "EGY" } },
        { "PUT", "/v1/players/me", new { avatar_url = "javascript:alert(1)" } },
        { "POST", "/v1/scores/leaderboard", new { score = -5 } },
        { "POST", "/v1/scores/bad%20board", new { score = 5 } },
        { "POST", "/v1/chat/1", new { text = new string('x', 501) } },
        { "POST", "/v1/chat/1", new { text = "  " } },
        { "POST", "/v1/analytics", new { parameter = "no name" } },
        { "POST", "/v1/analytics", new object[] { 1, 2 } },
    };

    [Theory]
    [MemberData(nameof(RefusedRequests))]
    public async Task Bad_requests_are_refused_and_change_nothing(string method, string path, object body)
    {
        var alice = await Guest("alice");
        // The body is declared as object, and System.Text.Json then serializes by the runtime
        // type, so the properties of the anonymous objects are sent.
        using var response = await alice.SendAsync(new HttpRequestMessage(new HttpMethod(method), path) { Content = JsonContent.Create(body) });
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        var me = JsonNode.Parse(await alice.GetStringAsync("/v1/players/me"))!;
        // A new account has empty strings in its profile, so any value here would mean that a
        // refused request was stored in part.
        Assert.Equal(("", "", ""), ((string)me["display_name"]!, (string)me["country_code"]!, (string)me["avatar_url"]!));
    }

    [Fact]
    public async Task Chat_channels_keep_messages_in_order_under_the_senders_name()
    {
        var alice = await Guest("alice");
        await alice.PutAsJsonAsync("/v1/players/me", new { display_name = "Alice" });
        var bob = await Guest("bob");
        var first = JsonNode.Parse(await (await alice.PostAsJsonAsync("/v1/chat/1", new { text = "game code 123456789" })).Content.ReadAsStringAsync())!;
        await bob.PostAsJsonAsync("/v1/chat/1", new { text = "joining" });
        await bob.PostAsJsonAsync("/v1/chat/2", new { text = "elsewhere" });

        var all = JsonNode.Parse(await bob.GetStringAsync("/v1/chat/1"))!["messages"]!.AsArray();
        // Bob never set a display name, so his sender name is empty and not his id. His message in
        // channel 2 must not show up in channel 1.
        Assert.Equal(new[] { ("alice", "Alice", "game code 123456789"), ("bob", "", "joining") },
            all.Select(m => ((string)m!["sender_id"]!, (string)m["sender_name"]!, (string)m["text"]!)));
        // The after value is exclusive: passing the first message's id leaves out that message and
        // returns just "joining".
        var later = JsonNode.Parse(await bob.GetStringAsync($"/v1/chat/1?after={(long)first["id"]!}"))!["messages"]!.AsArray();
        Assert.Single(later);
    }

    [Fact]
    public async Task Ingested_events_are_json_lines_under_the_tokens_user()
    {
        var alice = await Guest("alice");
        // The first event claims to come from "mallory", but the stored line must name alice, the
        // owner of the token. This request sends an array and the next one a single object, and
        // both forms are accepted.
        var body = """[{"name":"matchmaking","parameter":"state","value":"success","user":"mallory"},{"name":"level_start","parameter":"mode","value":1}]""";
        Assert.Equal(HttpStatusCode.OK, (await alice.PostAsync("/v1/analytics", Json(body))).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await alice.PostAsync("/v1/app-events", Json("""{"name":"fb_mobile_level_achieved","params":{"level":"2"}}"""))).StatusCode);
        // The file is read straight after the reply, so the server has to write the lines before
        // it answers. The two events of one request become two lines, and app events go to a file
        // of their own.
        var lines = File.ReadAllLines(Path.Combine(server.dataDir, "analytics.jsonl")).Select(l => JsonNode.Parse(l)!).ToList();
        Assert.Equal(new[] { ("matchmaking", "alice"), ("level_start", "alice") }, lines.Select(l => ((string)l["name"]!, (string)l["user"]!)));
        Assert.Single(File.ReadAllLines(Path.Combine(server.dataDir, "app-events.jsonl")));
    }

    [Fact]
    public async Task Pictures_are_served_from_the_data_folder_and_nothing_outside_it()
    {
        Directory.CreateDirectory(Path.Combine(server.dataDir, "pictures", "en"));
        await File.WriteAllBytesAsync(Path.Combine(server.dataDir, "pictures", "en", "fox.png"), [0x89, 0x50, 0x4E, 0x47]);
        // The shared client has no token, so pictures can be fetched without signing in.
        var bytes = await server.http.GetByteArrayAsync("/pictures/en/fox.png");
        Assert.Equal(4, bytes.Length);
        // Paths that climb out of the folder get the same NotFound as a picture that does not
        // exist.
        foreach (var path in new[] { "/pictures/../vokar.db", "/pictures/%2e%2e/vokar.db", "/pictures/en/missing.png" })
            Assert.Equal(HttpStatusCode.NotFound, (await server.http.GetAsync(path)).StatusCode);
    }

    private async Task<HttpClient> Guest(string userId)
    {
        // Each call makes a separate client, because the token sits in its default headers and
        // several users act within one test.
        var client = new HttpClient { BaseAddress = server.address, Timeout = TimeSpan.FromSeconds(10) };
        client.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", await server.SignInAsync(userId));
        return client;
    }

    private HttpClient Operator()
    {
        var client = new HttpClient { BaseAddress = server.address, Timeout = TimeSpan.FromSeconds(10) };
        client.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", TestServer.OperatorToken);
        return client;
    }

    private static StringContent Json(string text) => new(text, Encoding.UTF8, "application/json");

    /// <summary>
    /// Turns the next event of the stream into its kind, key and JSON text. The kind is remembered
    /// from the "event: " line until the "data: " line completes the event, so the first must
    /// precede the second, and other lines are passed over. For example, "event: added" followed by
    /// data with key "a" and json "{"w":1}" gives those three values.
    /// </summary>
    private static async Task<(string kind, string key, string json)> NextEvent(StreamReader reader)
    {
        // The client's own timeout no longer applies once the headers have been read, so each wait
        // for an event has its own limit of 5 seconds.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        string? kind = null;
        while (true)
        {
            var line = await reader.ReadLineAsync(timeout.Token) ?? throw new Xunit.Sdk.XunitException("the stream ended");
            if (line.StartsWith("event: ")) kind = line["event: ".Length..];
            else if (line.StartsWith("data: "))
            {
                var data = JsonNode.Parse(line["data: ".Length..])!;
                // The json property is itself a string that holds JSON text, so it is returned as
                // text and compared character by character.
                return (kind!, (string)data["key"]!, (string)data["json"]!);
            }
        }
    }
}
