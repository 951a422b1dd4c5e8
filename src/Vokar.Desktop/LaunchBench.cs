using System.Diagnostics;
using Quillmaren.Games.Vokar;
using Vokar.Engine;

namespace Vokar.Desktop;

/// <summary>
/// Measures the launch: from Main to the first frame in which the main menu is shown and
/// takes input, then prints the figure and quits. Kept apart from tests; it reports, it never asserts.
/// </summary>
public sealed class LaunchBench : IRuntimeSystem
{
    private readonly Runtime runtime;
    private readonly Stopwatch sinceMain;
    private bool done;

    public LaunchBench(Runtime runtime, Stopwatch sinceMain)
    {
        this.runtime = runtime;
        this.sinceMain = sinceMain;
    }

    /// <summary>Milliseconds from Main to the interactive menu, once measured.</summary>
    public double? launchMilliseconds { get; private set; }

    public void Tick(FrameTime time)
    {
        if (done) return;
        var menu = runtime.FindObjectOfType<MenuManager>();
        if (menu?.uI is not { activeInHierarchy: true } || menu.isLeaving) return;
        var events = runtime.FindObjectOfType<Vokar.Engine.UI.EventSystem>();
        if (events == null || !events.isActiveAndEnabled) return;
        done = true;
        launchMilliseconds = sinceMain.Elapsed.TotalMilliseconds;
        // The wall-clock stamp lets a launcher script add the time before Main (runtime start-up).
        Console.WriteLine(FormattableString.Invariant(
            $"Launch to interactive main menu: {launchMilliseconds:F0} ms from Main ({time.frameCount} frames, {time.timeSinceStart:F2} s of game time); menu interactive at unix ms {DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()}."));
        runtime.Quit();
    }

    public void OnDestroyed(object target) { }
}
