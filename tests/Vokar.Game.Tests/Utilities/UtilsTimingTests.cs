/*
 * Checks the timed helpers in Utils by stepping a headless host in fixed frames: plain delayed
 * calls, the repeated flash and the single highlight of an image. MakeImage loads a scene with one
 * image for the highlight tests, which then follow its colour and canvas opacity as time passes.
 */
using Orvandel.Utilities;
using Vokar.Engine;
using Vokar.Engine.UI;

namespace Vokar.Game.Tests.Utilities;

public sealed class UtilsTimingTests : IDisposable
{
    /// <summary>
    /// A power of two, so the delays of 0.25 and 0.5 s fall exactly on frames 16 and 32.
    /// </summary>
    private const float Frame = 1f / 64f;
    private readonly HeadlessHost host = new(frameTime: Frame);

    public void Dispose() => host.Dispose();

    private Image MakeImage()
    {
        host.runtime.scenes.Register("S", scene => scene.CreateObject("Tile").AddComponent<Image>());
        host.runtime.scenes.LoadNow("S");
        host.Step();
        return host.runtime.FindObjectOfType<Image>()!;
    }

    [Fact]
    public void DelayedCallsDueInTheSameFrameRunInSchedulingOrder()
    {
        var order = new List<string>();
        // Scheduled first but due last, so the final order shows that due time comes first and
        // scheduling order only settles ties.
        Utils.DelayedCall(0.5f, () => order.Add("late"));
        Utils.DelayedCall(0.25f, () => order.Add("a"));
        Utils.DelayedCall(0.25f, () => order.Add("b"));
        // Fifteen frames, one short of the 0.25 s delay; the single step after the empty check
        // makes both short calls due together.
        host.StepSeconds(0.25f - Frame);
        Assert.Empty(order);
        host.Step();
        Assert.Equal(new[] { "a", "b" }, order);
        host.StepSeconds(0.25f);
        Assert.Equal(new[] { "a", "b", "late" }, order);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void FlashHighlightPulsesTheOpacityAndEndsOnTheClosingColour(bool restoreNormal)
    {
        var image = MakeImage();
        var normal = Color.Hex("#2A2F6B");
        var highlight = Color.Hex("#CFFB66");
        image.color = normal;
        var start = host.runtime.time.gameTimePrecise;
        var colours = new List<(double at, Color color, float alpha)>();
        // The returned time covers the three flashes plus a closing step of the same length: (3 +
        // 1) × 0.5 = 2 s.
        var total = Utils.FlashHighlight(image, normal, highlight, 3, 0.5f, restoreNormal);
        Assert.Equal(2f, total);
        // Runs half a second past the returned total, so the samples also show that nothing
        // changes the image after the end.
        while (host.runtime.time.gameTimePrecise - start < 2.5)
        {
            host.Step();
            colours.Add((host.runtime.time.gameTimePrecise - start, image.color, image.canvasAlpha));
        }
        // From the first half flash on the colour stays highlighted; the normal steps due at the same moments run first.
        Assert.All(colours.Where(c => c.at > 0.26 && c.at < 1.74), c => Assert.Equal(highlight, c.color));
        // The closing colour is set halfway through the closing step, at 3 × 0.5 + 0.25 = 1.75 s.
        // The windows before and after it each leave 0.01 s out, so the sample at the change
        // itself is not judged.
        Assert.All(colours.Where(c => c.at > 1.76), c => Assert.Equal(restoreNormal ? normal : highlight, c.color));
        // The opacity dips once per flash and is whole again at the end.
        Assert.Contains(colours, c => c.at is > 0.7 and < 0.8 && c.alpha < 0.2f);
        Assert.Equal(1f, colours[^1].alpha, 3);
        Assert.Equal(1f, colours.First(c => c.at >= 2.0).alpha, 3);
    }

    [Fact]
    public void FlashHighlightWithoutFlashesOnlyRunsTheClosingStep()
    {
        var image = MakeImage();
        var normal = Color.Hex("#2A2F6B");
        image.color = Color.White;
        // With no flashes only the closing step is left, so the total is 0.5 s. The opacity starts
        // to fall at once, the colour turns normal at 0.25 s and the opacity is whole again at 0.5
        // s.
        Assert.Equal(0.5f, Utils.FlashHighlight(image, normal, Color.Hex("#CFFB66"), 0, 0.5f, true));
        host.Step(2);
        Assert.True(image.canvasAlpha < 1f);
        host.StepSeconds(0.25f);
        Assert.Equal(normal, image.color);
        host.StepSeconds(0.25f);
        Assert.Equal(1f, image.canvasAlpha, 3);
    }

    [Fact]
    public void HighlightOfAnImageDestroyedMidwayDoesNothingMore()
    {
        var image = MakeImage();
        Utils.Highlight(image, Color.Hex("#CFFB66"), 0.5f);
        // The image is destroyed while its highlight is still pending. The second that follows
        // covers the full 0.5 s, so the steps come due on a destroyed image and must neither
        // colour it nor log an error.
        Component.Destroy(image.gameObject);
        host.StepSeconds(1f);
        Assert.Equal(Color.White, image.color);
        Assert.DoesNotContain(host.log.Recent(), e => e.level >= LogLevel.Error);
    }
}
