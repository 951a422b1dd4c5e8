using System.Numerics;

namespace Vokar.Engine.Raylib;

/// <summary>
/// Where the canvas sits in the window: scaled uniformly to fit, centred, with bars on the spare sides.
/// Window coordinates are pixels from the top-left (y down); canvas coordinates are units from the
/// bottom-left (y up).
/// </summary>
public readonly record struct Letterbox(Vector2 canvasSize, Vector2 windowSize)
{
    /// <summary>Window pixels per canvas unit.</summary>
    public float scale => windowSize.X <= 0 || windowSize.Y <= 0
        ? 0f
        : MathF.Min(windowSize.X / canvasSize.X, windowSize.Y / canvasSize.Y);

    /// <summary>The canvas area in window pixels: x, y of its top-left corner, then width and height.</summary>
    public (float x, float y, float width, float height) viewport
    {
        get
        {
            var s = scale;
            var w = canvasSize.X * s;
            var h = canvasSize.Y * s;
            return ((windowSize.X - w) * 0.5f, (windowSize.Y - h) * 0.5f, w, h);
        }
    }

    /// <summary>Maps a window pixel position to a canvas point (outside the canvas when in the bars or when the window has no area).</summary>
    public Vector2 WindowToCanvas(Vector2 window)
    {
        var s = scale;
        if (s <= 0f) return new Vector2(-1, -1);
        var (x, y, _, _) = viewport;
        return new Vector2((window.X - x) / s, canvasSize.Y - (window.Y - y) / s);
    }

    /// <summary>Maps a canvas point to a window pixel position.</summary>
    public Vector2 CanvasToWindow(Vector2 canvas)
    {
        var s = scale;
        var (x, y, _, _) = viewport;
        return new Vector2(x + canvas.X * s, y + (canvasSize.Y - canvas.Y) * s);
    }

    /// <summary>Whether a canvas point lies on the canvas (edges included).</summary>
    public bool Contains(Vector2 canvas) =>
        canvas.X >= 0 && canvas.Y >= 0 && canvas.X <= canvasSize.X && canvas.Y <= canvasSize.Y;
}
