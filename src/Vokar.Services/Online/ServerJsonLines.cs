using System.Net.Http.Json;
using System.Text.Json.Nodes;
using System.Threading.Channels;
using Vokar.Engine;
using Vokar.Services.Analytics;

namespace Vokar.Services.Online;

/// <summary>
/// Event lines sent to the server's ingest in small batches off the main thread. While the server cannot
/// be reached the lines go to the local file instead (one log line per outage), so no event is lost and
/// the game never waits.
/// </summary>
public sealed class ServerJsonLines : JsonLinesFile, IDisposable
{
    private const int BatchSize = 50;

    private readonly ServerSession session;
    private readonly string endpoint;
    private readonly Logger log;
    private readonly Channel<JsonObject> queue = Channel.CreateUnbounded<JsonObject>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Task sending;
    private bool down;

    public ServerJsonLines(ServerSession session, string endpoint, string fallbackPath, Logger log) : base(fallbackPath, log)
    {
        this.session = session;
        this.endpoint = endpoint;
        this.log = log;
        sending = Task.Run(SendingAsync);
    }

    /// <summary>Queues the line for the server (any thread); true, since a line the server misses goes to the file.</summary>
    public override bool Append(JsonObject line) => queue.Writer.TryWrite(line) || base.Append(line);

    public void Dispose()
    {
        queue.Writer.TryComplete();
        sending.Wait(TimeSpan.FromSeconds(2));
    }

    private async Task SendingAsync()
    {
        var batch = new List<JsonObject>();
        while (await queue.Reader.WaitToReadAsync())
        {
            while (batch.Count < BatchSize && queue.Reader.TryRead(out var line)) batch.Add(line);
            await SendAsync(batch);
            batch.Clear();
        }
    }

    private async Task SendAsync(List<JsonObject> batch)
    {
        try
        {
            using var timeout = new CancellationTokenSource(session.http.Timeout);
            var body = new JsonArray(batch.Select(l => (JsonNode)l.DeepClone()).ToArray());
            using var response = await session.SendAsync(() => new HttpRequestMessage(HttpMethod.Post, endpoint) { Content = JsonContent.Create(body) }, timeout.Token);
            if (!response.IsSuccessStatusCode) throw new HttpRequestException($"the server answered {(int)response.StatusCode}");
            if (down) log.Info($"Events: the server at {session.baseAddress} takes events again.");
            down = false;
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException or ObjectDisposedException)
        {
            if (!down) log.Warning($"Events: the server at {session.baseAddress} cannot be reached ({e.Message}); events are kept in {path}.");
            down = true;
            foreach (var line in batch) base.Append(line);
        }
    }
}
