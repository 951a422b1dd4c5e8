using Vokar.Engine.Raylib;

namespace Vokar.Window.Tests;

public class FrameStatsTests
{
    [Fact]
    public void Steady_figures_leave_out_the_frame_of_a_screen_change_and_the_one_after_it()
    {
        var stats = new FrameStats();
        for (var i = 0; i < 40; i++)
        {
            // Frame 20 loads a scene: it and frame 21 are slow and allocate; frame 30 is a slow steady frame.
            var change = i == 20;
            var ms = i is 20 or 21 ? 120.0 : i == 30 ? 60.0 : 16.0;
            stats.Add(ms, 1.0, ms - 1.0, i is 20 or 21 ? 1_000_000 : 100, screenChange: change);
        }
        var steady = stats.Summary().Split('\n').Single(l => l.StartsWith("steady", StringComparison.Ordinal));

        // 40 frames less 10 of warm-up, less frames 20 and 21.
        Assert.Contains("28 frames outside screen changes", steady);
        Assert.Contains("max 60.000 ms, 1 over 50 ms", steady);
        Assert.Contains("alloc mean 100 B", steady);
    }
}
