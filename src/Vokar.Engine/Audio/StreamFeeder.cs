namespace Vokar.Engine.Audio;

/// <summary>
/// Decodes the mixer's streamed voices ahead of the device on a thread of its own, so the device's thread only
/// copies what is ready. Woken when the device takes chunks (and every <see cref="PollMilliseconds"/> in any
/// case); the thread ends after <see cref="IdleSeconds"/> with nothing to do and is started again when a
/// streamed voice needs it.
/// </summary>
internal sealed class StreamFeeder
{
    private const int PollMilliseconds = 40;
    private const double IdleSeconds = 2.0;

    private readonly AudioMixer mixer;
    private readonly AutoResetEvent wake = new(false);
    private int running;
    private Exception? failed;

    public StreamFeeder(AudioMixer mixer) => this.mixer = mixer;

    /// <summary>Asks for a pass soon (allocation-free, fit for the device's thread).</summary>
    public void Wake() => wake.Set();

    /// <summary>Starts the thread unless it runs; wakes it when it does.</summary>
    public void EnsureRunning()
    {
        if (Volatile.Read(ref running) != 0 || Interlocked.CompareExchange(ref running, 1, 0) != 0)
        {
            wake.Set();
            return;
        }
        new Thread(Run) { IsBackground = true, Name = "Vokar music decoding" }.Start();
    }

    /// <summary>Feeds every streamed voice until its chunks are full or its clip has ended; true when it decoded anything.</summary>
    public static bool FeedAll(AudioMixer mixer, ref (StreamCursor cursor, long position, long laps, bool loop)[] streams)
    {
        var any = false;
        while (true)
        {
            // Positions looked up again each round: a far skip moves the voice on meanwhile.
            var count = mixer.SnapshotStreams(ref streams);
            var worked = false;
            for (var i = 0; i < count; i++)
            {
                var (cursor, position, laps, loop) = streams[i];
                streams[i] = default;
                worked |= cursor.Feed(position, laps, loop);
            }
            if (!worked) return any;
            any = true;
        }
    }

    /// <summary>What stopped the thread, once something has: it is not started again and the reads decode for themselves.</summary>
    public Exception? failure => Volatile.Read(ref failed);

    private void Run()
    {
        try
        {
            Feed();
        }
        catch (Exception e)
        {
            // Left marked as running, so it is not started again; kept for the main thread to report.
            Volatile.Write(ref failed, e);
        }
    }

    private void Feed()
    {
        // Each thread its own list: one ending and one just started may overlap for a pass.
        var streams = new (StreamCursor, long, long, bool)[4];
        var idleSince = Environment.TickCount64;
        while (true)
        {
            if (FeedAll(mixer, ref streams)) idleSince = Environment.TickCount64;
            else if (Environment.TickCount64 - idleSince > IdleSeconds * 1000)
            {
                Volatile.Write(ref running, 0);
                // A voice that asked for the thread while it was deciding to end found it still running.
                if (!FeedAll(mixer, ref streams) || Interlocked.CompareExchange(ref running, 1, 0) != 0) return;
                idleSince = Environment.TickCount64;
            }
            wake.WaitOne(PollMilliseconds);
        }
    }
}
