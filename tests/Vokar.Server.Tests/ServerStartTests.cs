/*
 * Checks what a server reports when it has just started, which settings stop it from being built,
 * and how long a generated development secret is good for. Each test makes its own server, since
 * they need different settings.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Vokar.Tests.Server;

namespace Vokar.Server.Tests;

public class ServerStartTests
{
    [Fact]
    public async Task Health_answers_with_the_protocol_and_counts()
    {
        await using var server = await TestServer.StartAsync();
        var health = await server.http.GetFromJsonAsync<JsonObject>("/health");
        Assert.Equal("ok", (string?)health!["status"]);
        Assert.Equal(1, (int?)health["protocol"]);
        Assert.Equal(0, (int?)health["rooms"]);
        Assert.Equal(IPAddress.Loopback.ToString(), server.address.Host);
    }

    [Theory]
    [InlineData("--Vokar:TokenSecret=", "no token secret")]
    [InlineData("--Vokar:TokenSecret=short", "at least 16 characters")]
    [InlineData("--Vokar:Port=70000", "not a port number")]
    public void Refuses_to_start_on_bad_settings(string setting, string message)
    {
        // The tested setting comes last, so it overrides the valid port or secret given before it
        // and is the only thing wrong. The failure must come from Build, before the server runs.
        var e = Assert.Throws<ServerConfigurationException>(() => ServerApp.Build(["--Vokar:Port=0", "--Vokar:TokenSecret=" + TestServer.Secret, setting]));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public async Task A_dev_secret_is_generated_per_run_and_tokens_of_another_run_fail()
    {
        var dir = Path.Combine(Path.GetTempPath(), "vokar-dev-secret-" + Guid.NewGuid().ToString("N"));
        string token;
        // The first server is disposed before the second opens the same folder, so the stored data
        // is shared and only the secret differs.
        await using (var first = await StartDev(dir)) token = await first.SignInAsync("player-1");
        await using var second = await StartDev(dir);
        await Assert.ThrowsAnyAsync<System.Net.WebSockets.WebSocketException>(() => WireClient.ConnectAsync(second, token));
        // A fresh token from the second server connects, which shows that the refusal above was
        // about the old token.
        await (await WireClient.ConnectAsync(second, await second.SignInAsync("player-1"))).DisposeAsync();
        Directory.Delete(dir, true);
    }

    private static Task<TestServer> StartDev(string dir) => TestServer.StartAsync("TokenSecret=", "DevSecret=true", "DataDir=" + dir);
}
