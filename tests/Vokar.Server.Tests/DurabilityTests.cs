/*
 * Checks that writes the server has acknowledged are still there after its process is killed
 * outright. The test runs the server as a child process, signs in, stores a profile, a score and a
 * chat message over HTTP, and then kills it. A second server started on the same data folder must
 * return those values and still tie the account to its first device key.
 */
using System.Diagnostics;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Vokar.Tests.Server;

namespace Vokar.Server.Tests;

public class DurabilityTests
{
    [Fact]
    public async Task What_the_server_answered_survives_a_kill_9()
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "vokar-kill-" + Guid.NewGuid().ToString("N"));
        var program = Path.Combine(AppContext.BaseDirectory, "Vokar.Server.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Port 0 lets the system choose a free port, so the address is only known once the server
        // prints it.
        foreach (var a in new[] { program, "--Vokar:Port=0", $"--Vokar:TokenSecret={TestServer.Secret}", $"--Vokar:DataDir={dataDir}", "--Logging:LogLevel:Default=Warning" })
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        try
        {
            string? address = null;
            using (var wait = new CancellationTokenSource(TimeSpan.FromSeconds(30)))
            {
                // Reads output until the address line appears. A null line means the process ended
                // its output, which leaves address null for the assert below, and a silent server
                // is cut off by cancellation after 30 seconds.
                while (address == null && await process.StandardOutput.ReadLineAsync(wait.Token) is { } line)
                    if (line.StartsWith("Vokar server: ")) address = line["Vokar server: ".Length..];
            }
            Assert.NotNull(address);
            using var http = new HttpClient { BaseAddress = new Uri(address!) };
            var signIn = await http.PostAsJsonAsync("/v1/auth/guest", new { userId = "alice", deviceKey = "alice-device-key-000" });
            var token = (string)JsonNode.Parse(await signIn.Content.ReadAsStringAsync())!["token"]!;
            // The three writes are awaited and checked one after another, so the server has
            // answered them all by the time it is killed.
            http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", token);
            (await http.PutAsJsonAsync("/v1/players/me", new { display_name = "Alice", country_code = "EG" })).EnsureSuccessStatusCode();
            (await http.PostAsJsonAsync("/v1/scores/leaderboard", new { score = 1234 })).EnsureSuccessStatusCode();
            (await http.PostAsJsonAsync("/v1/chat/1", new { text = "hello" })).EnsureSuccessStatusCode();
        }
        finally
        {
            // Kill gives the server no chance to flush or shut down in order. Being in the finally
            // block, it also stops the child when a step above fails. The wait makes sure the old
            // process is gone before another server opens the same folder.
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
        }

        await using var again = await TestServer.StartAsync("DataDir=" + dataDir);
        // The device key must equal the one used before the kill, or this sign-in would be refused
        // like the one at the end.
        var alice = await again.SignInAsync("alice", "alice-device-key-000");
        again.http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", alice);
        var record = JsonNode.Parse(await again.http.GetStringAsync("/v1/leaderboards/leaderboard"))!["records"]![0]!;
        Assert.Equal(("Alice", 1234L), ((string)record["display_name"]!, (long)record["score"]!));
        Assert.Equal("hello", (string?)JsonNode.Parse(await again.http.GetStringAsync("/v1/chat/1"))!["messages"]![0]!["text"]);
        // The account still belongs to its device.
        using var stolen = await again.http.PostAsJsonAsync("/v1/auth/guest", new { userId = "alice", deviceKey = "someone-elses-key-00" });
        Assert.Equal(System.Net.HttpStatusCode.Forbidden, stolen.StatusCode);
        Directory.Delete(dataDir, true);
    }
}
