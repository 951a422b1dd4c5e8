/*
 * Checks how analytics events and app events end up as lines of JSON in a file. The test host
 * supplies a data folder, a log and a dispatcher; each test builds a file writer on a path there,
 * wraps it in an event source, logs events and reads the file back from disk. The direct writer is
 * read straight after logging, while the queued one has to be flushed or disposed first. Failures
 * are looked for in the host's log, since logging an event must not throw into the game.
 */
using System.Text.Json;
using Vokar.Engine;
using Vokar.Services.Analytics;

namespace Vokar.Services.Tests.Analytics;

public sealed class JsonLinesTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void EachAnalyticsEventIsOneJsonLineInOrder()
    {
        // Nothing here creates folder "a", so the writer has to make it before its first line.
        var path = Path.Combine(host.runtime.options.dataPath, "a", "analytics.jsonl");
        // A fixed UTC clock is passed in so that whole lines, time included, can be compared as
        // text.
        var time = new DateTime(2026, 5, 4, 3, 2, 1, DateTimeKind.Utc);
        var analytics = new JsonLinesAnalytics(new JsonLinesFile(path, host.log), () => time);
        analytics.LogEvent("store", "coins_page", "visit");
        analytics.LogEvent("matchmaking", "attempts_success", 3L);
        // JSON has no number for infinity, so the value is expected as the string "Infinity"
        // instead of failing the event.
        analytics.LogEvent("choices_generation", "time", double.PositiveInfinity);
        analytics.LogEvent("quote \"\n", "p", "ثلاثة");
        var lines = File.ReadAllLines(path);
        Assert.Equal(new[]
        {
            "{\"time\":\"2026-05-04T03:02:01.0000000Z\",\"name\":\"store\",\"parameter\":\"coins_page\",\"value\":\"visit\"}",
            "{\"time\":\"2026-05-04T03:02:01.0000000Z\",\"name\":\"matchmaking\",\"parameter\":\"attempts_success\",\"value\":3}",
            "{\"time\":\"2026-05-04T03:02:01.0000000Z\",\"name\":\"choices_generation\",\"parameter\":\"time\",\"value\":\"Infinity\"}",
        }, lines.Take(3));
        // The fourth name contains a line break. Four lines in total show that it was escaped;
        // written raw it would have split the event in two. The name is compared after parsing, so
        // the test does not depend on which escape form was used.
        Assert.Equal(4, lines.Length);
        Assert.Equal("quote \"\n", JsonDocument.Parse(lines[3]).RootElement.GetProperty("name").GetString());
    }

    [Fact]
    public void AQueuedFileWritesEveryLineInOrderAndTheRestWhenDisposed()
    {
        var path = Path.Combine(host.runtime.options.dataPath, "q", "analytics.jsonl");
        var file = new QueuedJsonLinesFile(path, host.log);
        var analytics = new JsonLinesAnalytics(file);
        for (var i = 0; i < 50; i++) analytics.LogEvent("n", "i", i);
        // Lines are written behind the caller's back, so the file can be read only once Flush
        // reports that the queue emptied within the time given.
        Assert.True(file.Flush(TimeSpan.FromSeconds(10)));
        Assert.Equal(Enumerable.Range(0, 50), File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("value").GetInt32()));

        // A game that quits straight after its last events still has them all on disk.
        for (var i = 50; i < 300; i++) analytics.LogEvent("n", "i", i);
        // There is no Flush for events 50 to 299, so Dispose itself must write what is still
        // queued before it returns.
        file.Dispose();
        Assert.Equal(Enumerable.Range(0, 300), File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("value").GetInt32()));
        // An event logged after Dispose still reaches the file, and does so before the call
        // returns, because the file is read at once with no wait.
        analytics.LogEvent("n", "i", 300);
        Assert.Equal(301, File.ReadAllLines(path).Length);
    }

    /// <summary>
    /// The number counts the lines up to and including the first new event. A leftover of one line
    /// gives 2, so the file ends with 3 lines and the last two are checked; an empty file gives 1,
    /// so it ends with 2 and both are checked.
    /// </summary>
    [Theory]
    [InlineData("{\"time\":\"2026-05-04\",\"name\":\"sto", 2)] // a run killed mid-line
    [InlineData("{\"name\":\"whole\"}\n", 2)]
    [InlineData("", 1)]
    public void ANewRunStartsItsLinesOnALineOfTheirOwn(string left, int lines)
    {
        var path = Path.Combine(host.runtime.options.dataPath, "analytics.jsonl");
        File.WriteAllText(path, left);
        var analytics = new JsonLinesAnalytics(new JsonLinesFile(path, host.log));
        analytics.LogEvent("store", "coins_page", "visit");
        analytics.LogEvent("store", "coins_page", "leave");

        var all = File.ReadAllLines(path);
        Assert.Equal(lines + 1, all.Length);
        Assert.All(all.Skip(lines - 1), l => Assert.Equal("store", JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()));
    }

    [Fact]
    public void AnUnwritableFileIsLoggedNotThrown()
    {
        // A plain file stands where the writer needs a folder, so creating the folder or opening
        // the file fails on any platform.
        var blocker = Path.Combine(host.runtime.options.dataPath, "blocker");
        File.WriteAllText(blocker, "a file where a folder should be");
        var file = new JsonLinesFile(Path.Combine(blocker, "analytics.jsonl"), host.log);
        var analytics = new JsonLinesAnalytics(file);
        analytics.LogEvent("x", "y", 1L);
        analytics.LogEvent("x", "y", 2L);
        // Two events fail but one error is expected, so a broken disk does not fill the log.
        Assert.Single(host.log.Recent(), l => l.level == LogLevel.Error && l.message.Contains("Could not write"));
    }

    [Fact]
    public void AppEventsWaitForInitializationAndEveryWaiterIsCalledOnce()
    {
        var path = Path.Combine(host.runtime.options.dataPath, "app-events.jsonl");
        var events = new JsonLinesAppEvents(new JsonLinesFile(path, host.log), host.runtime.dispatcher, null, host.log);
        var parameters = new Dictionary<string, object> { ["type"] = "rewarded" };
        // Logged before Initialize, this event leaves no file behind, and the single line read at
        // the end shows that it is not written later either.
        events.LogAppEvent("monetization", null, parameters);
        Assert.False(File.Exists(path));
        var calls = 0;
        events.Initialize(() => calls++);
        events.Initialize(() => calls++);
        // Completion callbacks arrive through the dispatcher, so frames must run before the two
        // calls can be counted.
        host.Step(3);
        Assert.Equal(2, calls);
        events.LogAppEvent("monetization", 1.5, parameters);
        using var doc = JsonDocument.Parse(Assert.Single(File.ReadAllLines(path)));
        Assert.Equal(1.5, doc.RootElement.GetProperty("valueToSum").GetDouble());
        Assert.Equal("rewarded", doc.RootElement.GetProperty("parameters").GetProperty("type").GetString());
    }
}
