using System.Collections.Concurrent;

namespace Vokar.Engine;

/// <summary>
/// Queue of work finished on other threads. Anything may post; the runtime runs the queue on the main
/// thread at the start of each frame, so no game state is touched off the main thread.
/// </summary>
public sealed class MainThreadDispatcher
{
    private readonly ConcurrentQueue<Action> queue = new();
    private readonly Runtime runtime;

    internal MainThreadDispatcher(Runtime runtime) => this.runtime = runtime;

    /// <summary>Queues an action for the start of the next frame (thread-safe).</summary>
    public void Post(Action action) => queue.Enqueue(action);

    /// <summary>Number of actions waiting.</summary>
    public int pending => queue.Count;

    internal void Drain()
    {
        // Only what was queued before this frame began runs now; later posts wait for the next frame.
        var count = queue.Count;
        for (var i = 0; i < count && queue.TryDequeue(out var action); i++)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                runtime.log.Error($"Posted main-thread work failed: {e}");
            }
        }
    }
}
