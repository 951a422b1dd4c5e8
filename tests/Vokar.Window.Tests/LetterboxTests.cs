/*
 * Checks Letterbox arithmetic without opening a window. Each test fits the 1080 x 1920 canvas into
 * a window size, then compares scale and viewport or maps points with WindowToCanvas. Window y
 * runs down and canvas y up, so the expected corners swap vertically.
 */
using System.Numerics;
using Vokar.Engine.Raylib;

namespace Vokar.Window.Tests;

/// <summary>The canvas's place in windows of different shapes, and pointer mapping back to the canvas.</summary>
public class LetterboxTests
{
    private static readonly Vector2 Canvas = new(1080, 1920);

    /// <summary>
    /// Scale is the smaller of w / 1080 and h / 1920, with the leftover split evenly. For 800 x 700
    /// that is min(0.741, 0.365), so the canvas is 393.75 wide with a 203.125 bar on each side.
    /// </summary>
    public static TheoryData<float, float, float, float, float> Viewports => new()
    {
        // window w, h -> scale, viewport x, viewport y
        { 540, 960, 0.5f, 0, 0 },
        { 800, 700, 700f / 1920, (800 - 1080 * 700f / 1920) / 2, 0 },
        { 1080, 4000, 1, 0, (4000 - 1920) / 2f },
        { 2160, 3840, 2, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Viewports))]
    public void Canvas_fits_centred_and_pointer_maps_back(float w, float h, float scale, float x, float y)
    {
        var box = new Letterbox(Canvas, new Vector2(w, h));

        Assert.Equal(scale, box.scale, 4);
        var v = box.viewport;
        Assert.Equal(x, v.x, 3);
        Assert.Equal(y, v.y, 3);
        // The window's top-left of the canvas area is the canvas's upper-left corner (y up).
        AssertNear(new Vector2(0, 1920), box.WindowToCanvas(new Vector2(v.x, v.y)));
        AssertNear(new Vector2(1080, 0), box.WindowToCanvas(new Vector2(v.x + v.width, v.y + v.height)));
        var p = new Vector2(123, 1456);
        AssertNear(p, box.WindowToCanvas(box.CanvasToWindow(p)));
    }

    [Fact]
    public void A_pointer_in_the_bars_is_off_the_canvas()
    {
        var box = new Letterbox(Canvas, new Vector2(800, 700));

        // The canvas spans x 203.125 to 596.875 here, so 5 and 795 fall in the bars.
        Assert.False(box.Contains(box.WindowToCanvas(new Vector2(5, 350))));
        Assert.False(box.Contains(box.WindowToCanvas(new Vector2(795, 350))));
        Assert.True(box.Contains(box.WindowToCanvas(new Vector2(400, 350))));
    }

    [Fact]
    public void A_minimised_window_puts_the_pointer_off_the_canvas()
    {
        var box = new Letterbox(Canvas, Vector2.Zero);

        Assert.Equal(0f, box.scale);
        // At scale 0 the mapping has no inverse, yet the point returned must still fail Contains.
        Assert.False(box.Contains(box.WindowToCanvas(new Vector2(10, 10))));
    }

    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
}
