using System.Numerics;

namespace Vokar.Engine.UI;

/// <summary>
/// Where the reference canvas lands in a window: the canvas keeps its aspect ratio, is scaled to fit and
/// centred, and the rest of the window is letterbox bars. Window pixels are y-down, canvas units y-up.
/// </summary>
public readonly record struct CanvasViewport(float scale, Vector2 offset, Vector2 referenceSize)
{
    /// <summary>The canvas's size on screen in window pixels.</summary>
    public Vector2 size => referenceSize * scale;

    /// <summary>Fits a canvas of <paramref name="referenceSize"/> into a window of <paramref name="windowSize"/> pixels.</summary>
    public static CanvasViewport Fit(Vector2 windowSize, Vector2 referenceSize)
    {
        if (referenceSize.X <= 0 || referenceSize.Y <= 0 || windowSize.X <= 0 || windowSize.Y <= 0)
        {
            return new CanvasViewport(0f, Vector2.Zero, referenceSize);
        }
        var scale = MathF.Min(windowSize.X / referenceSize.X, windowSize.Y / referenceSize.Y);
        var offset = (windowSize - referenceSize * scale) * 0.5f;
        return new CanvasViewport(scale, offset, referenceSize);
    }

    /// <summary>
    /// The canvas for a window: the reference size, widened (height kept) when the window is wider than the
    /// reference's shape, so a landscape window is filled edge to edge instead of showing bars at the sides.
    /// Whole units, so that a resize by a pixel or two does not change layouts that are not visibly different.
    /// </summary>
    public static Vector2 Grown(Vector2 windowSize, Vector2 referenceSize)
    {
        if (referenceSize.X <= 0 || referenceSize.Y <= 0 || windowSize.X <= 0 || windowSize.Y <= 0) return referenceSize;
        var width = MathF.Round(referenceSize.Y * windowSize.X / windowSize.Y);
        return width > referenceSize.X ? new Vector2(width, referenceSize.Y) : referenceSize;
    }

    /// <summary>Maps a window pixel (y down) to canvas units (y up); the point may lie outside the canvas.</summary>
    public Vector2 WindowToCanvas(Vector2 windowPixel)
    {
        if (scale <= 0f) return Vector2.Zero;
        var local = (windowPixel - offset) / scale;
        return new Vector2(local.X, referenceSize.Y - local.Y);
    }

    /// <summary>Maps a window pixel to canvas units and says whether it falls on the canvas (not in a bar).</summary>
    public bool TryWindowToCanvas(Vector2 windowPixel, out Vector2 canvasPoint)
    {
        canvasPoint = WindowToCanvas(windowPixel);
        return scale > 0f && canvasPoint.X >= 0 && canvasPoint.Y >= 0 && canvasPoint.X <= referenceSize.X &&
               canvasPoint.Y <= referenceSize.Y;
    }

    /// <summary>Maps canvas units (y up) to a window pixel (y down).</summary>
    public Vector2 CanvasToWindow(Vector2 canvasPoint) =>
        offset + new Vector2(canvasPoint.X, referenceSize.Y - canvasPoint.Y) * scale;
}
