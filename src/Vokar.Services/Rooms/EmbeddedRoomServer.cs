using Vokar.Rooms;

namespace Vokar.Services.Rooms;

/// <summary>
/// The room core in this process, shared by every embedded room service that should meet (two game
/// runtimes in one test, or the one runtime of the desktop program). Runtimes may step on different
/// threads, so every call into the core holds one lock; messages leave through each client's dispatcher.
/// </summary>
public sealed class EmbeddedRoomServer
{
    private readonly object gate = new();
    private readonly RoomCore core;

    /// <summary>A server over a millisecond clock (default: the machine's tick count).</summary>
    public EmbeddedRoomServer(Func<long>? clockMilliseconds = null) => core = new RoomCore(clockMilliseconds);

    public int serverTimestamp
    {
        get
        {
            lock (gate) return core.serverTimestamp;
        }
    }

    /// <summary>Reads the core under the lock (diagnostics and tests).</summary>
    public T Inspect<T>(Func<RoomCore, T> read)
    {
        lock (gate) return read(core);
    }

    /// <summary>Lets kept seats whose time ran out go; the embedded services call it every frame.</summary>
    public void Tick()
    {
        lock (gate) core.Tick();
    }

    internal int Open(Action<RoomMessage> deliver)
    {
        lock (gate) return core.Open(deliver);
    }

    internal void Handle(int session, RoomCommand command)
    {
        lock (gate) core.Handle(session, command);
    }

    internal void Close(int session)
    {
        lock (gate) core.Close(session);
    }
}
