using System.Diagnostics;
using System.Runtime.InteropServices;
using Orvandel.Utilities;
using Quillmaren.Games.Vokar;
using Vokar.Engine;
using Vokar.Services.Settings;

namespace Vokar.Benchmarks;

/// <summary>
/// Main-thread cost of building a 75-choice board from pictures already in the device cache, with the real
/// game wired headless (shipped packs, embedded services). The generator's own waits run on the manual
/// clock, so only the time spent inside frames is counted: what the player's frames pay for a board.
/// Run with <c>dotnet run -c Release --project bench/Vokar.Benchmarks -- board-generation [runs]</c>.
/// </summary>
public static partial class BoardGenerationMeasure
{
    // CPU time of the calling thread (Linux): what the frames cost the main thread, whatever else the machine runs.
    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    private const int ThreadCpuClock = 3;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long seconds;
        public long nanoseconds;
    }

    private static double ThreadCpuMs() =>
        ClockGetTime(ThreadCpuClock, out var t) == 0 ? t.seconds * 1000.0 + t.nanoseconds / 1e6 : double.NaN;

    public static int Run(int runs)
    {
        var work = Path.Combine(Path.GetTempPath(), "vokar-board-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new HeadlessHost(work);
            using var hub = VokarGame.Install(host.runtime, new GameSettings());
            host.runtime.scenes.Register("Managers", AppManagers.Create);
            host.runtime.scenes.LoadNow("Managers");
            var generatorObject = host.runtime.CreateObject("Generator");
            var generator = generatorObject.AddComponent<ChoicesGenerator>();
            Pump(host, () => RemoteDataManager.Instance is { isReady: true }, TimeSpan.FromSeconds(30));

            var alphabet = SharedData.Instance!.alphabets.First(a => a.name == "EN");
            var reference = RemoteDataManager.Instance!.GetAlphabetReference("EN")!;
            Pump(host, () => reference.letterRecords.Count >= alphabet.letters.Length, TimeSpan.FromSeconds(30));
            generator.loadingType = Enums.LoadingType.Parallel;

            var succeeded = 0;
            var failed = 0;
            ChoicesGenerator.OnChoicesGenerationSucceeded += () => succeeded++;
            ChoicesGenerator.OnChoicesGenerationFailed += () => failed++;
            var letter = Array.IndexOf(alphabet.letters, 'S');

            // The first board fetches the pictures and writes the device cache; the measured ones read it back.
            Generate(host, generator, alphabet, reference, letter, () => succeeded + failed, out _, out _, out _);
            WaitForCacheWrites(host);
            if (failed > 0) throw new InvalidOperationException("The warm-up board failed.");

            var mainThread = new List<double>();
            var cpu = new List<double>();
            var frames = new List<int>();
            var cache = ImageCacheManager.Instance!;
            for (var i = 0; i < runs; i++)
            {
                cache.memoryCache.Clear();
                var board = Generate(host, generator, alphabet, reference, letter, () => succeeded + failed, out var ms, out var cpuMs, out var frameCount);
                if (failed > 0) throw new InvalidOperationException("A board failed.");
                if (board.Sum(c => c.Count) != 75) throw new InvalidOperationException($"A board has {board.Sum(c => c.Count)} choices.");
                mainThread.Add(ms);
                cpu.Add(cpuMs);
                frames.Add(frameCount);
            }
            mainThread.Sort();
            cpu.Sort();
            Console.WriteLine(FormattableString.Invariant(
                $"Board of 75 choices from the device cache, {runs} runs, over {frames.Min()}-{frames.Max()} frames: main-thread CPU time median {cpu[runs / 2]:F2} ms (min {cpu[0]:F2}, max {cpu[^1]:F2}); wall time inside the frames median {mainThread[runs / 2]:F2} ms (min {mainThread[0]:F2}, max {mainThread[^1]:F2})."));
            return 0;
        }
        finally
        {
            try { Directory.Delete(work, recursive: true); } catch (IOException) { }
        }
    }

    private static List<LetterChoice>[] Generate(HeadlessHost host, ChoicesGenerator generator, Alphabet alphabet, AlphabetReference reference,
        int letter, Func<int> events, out double mainThreadMs, out double cpuMs, out int frameCount)
    {
        cpuMs = 0;
        var board = Enumerable.Range(0, 5).Select(_ => new List<LetterChoice>()).ToArray();
        var before = events();
        var watch = new Stopwatch();
        var cpuStart = ThreadCpuMs();
        watch.Start();
        generator.Generate(letter, alphabet, reference, board);
        watch.Stop();
        cpuMs += ThreadCpuMs() - cpuStart;
        frameCount = 0;
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        while (events() == before)
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("No generation event within 60 s.");
            cpuStart = ThreadCpuMs();
            watch.Start();
            host.Step();
            watch.Stop();
            cpuMs += ThreadCpuMs() - cpuStart;
            frameCount++;
            // Frames come at a player's pace, not back to back: the background work gets its time between them.
            Thread.Sleep(1);
        }
        mainThreadMs = watch.Elapsed.TotalMilliseconds;
        return board;
    }

    private static void WaitForCacheWrites(HeadlessHost host)
    {
        var cache = ImageCacheManager.Instance!;
        Pump(host, () => cache.deviceCache.Count == 0 && !cache.isWriting, TimeSpan.FromSeconds(30));
    }

    private static void Pump(HeadlessHost host, Func<bool> done, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (!done())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("The game did not get ready.");
            host.Step();
            Thread.Sleep(1);
        }
    }
}
