/*
 * Hosts the server inside the test process, where a test can reach both its app object and its
 * HTTP interface. StartAsync turns the settings into command-line arguments, builds and starts the
 * app, and only then calls the constructor, which reads the bound address and makes a client for
 * it. The secret and FreePort also serve the helpers that run the server or Redis as child
 * processes.
 */
using Microsoft.AspNetCore.Hosting;
using System.Net.Http.Json;
using Microsoft.AspNetCore.Builder;
using Vokar.Server;

namespace Vokar.Tests.Server;

/// <summary>The real server on 127.0.0.1 with a free port and its own data folder, stopped and removed on dispose.</summary>
internal sealed class TestServer : IAsyncDisposable
{
    public const string Secret = "test-secret-0123456789abcdef";
    public const string OperatorToken = "operator-token-for-tests";

    private TestServer(WebApplication app, string dataDir)
    {
        this.app = app;
        this.dataDir = dataDir;
        // Port 0 is replaced by a real number when the server binds, so the app must have started
        // before this line.
        address = ServerApp.Address(app);
        http = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(10) };
    }

    public WebApplication app { get; }
    public string dataDir { get; }
    public Uri address { get; }
    public HttpClient http { get; }
    public Uri socketAddress => new UriBuilder(address) { Scheme = "ws", Path = "/v1/rooms" }.Uri;

    /// <summary>Starts a server; extra settings as "Key=Value" (under Vokar: unless they name another section).</summary>
    public static async Task<TestServer> StartAsync(params string[] settings)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "vokar-server-test-" + Guid.NewGuid().ToString("N"));
        var args = new List<string>
        {
            "--Vokar:Port=0", $"--Vokar:TokenSecret={Secret}", $"--Vokar:OperatorToken={OperatorToken}", $"--Vokar:DataDir={dataDir}",
            "--Logging:LogLevel:Default=Warning", "--Logging:LogLevel:Microsoft=Warning",
        };
        // A colon before the first "=" marks a full key: "Logging:LogLevel:Default=Debug" only
        // gains the dashes, while "Port=1" becomes "--Vokar:Port=1". A colon in the value alone,
        // as in "Host=a:1", still gets the Vokar prefix.
        foreach (var s in settings) args.Add("--" + (s.Contains(':') && s.IndexOf(':') < s.IndexOf('=') ? s : "Vokar:" + s));
        var app = ServerApp.Build(args.ToArray());
        await app.StartAsync();
        return new TestServer(app, dataDir);
    }

    /// <summary>A port nothing listens on (free a moment ago).</summary>
    public static int FreePort()
    {
        using var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        return ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
    }

    /// <summary>Signs a guest in and returns its token.</summary>
    public async Task<string> SignInAsync(string userId, string? deviceKey = null)
    {
        // The default key depends only on the user id, so a repeated sign-in sends the same one:
        // "bob" gives "device-key-of-bob00000".
        using var response = await http.PostAsJsonAsync("/v1/auth/guest", new { userId, deviceKey = deviceKey ?? "device-key-of-" + userId.PadRight(8, '0') });
        response.EnsureSuccessStatusCode();
        var answer = await response.Content.ReadFromJsonAsync<SignIn>();
        return answer!.token;
    }

    public async ValueTask DisposeAsync()
    {
        http.Dispose();
        // The token limits the graceful stop to five seconds, so open connections cannot hold up
        // the test run.
        using (var stop = new CancellationTokenSource(TimeSpan.FromSeconds(5))) await app.StopAsync(stop.Token);
        await app.DisposeAsync();
        try
        {
            Directory.Delete(dataDir, recursive: true);
        }
        catch (IOException) { }
    }

    private sealed record SignIn(string userId, string token);
}
