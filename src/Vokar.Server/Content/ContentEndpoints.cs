/*
 * Relays content packs to clients as long-lived event streams and lets an operator replace a pack.
 * Both handlers normalize the path first, because ContentPacks uses that form as its key and file
 * name: "a//b/" and "a/b" reach the same pack. PUT sends nothing to the streams itself; Replace
 * compares new children with old and queues the differences on the channels that Stream reads.
 */
using System.Net.ServerSentEvents;
using System.Runtime.CompilerServices;
using Vokar.Server.Auth;

namespace Vokar.Server.Content;

/// <summary>
/// Content packs: GET /v1/content/{path} is a server-sent-event stream of the pack's children (events
/// "added" and "changed", data {"key","json"}); PUT with the operator token replaces the pack. Pictures
/// the packs link to are plain files under /pictures/.
/// </summary>
public static class ContentEndpoints
{
    public static void Map(WebApplication app)
    {
        app.MapGet("/v1/content/{**path}", (string path, ContentPacks packs, HttpContext context) =>
        {
            var normalized = ContentPacks.Normalize(path);
            if (normalized == null) return Results.BadRequest(new { error = "a content path is slash-separated names of letters, digits, '-', '_' and '.'" });
            // The abort token goes to both: Subscribe uses it to unregister the channel, Stream to
            // stop waiting on it.
            return TypedResults.ServerSentEvents(Stream(packs.Subscribe(normalized, context.RequestAborted), context.RequestAborted));
        }).AddEndpointFilter<RequireGuest>();

        app.MapPut("/v1/content/{**path}", async (string path, HttpRequest request, ContentPacks packs, ILoggerFactory logs) =>
        {
            var normalized = ContentPacks.Normalize(path);
            if (normalized == null) return Results.BadRequest(new { error = "a content path is slash-separated names of letters, digits, '-', '_' and '.'" });
            var text = await new StreamReader(request.Body).ReadToEndAsync();
            // Null means the pack was stored; otherwise the text failed to parse as an object or
            // array and nothing was written.
            var why = packs.Replace(normalized, text);
            if (why != null) return Results.BadRequest(new { error = why });
            request.HttpContext.RequestServices.GetService<Cluster.ChangeFanOut>()?.ContentReplaced(normalized, text);
            logs.CreateLogger("Vokar.Content").LogInformation("Content pack {Path} replaced by the operator ({Bytes} bytes)", normalized, text.Length);
            return Results.NoContent();
        }).AddEndpointFilter<RequireOperator>();
    }

    private static async IAsyncEnumerable<SseItem<ContentItem>> Stream(System.Threading.Channels.ChannelReader<ContentChange> changes, [EnumeratorCancellation] CancellationToken cancel)
    {
        IAsyncEnumerator<ContentChange> e = changes.ReadAllAsync(cancel).GetAsyncEnumerator(cancel);
        // Enumerated by hand because C# forbids yield return inside a try block that has a catch;
        // only the wait is guarded, so a departing client ends the stream quietly.
        while (true)
        {
            try
            {
                // False once the channel is completed and emptied, which also happens when this
                // reader fell too far behind.
                if (!await e.MoveNextAsync()) yield break;
            }
            catch (OperationCanceledException)
            {
                yield break;
            }
            // The kind becomes the event name, and the child's JSON travels as a string inside the
            // data.
            yield return new SseItem<ContentItem>(new ContentItem(e.Current.key, e.Current.json), e.Current.kind);
        }
    }

    /// <summary>The data of one content event.</summary>
    public sealed record ContentItem(string key, string json);
}
