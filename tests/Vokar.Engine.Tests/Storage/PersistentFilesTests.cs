/*
 * Checks that PersistentFiles replaces a file as a whole, reports the outcome on the main thread
 * and leaves no temporary files behind. WriteTextAsync returns an operation at once, and its
 * completion arrives while the host is stepped, so tests wait through Await instead of blocking on
 * the operation. Once it is done, they compare the operation's result, the file on disk and the
 * host's log. Leftovers finds any .tmp file still in the data folder.
 */
using System.Collections;
using System.Diagnostics;
using System.Text;

namespace Vokar.Engine.Tests.Storage;

public class PersistentFilesTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly PersistentFiles files;

    public PersistentFilesTests()
    {
        files = PersistentFiles.For(host.runtime);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Sleeps to give the write time, then steps the host so that its completion can be delivered.
    /// The ten-second limit turns a lost completion into a failed test instead of a hang.
    /// </summary>
    private void Await(FileWriteOperation op)
    {
        var watch = Stopwatch.StartNew();
        while (!op.isDone)
        {
            if (watch.Elapsed.TotalSeconds > 10) throw new TimeoutException($"write of {op.path} not delivered");
            Thread.Sleep(1);
            host.Step();
        }
    }

    private string[] Leftovers() => Directory.GetFiles(files.persistentDataPath, "*.tmp");

    [Fact]
    public void Written_text_reads_back_whole_and_replaces_a_longer_file()
    {
        const string text = "سلام — picture data ==";
        // Much longer than the second text, so a write that did not cut the file to length would
        // leave a tail of x behind.
        Await(files.WriteTextAsync("cache_a", new string('x', 5000)));

        var op = files.WriteTextAsync("cache_a", text);
        // Holds however fast the disk is, because no frame has run since the call.
        Assert.False(op.isDone);
        Await(op);

        Assert.True(op.success, op.error);
        Assert.Equal(Path.Combine(files.persistentDataPath, "cache_a"), op.path);
        Assert.Equal(text, files.ReadText("cache_a"));
        // Plain UTF-8 without a byte-order mark, as other readers of the cache expect.
        Assert.Equal(Encoding.UTF8.GetBytes(text), File.ReadAllBytes(op.path));
        Assert.Empty(Leftovers());
    }

    [Fact]
    public void Missing_file_reads_as_null()
    {
        Assert.Null(files.ReadText("never_written"));
        Assert.False(files.Exists("never_written"));
        // A missing file is an ordinary answer, so it must not be logged as a read error.
        Assert.False(host.log.Contains("could not be read"));
    }

    [Fact]
    public async Task Concurrent_writes_to_one_file_never_show_a_partial_text_and_the_last_wins()
    {
        // Each text repeats a single letter, so a short read or a mix of two writes equals none of
        // the twelve and is counted as torn.
        var texts = Enumerable.Range(0, 12).Select(i => new string((char)('a' + i), 200_000)).ToArray();
        // Finished before the reader starts, so that the file already exists when it is first
        // read.
        Await(files.WriteTextAsync("big", texts[0]));
        var path = Path.Combine(files.persistentDataPath, "big");
        var torn = 0;
        using var stop = new CancellationTokenSource();
        var reader = Task.Run(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                string seen;
                try
                {
                    seen = File.ReadAllText(path);
                }
                catch (IOException)
                {
                    // A read that collides with a replacement proves nothing about the content, so
                    // it is simply tried again.
                    continue;
                }
                if (!texts.Contains(seen)) Interlocked.Increment(ref torn);
            }
        });

        // ToArray starts all twelve writes before the first is awaited; a lazy sequence would
        // start them one by one, and again on each enumeration.
        var ops = texts.Select(t => files.WriteTextAsync("big", t)).ToArray();
        foreach (var op in ops) Await(op);
        stop.Cancel();
        // The reader has to end before torn is read, or a late count could be missed.
        await reader;

        Assert.All(ops, op => Assert.True(op.success, op.error));
        Assert.Equal(0, torn);
        Assert.Equal(texts[^1], files.ReadText("big"));
        Assert.Empty(Leftovers());
    }

    [Fact]
    public async Task Failed_write_reports_on_the_main_thread_and_keeps_nothing_behind()
    {
        // A file stands where the write needs a folder, which makes the write fail.
        File.WriteAllText(Path.Combine(files.persistentDataPath, "blocker"), "a file, not a folder");
        // No managed thread has this number, so a callback that does not run fails the comparison
        // below.
        var calledOn = -1;

        var op = files.WriteTextAsync("blocker/inner", "text", o => calledOn = Environment.CurrentManagedThreadId);
        Await(op);

        Assert.False(op.success);
        Assert.NotNull(op.error);
        // Compared before the await, after which the test itself may continue on another thread.
        Assert.Equal(Environment.CurrentManagedThreadId, calledOn);
        Assert.False(await op.task);
        Assert.True(host.log.Contains("could not be written", LogLevel.Error));
        Assert.Empty(Leftovers());
    }

    private sealed class Saver : Component
    {
        public readonly List<string> events = new();

        public IEnumerator Saving(PersistentFiles target)
        {
            for (var i = 0; i < 3; i++)
            {
                var op = target.WriteTextAsync($"saved_{i}", $"entry {i}");
                events.Add($"start {i}");
                // Suspends the routine until the write is done, so the next line can read the file
                // back and the next write cannot start early.
                yield return op;
                events.Add($"done {i} {op.success} {target.ReadText($"saved_{i}")}");
            }
        }
    }

    [Fact]
    public void A_routine_writes_one_file_at_a_time()
    {
        var saver = host.runtime.CreateObject("saver").AddComponent<Saver>();
        saver.StartRoutine(saver.Saving(files));

        var watch = Stopwatch.StartNew();
        // Three starts and three ends make six events. If time runs out, the comparison below
        // shows which are missing.
        while (saver.events.Count < 6 && watch.Elapsed.TotalSeconds < 10)
        {
            Thread.Sleep(1);
            host.Step();
        }

        Assert.Equal(
            ["start 0", "done 0 True entry 0", "start 1", "done 1 True entry 1", "start 2", "done 2 True entry 2"],
            saver.events);
    }

    [Fact]
    public void Temporary_files_of_a_killed_run_are_removed_and_nothing_else()
    {
        var dir = files.persistentDataPath;
        // The number before the dash is a process ID, and neither of these is the ID of the
        // running test.
        var orphans = new[] { "https___a_b_png.999999-3.tmp", "prefs.json.1-17.tmp" };
        // These must stay: a name with this process's own ID, which could be a write in progress,
        // two .tmp names without the numbers, and a finished file.
        var kept = new[] { $"https___c_png.{Environment.ProcessId}-1.tmp", "notes.tmp", "a-b.tmp", "https___d_png" };
        foreach (var name in orphans.Concat(kept)) File.WriteAllText(Path.Combine(dir, name), "half a pict");

        Assert.Equal(orphans.Length, files.RemoveOrphanedTemporaryFiles());

        Assert.All(orphans, n => Assert.False(File.Exists(Path.Combine(dir, n)), n));
        Assert.All(kept, n => Assert.True(File.Exists(Path.Combine(dir, n)), n));
    }
}
