using System.Numerics;
using Vokar.Engine.UI;

namespace Vokar.Engine.Tests.UI;

public class LayoutMathTests
{
    public static TheoryData<Rect, Vector2, Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Layouts => new()
    {
        // parent, anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> pivot position, rect in parent space
        { new Rect(0, 0, 1080, 1920), new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 100), new(540, 960), new Rect(440, 910, 200, 100) },
        { new Rect(0, 0, 1080, 1920), Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new(540, 960), new Rect(0, 0, 1080, 1920) },
        { new Rect(0, 0, 1080, 1920), Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-40, -40), new(540, 960), new Rect(20, 20, 1040, 1880) },
        { new Rect(0, 0, 1080, 1920), new(0, 1), new(0, 1), new(0, 1), new(40, -40), new(300, 300), new(40, 1880), new Rect(40, 1580, 300, 300) },
        { new Rect(-500, -250, 1000, 500), new(1, 0), new(1, 0), new(1, 0), new(-10, 10), new(100, 50), new(490, -240), new Rect(390, -240, 100, 50) },
        { new Rect(-500, -250, 1000, 500), new(0, 0.5f), new(1, 0.5f), new(0.5f, 1), new(0, 0), new(-100, 80), new(0, 0), new Rect(-450, -80, 900, 80) },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Rectangle_lands_where_its_anchors_pivot_and_size_put_it(Rect parent, Vector2 anchorMin, Vector2 anchorMax,
        Vector2 pivot, Vector2 anchored, Vector2 size, Vector2 expectedPivot, Rect expectedRect)
    {
        var layout = RectTransform.Layout(parent, anchorMin, anchorMax, pivot, anchored, size);
        Assert.Equal(expectedPivot, layout.pivotPosition);
        var r = layout.localRect;
        Assert.Equal(expectedRect, new Rect(r.x + layout.pivotPosition.X, r.y + layout.pivotPosition.Y, r.width, r.height));
    }

    public static TheoryData<Vector2, float, Vector2> Viewports => new()
    {
        { new Vector2(540, 960), 0.5f, Vector2.Zero },          // same aspect, no bars
        { new Vector2(1920, 1080), 0.5625f, new(656.25f, 0) },  // landscape: bars left and right
        { new Vector2(1080, 2400), 1f, new(0, 240) },           // taller phone: bars top and bottom
    };

    [Theory]
    [MemberData(nameof(Viewports))]
    public void Canvas_is_scaled_to_fit_and_centred(Vector2 window, float scale, Vector2 offset)
    {
        var v = CanvasViewport.Fit(window, new Vector2(1080, 1920));
        Assert.Equal(scale, v.scale, 4);
        Assert.Equal(offset.X, v.offset.X, 2);
        Assert.Equal(offset.Y, v.offset.Y, 2);
    }

    [Theory]
    [InlineData(656.25f, 1080f, true, 0f, 0f)]          // bottom-left corner of the canvas
    [InlineData(960f, 540f, true, 540f, 960f)]          // window centre is the canvas centre
    [InlineData(656.25f + 303.75f, 0f, true, 540f, 1920f)] // top edge (window y down, canvas y up)
    [InlineData(100f, 540f, false, float.NaN, float.NaN)] // in the left bar
    public void Window_pixel_maps_back_to_canvas_units(float wx, float wy, bool inside, float cx, float cy)
    {
        var v = CanvasViewport.Fit(new Vector2(1920, 1080), new Vector2(1080, 1920));
        Assert.Equal(inside, v.TryWindowToCanvas(new Vector2(wx, wy), out var c));
        if (!inside) return;
        Assert.Equal(cx, c.X, 1);
        Assert.Equal(cy, c.Y, 1);
        var back = v.CanvasToWindow(c);
        Assert.Equal(wx, back.X, 1);
        Assert.Equal(wy, back.Y, 1);
    }

    [Theory]
    [InlineData(540f, 960f, 1080f)]    // the reference shape: unchanged
    [InlineData(540f, 1200f, 1080f)]   // taller than the reference: never narrower, it is letterboxed
    [InlineData(1280f, 720f, 3413f)]   // landscape: as wide as the window's shape at the reference height
    [InlineData(1920f, 1080f, 3413f)]
    [InlineData(1000f, 1000f, 1920f)]
    [InlineData(541f, 960f, 1082f)]    // a pixel wider: whole units
    [InlineData(0f, 720f, 1080f)]      // a minimised window keeps the reference
    public void A_wider_window_widens_the_canvas_and_keeps_its_height(float width, float height, float canvasWidth)
    {
        var grown = CanvasViewport.Grown(new Vector2(width, height), new Vector2(1080, 1920));
        Assert.Equal(new Vector2(canvasWidth, 1920), grown);
        // The grown canvas fills a landscape window: no bars at the sides.
        var v = CanvasViewport.Fit(new Vector2(width, height), grown);
        if (width * 1920 >= height * 1080 && height > 0) Assert.Equal(0f, v.offset.X, 0);
    }

    [Fact]
    public void Degenerate_window_maps_nothing_inside()
    {
        var v = CanvasViewport.Fit(Vector2.Zero, new Vector2(1080, 1920));
        Assert.False(v.TryWindowToCanvas(new Vector2(10, 10), out _));
    }
}
