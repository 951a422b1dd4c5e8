using System.Numerics;

namespace Vokar.Engine.UI;

/// <summary>Nine-slice geometry: the sprite's border keeps its size, edges stretch one way, the centre both.</summary>
public static class NineSlice
{
    /// <summary>Adds the nine (or eight, without the centre) quads of a sliced sprite over a rectangle.</summary>
    public static void Add(UIMesh mesh, Rect r, Sprite sprite, float ppuMultiplier, bool fillCenter, Color color)
    {
        var scale = 1f / (sprite.pixelsPerUnit * MathF.Max(ppuMultiplier, 1e-4f));
        var b = sprite.border * scale; // left, bottom, right, top in canvas units
        // Shrink the borders proportionally when the rectangle is smaller than both borders together.
        var sx = b.X + b.Z > r.width && b.X + b.Z > 0 ? r.width / (b.X + b.Z) : 1f;
        var sy = b.Y + b.W > r.height && b.Y + b.W > 0 ? r.height / (b.Y + b.W) : 1f;
        Span<float> xs = [r.xMin, r.xMin + b.X * sx, r.xMax - b.Z * sx, r.xMax];
        Span<float> ys = [r.yMin, r.yMin + b.Y * sy, r.yMax - b.W * sy, r.yMax];
        var sr = sprite.rect;
        Span<float> us = [0f, sprite.border.X / sr.width, 1f - sprite.border.Z / sr.width, 1f];
        Span<float> vs = [0f, sprite.border.Y / sr.height, 1f - sprite.border.W / sr.height, 1f];
        for (var j = 0; j < 3; j++)
        {
            for (var i = 0; i < 3; i++)
            {
                if (i == 1 && j == 1 && !fillCenter) continue;
                if (xs[i + 1] - xs[i] <= 0 || ys[j + 1] - ys[j] <= 0) continue;
                mesh.AddQuad(
                    new UIVertex(new(xs[i], ys[j]), sprite.UvAt(new(us[i], vs[j])), color),
                    new UIVertex(new(xs[i], ys[j + 1]), sprite.UvAt(new(us[i], vs[j + 1])), color),
                    new UIVertex(new(xs[i + 1], ys[j + 1]), sprite.UvAt(new(us[i + 1], vs[j + 1])), color),
                    new UIVertex(new(xs[i + 1], ys[j]), sprite.UvAt(new(us[i + 1], vs[j])), color),
                    true);
            }
        }
    }
}
