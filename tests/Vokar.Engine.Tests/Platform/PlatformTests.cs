/*
 * Checks the parts that touch the operating system: which addresses are opened and how they reach
 * the desktop opener, where data is stored, which profile names are accepted, and how work from
 * other threads joins the frame loop. Opening is tested with a recording platform and with a real
 * script, while the data root is worked out from a fake environment.
 */
using Vokar.Engine;

namespace Vokar.Engine.Tests.Platform;

public sealed class PlatformTests
{
    [Theory]
    [InlineData("https://example.org/page?a=1&b=2", true)]
    [InlineData("http://example.org", true)]
    [InlineData("HTTPS://EXAMPLE.ORG/x", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.org", false)]
    [InlineData("--help", false)]
    [InlineData("example.org", false)]
    [InlineData("https://exa mple.org/\n; rm -rf ~", false)]
    [InlineData("", false)]
    public void OnlyHttpAndHttpsAddressesAreOpened(string url, bool opens)
    {
        var platform = new RecordingPlatform();
        Assert.Equal(opens, platform.OpenUrl(url));
        // A refused address must not only return false but also never reach the step that opens
        // it.
        Assert.Equal(opens ? 1 : 0, platform.openedUrls.Count);
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void TheDesktopOpenerGetsTheAddressAsOneArgument()
    {
        var dir = Path.Combine(Path.GetTempPath(), "vokar-opener-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var script = Path.Combine(dir, "opener.sh");
            var record = Path.Combine(dir, "args.txt");
            // The script writes its argument count and its first argument on separate lines, so a
            // split address would show as a count above 1.
            File.WriteAllText(script, $"#!/bin/sh\nprintf '%s\\n' \"$#\" \"$1\" > '{record}'\n");
            File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.UserWrite);
            var platform = new DesktopPlatform(new Logger(), script);
            Assert.True(platform.OpenUrl("https://example.org/a b?x=$(id)"));
            // The opener runs as a separate process, so the test polls for up to 100 * 20 ms = 2
            // s.
            for (var i = 0; i < 100 && !File.Exists(record); i++) Thread.Sleep(20);
            // The shell creates the file before printf fills it, so its existence alone does not
            // mean it is complete.
            Thread.Sleep(50);
            var lines = File.ReadAllLines(record);
            Assert.Equal("1", lines[0]);
            // The space is escaped, and $(id) arrives literally, which shows that no shell has
            // expanded it.
            Assert.Equal("https://example.org/a%20b?x=$(id)", lines[1]);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// An explicit folder is used as it is, without "vokar" added. An empty or relative
    /// XDG_DATA_HOME counts as unset and falls back to the home folder.
    /// </summary>
    [Theory]
    [InlineData(null, "/xdg", "/home/u", "/xdg/vokar")]
    [InlineData(null, "", "/home/u", "/home/u/.local/share/vokar")]
    [InlineData(null, "relative/path", "/home/u", "/home/u/.local/share/vokar")]
    [InlineData("/custom", "/xdg", "/home/u", "/custom")]
    public void DataRootFollowsTheOptionThenXdgThenHome(string? dataDir, string xdg, string home, string expected)
    {
        var root = DataPaths.Root(dataDir, name => name == "XDG_DATA_HOME" ? xdg : name == "HOME" ? home : null);
        Assert.Equal(expected, root);
    }

    /// <summary>
    /// Dots are allowed within a name but ".." is not, since it would lead to the parent folder;
    /// letters outside ASCII are refused too.
    /// </summary>
    [Theory]
    [InlineData("alice", true)]
    [InlineData("player_2.test-x", true)]
    [InlineData("..", false)]
    [InlineData("a/b", false)]
    [InlineData("", false)]
    [InlineData("لاعب", false)]
    public void ProfileNamesAreSafeFolderNames(string name, bool valid) =>
        Assert.Equal(valid, DataPaths.IsValidProfileName(name));

    [Fact]
    public void WorkPostedFromAnotherThreadRunsOnTheFrameThreadAtTheNextFrame()
    {
        using var host = new HeadlessHost();
        var frameThread = Environment.CurrentManagedThreadId;
        int? ranOn = null;
        var ranAtFrame = -1;
        var poster = new Thread(() => host.runtime.dispatcher.Post(() =>
        {
            ranOn = Environment.CurrentManagedThreadId;
            ranAtFrame = host.runtime.time.frameCount;
        }));
        poster.Start();
        // Joining makes sure the work has been posted, so the null check below shows that posting
        // only queues it.
        poster.Join();
        Assert.Null(ranOn);
        host.Step();
        Assert.Equal(frameThread, ranOn);
        // The first step already counts as frame 1 when posted work runs.
        Assert.Equal(1, ranAtFrame);
        host.runtime.dispatcher.Post(() => throw new InvalidOperationException("late failure"));
        // An exception in posted work must end up in the log and not escape from the step.
        host.Step();
        Assert.True(host.log.Contains("late failure", LogLevel.Error));
    }
}
