using System.Diagnostics;
using Vokar.Engine;
using Vokar.Engine.Audio;

namespace Vokar.Benchmarks;

/// <summary>
/// What a playing music track costs: the managed bytes it holds decoded whole and streamed (loaded, then a
/// second mixed, measured with full collections around it), and per second of music over 30 s of it the device
/// reads' time and allocation apart from the decoding ahead, which the feeder thread does (driven here between
/// reads on this thread; a whole-decoded track's mixing alone for comparison). Figures, no pass or fail.
/// Run with <c>dotnet run -c Release --project bench/Vokar.Benchmarks -- music-stream [file.ogg]</c>.
/// </summary>
public static class MusicStreamMeasure
{
    private const int DeviceRate = 48000;
    private const int CallbackFrames = 1024;

    public static int Run(string? file)
    {
        file ??= Path.Combine(FindRoot(), "src", "Vokar.Game", "assets", "sounds", "music", "gameplay.ogg");
        Console.WriteLine($"{Path.GetFileName(file)}: {new FileInfo(file).Length / 1024} KB on disk");
        foreach (var streamed in new[] { false, true })
        {
            // Twice each, so the first run's JIT and static tables are not counted.
            Measure(file, streamed, report: false);
            Measure(file, streamed, report: true);
        }
        // What a seek back costs the audio thread when no spare decoder is parked: a decoder built and run
        // through the decoded head.
        var bytes = File.ReadAllBytes(file);
        var scratch = new short[4096 * 2];
        var best = double.MaxValue;
        for (var i = 0; i < 5; i++)
        {
            var watch = Stopwatch.StartNew();
            using var decoder = new OggStreamDecoder(bytes);
            decoder.SkipTo(OggStream.HeadFrames, scratch);
            best = Math.Min(best, watch.Elapsed.TotalMilliseconds);
        }
        Console.WriteLine($"a decoder built and run through the {OggStream.HeadFrames}-frame head: {best:0.00} ms (best of 5)");
        return 0;
    }

    private static void Measure(string file, bool streamed, bool report)
    {
        using var host = new HeadlessHost();
        var mixer = host.runtime.AddSystem(new AudioMixer(decodeOnOwnThread: false));
        mixer.AttachDevice(DeviceRate);
        var buffer = new float[CallbackFrames * 2];
        var before = GC.GetTotalMemory(forceFullCollection: true);
        var load = Stopwatch.StartNew();
        var clip = streamed ? AudioDecoder.LoadStreamed(file, null) : AudioDecoder.Load(file, null);
        load.Stop();
        if (clip == null) throw new InvalidDataException($"{file} did not load");
        var source = host.runtime.CreateObject("music").AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.loop = true;
        source.clip = clip;
        source.Play();
        for (var i = 0; i < DeviceRate / CallbackFrames; i++)
        {
            mixer.FeedStreams();
            mixer.Read(buffer);
        }
        var held = GC.GetTotalMemory(forceFullCollection: true) - before;

        var reads = 30 * DeviceRate / CallbackFrames;
        long readTicks = 0, feedTicks = 0, readBytes = 0, feedBytes = 0;
        var slowest = 0.0;
        for (var i = 0; i < reads; i++)
        {
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var at = Stopwatch.GetTimestamp();
            mixer.FeedStreams();
            var fed = Stopwatch.GetTimestamp();
            var fedBytes = GC.GetAllocatedBytesForCurrentThread();
            mixer.Read(buffer);
            var done = Stopwatch.GetTimestamp();
            readBytes += GC.GetAllocatedBytesForCurrentThread() - fedBytes;
            feedBytes += fedBytes - bytes;
            feedTicks += fed - at;
            readTicks += done - fed;
            slowest = Math.Max(slowest, Stopwatch.GetElapsedTime(fed, done).TotalMilliseconds);
        }
        GC.KeepAlive(clip);
        if (!report) return;
        var seconds = reads * CallbackFrames / (double)DeviceRate;
        double PerSecond(long ticks) => ticks * 1000.0 / Stopwatch.Frequency / seconds;
        Console.WriteLine($"{(streamed ? "streamed" : "decoded whole"),-14} load {load.Elapsed.TotalMilliseconds,7:0.0} ms   held while playing {held / 1024.0,8:0} KB   " +
                          $"device reads {PerSecond(readTicks),5:0.00} ms per s of music (slowest {CallbackFrames}-frame read {slowest:0.00} ms, allocated {readBytes / seconds / 1024:0} KB per s, " +
                          $"{mixer.streamCatchUps} catch-ups)   decoding ahead {PerSecond(feedTicks),5:0.00} ms per s (allocated {feedBytes / seconds / 1024:0} KB per s)");
    }

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Vokar.sln"))) return dir.FullName;
        }
        throw new DirectoryNotFoundException("No folder with Vokar.sln above " + AppContext.BaseDirectory);
    }
}
