/*
 * Exercises a database that serves JSON files from a folder and tells listeners about added and
 * changed children. Tests write packs/en.json, attach listeners to the reference "packs/en", and
 * then either wait for the first read or call Poll and step a frame. Reading may happen on another
 * thread, but events are handed over through the dispatcher and arrive during a frame. Each later
 * read is compared with the last valid content, so an edit yields events just for what differs.
 */
using Vokar.Engine;
using Vokar.Services.Database;

namespace Vokar.Services.Tests.Database;

public sealed class EmbeddedRealtimeDatabaseTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly string folder;
    private readonly EmbeddedRealtimeDatabase db;

    public EmbeddedRealtimeDatabaseTests()
    {
        folder = Path.Combine(host.runtime.options.dataPath, "db");
        // Write puts its file straight into this folder and would throw if it did not exist.
        Directory.CreateDirectory(Path.Combine(folder, "packs"));
        db = new EmbeddedRealtimeDatabase(folder, host.runtime.dispatcher, host.log, TimeSpan.Zero);
    }

    public void Dispose()
    {
        // The database goes first because it was given the host's dispatcher and log.
        db.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// Tests pass a larger number for each write, so every version gets a clearly later
    /// modification time even when two writes fall within the file system's clock resolution.
    /// </summary>
    private void Write(string json, int secondsAhead)
    {
        var file = Path.Combine(folder, "packs", "en.json");
        File.WriteAllText(file, json);
        File.SetLastWriteTimeUtc(file, DateTime.UtcNow.AddSeconds(secondsAhead));
    }

    /// <summary>
    /// The refusal comes from GetReference itself, before any listener is attached or file read.
    /// Besides climbing out with "..", an empty path, a space and a backslash are refused.
    /// </summary>
    [Theory]
    [InlineData("../secrets")]
    [InlineData("packs/../../x")]
    [InlineData("/")]
    [InlineData("packs/e n")]
    [InlineData("packs\\en")]
    public void PathsThatWouldLeaveTheDatabaseAreRefused(string path) =>
        Assert.Throws<ArgumentException>(() => db.GetReference(path));

    [Fact]
    public void ListenersGetExistingChildrenOnTheMainThreadThenAddsAndChangesFromEdits()
    {
        Write("{\"a\":{\"v\":1},\"b\":{\"v\":2}}", 1);
        var reference = db.GetReference("packs/en");
        var seen = new List<string>();
        // The test's own thread steps the host, so it counts as the frame thread.
        var frameThread = Environment.CurrentManagedThreadId;
        reference.ChildAdded += (_, e) =>
        {
            Assert.Equal(frameThread, Environment.CurrentManagedThreadId);
            seen.Add($"added {e.Snapshot!.Key} {e.Snapshot.GetRawJsonValue()}");
        };
        reference.ChildChanged += (_, e) => seen.Add($"changed {e.Snapshot!.Key} {e.Snapshot.GetRawJsonValue()}");
        Assert.Empty(seen); // nothing is delivered off the frame
        // The first read runs in the background, so the number of frames it takes is unknown and
        // the test waits with a limit.
        host.WaitFor(() => seen.Count >= 2, TimeSpan.FromSeconds(10), "the file's first read");
        Assert.Equal(new[] { "added a {\"v\":1}", "added b {\"v\":2}" }, seen);

        seen.Clear();
        Write("{\"a\":{\"v\":1},\"b\":{\"v\":3},\"c\":{\"v\":4}}", 2);
        // Poll has compared the file by the time it returns, so a single step is enough to deliver
        // the result.
        db.Poll();
        host.Step();
        // Child a is equal to before and stays silent, b went from 2 to 3, and c is new.
        Assert.Equal(new[] { "changed b {\"v\":3}", "added c {\"v\":4}" }, seen);

        seen.Clear();
        Write("{ half a file", 3);
        db.Poll();
        host.Step();
        // A broken file must not look like one whose children changed; listeners hear nothing and
        // the last good content stays the base for the next comparison.
        Assert.Empty(seen);
        Assert.True(host.log.Contains("is not valid JSON", LogLevel.Error));

        // Once the file is whole again only what differs from the last good version is reported.
        Write("{\"a\":{\"v\":1},\"b\":{\"v\":3},\"c\":{\"v\":5}}", 4);
        db.Poll();
        host.Step();
        Assert.Equal(new[] { "changed c {\"v\":5}" }, seen);
    }

    [Fact]
    public void APollBesideTheFirstReadDeliversEachChildOnce()
    {
        Write("{\"a\":{\"v\":1},\"b\":{\"v\":2}}", 1);
        var reference = db.GetReference("packs/en");
        var seen = new List<string>();
        reference.ChildAdded += (_, e) => seen.Add(e.Snapshot!.Key);
        // Four polls race with the background first read. Whichever finishes first, a and b must
        // be announced once, not once per reader.
        var polls = Enumerable.Range(0, 4).Select(_ => new Thread(db.Poll)).ToList();
        polls.ForEach(t => t.Start());
        Assert.All(polls, t => Assert.True(t.Join(TimeSpan.FromSeconds(10))));
        host.WaitFor(() => seen.Count >= 2, TimeSpan.FromSeconds(10), "the file's first read");
        // Extra frames give a late duplicate the chance to arrive before the list is checked.
        host.StepSeconds(0.2f);
        Assert.Equal(new[] { "a", "b" }, seen);
    }

    /// <summary>
    /// With a repeated key the last value wins: b goes from 2 to 9, and the inner v of a from 1 to
    /// 7. The lone half of a surrogate pair and the unclosed nested arrays must produce no events
    /// at all.
    /// </summary>
    public static TheoryData<string, string[]> EditsWhileTheGameRuns => new()
    {
        // the edited file, what the listeners hear
        { "{\"a\":{\"v\":1},\"b\":{\"v\":2},\"b\":{\"v\":9}}", new[] { "changed b {\"v\":9}" } },
        { "{\"a\":{\"v\":1,\"v\":7},\"b\":{\"v\":2}}", new[] { "changed a {\"v\":7}" } },
        { "{\"a\":{\"v\":\"\\ud83d\"},\"b\":{\"v\":2}}", Array.Empty<string>() },
        { "[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[", Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(EditsWhileTheGameRuns))]
    public void AHandEditedFileIsReadOnTheWatchersThreadWithoutEndingTheProcess(string edited, string[] expected)
    {
        Write("{\"a\":{\"v\":1},\"b\":{\"v\":2}}", 1);
        var reference = db.GetReference("packs/en");
        var seen = new List<string>();
        var added = 0;
        reference.ChildAdded += (_, _) => added++;
        reference.ChildChanged += (_, e) => seen.Add($"changed {e.Snapshot!.Key} {e.Snapshot.GetRawJsonValue()}");
        // The first version must be in place before the edit, or the edit would be heard as
        // additions.
        host.WaitFor(() => added == 2, TimeSpan.FromSeconds(10), "the file's first read");

        Write(edited, 2);
        // On a thread of its own, as the poll timer runs it: an exception there would end the process.
        var poll = new Thread(db.Poll);
        poll.Start();
        // The time limit turns a hung poll into a failed test.
        Assert.True(poll.Join(TimeSpan.FromSeconds(10)));
        host.Step();

        Assert.Equal(expected, seen);
        Assert.False(host.log.Contains("checking the content files failed", LogLevel.Error));
    }
}
