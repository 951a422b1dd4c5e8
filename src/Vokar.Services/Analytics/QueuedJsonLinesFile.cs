using System.Text.Json.Nodes;
using System.Threading.Channels;
using Vokar.Engine;

namespace Vokar.Services.Analytics;

/// <summary>
/// A JSON-lines file whose lines are written by a worker in the order they were given, so logging an event
/// costs the game no file open, write and close in the frame (a handful come together at a board's start
/// and a game's end). <see cref="Flush"/> waits for what is queued; disposing writes the rest first.
/// </summary>
public sealed class QueuedJsonLinesFile : JsonLinesFile, IDisposable
{
    private readonly Channel<JsonObject> queue = Channel.CreateUnbounded<JsonObject>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Task writing;
    private long queued;
    private long written;

    public QueuedJsonLinesFile(string path, Logger? log) : base(path, log)
    {
        writing = Task.Run(WritingAsync);
    }

    /// <summary>Queues the line (any thread); true unless the file was disposed, when it is written at once.</summary>
    public override bool Append(JsonObject line)
    {
        Interlocked.Increment(ref queued);
        if (queue.Writer.TryWrite(line)) return true;
        Interlocked.Decrement(ref queued);
        return base.Append(line);
    }

    /// <summary>Waits until every line queued so far is in the file (or the timeout passes); true when they are.</summary>
    public bool Flush(TimeSpan timeout)
    {
        var target = Interlocked.Read(ref queued);
        return SpinWait.SpinUntil(() => Interlocked.Read(ref written) >= target || writing.IsCompleted, timeout)
            && Interlocked.Read(ref written) >= target;
    }

    public void Dispose()
    {
        queue.Writer.TryComplete();
        writing.Wait(TimeSpan.FromSeconds(2));
    }

    private async Task WritingAsync()
    {
        while (await queue.Reader.WaitToReadAsync().ConfigureAwait(false))
        {
            while (queue.Reader.TryRead(out var line))
            {
                base.Append(line);
                Interlocked.Increment(ref written);
            }
        }
    }
}
