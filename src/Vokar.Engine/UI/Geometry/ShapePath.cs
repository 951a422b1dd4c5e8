using System.Numerics;

namespace Vokar.Engine.UI;

/// <summary>
/// Outlines of procedural shapes as convex polygons, counter-clockwise, grown or shrunk by an offset. Every
/// offset of one shape gives the same number of points, point i of one ring facing point i of another, so
/// bands between rings (feathered edges, outlines, shadows) are strips of quads.
/// </summary>
public readonly struct ShapePath
{
    private readonly Rect rect;
    private readonly bool ellipse;
    private readonly Vector4 radii; // lower-left, upper-left, upper-right, lower-right
    private readonly int segments;

    /// <summary>
    /// A rounded rectangle (radii lower-left, upper-left, upper-right, lower-right) or an ellipse. Curves get
    /// as many points as keep them within about a third of a canvas unit of the true curve; a
    /// <paramref name="detail"/> below 1 uses fewer (blurred shapes such as shadows hide the corners).
    /// </summary>
    public ShapePath(Rect rect, bool ellipse, Vector4 radii, float maxOutset, float detail = 1f)
    {
        this.rect = rect;
        this.ellipse = ellipse;
        var limit = MathF.Max(0f, MathF.Min(rect.width, rect.height) * 0.5f);
        this.radii = Vector4.Clamp(radii, Vector4.Zero, new Vector4(limit));
        if (ellipse)
        {
            var perimeter = MathF.PI * (rect.width + rect.height + 4f * MathF.Max(0f, maxOutset));
            segments = Math.Clamp((int)MathF.Ceiling(perimeter / 16f * detail), 12, 96);
        }
        else
        {
            var r = MathF.Max(MathF.Max(this.radii.X, this.radii.Y), MathF.Max(this.radii.Z, this.radii.W)) + MathF.Max(0f, maxOutset);
            segments = r <= 0.01f ? 0 : Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(r) * detail), 2, 12);
        }
    }

    /// <summary>Number of points of every ring of this shape.</summary>
    public int pointCount => ellipse ? segments : 4 * (segments + 1);

    public Vector2 center => rect.center;

    /// <summary>Writes the outline grown by <paramref name="offset"/> (negative shrinks) into <paramref name="points"/>.</summary>
    public void Write(Span<Vector2> points, float offset)
    {
        if (ellipse)
        {
            var c = rect.center;
            var a = MathF.Max(0f, rect.width * 0.5f + offset);
            var b = MathF.Max(0f, rect.height * 0.5f + offset);
            for (var i = 0; i < segments; i++)
            {
                var t = i * (MathF.Tau / segments) + MathF.PI; // start on the left, like the rectangle's corners
                points[i] = new Vector2(c.X + a * MathF.Cos(t), c.Y + b * MathF.Sin(t));
            }
            return;
        }
        var n = 0;
        Corner(points, ref n, rect.xMin, rect.yMin, -1, -1, radii.X, offset, MathF.PI);
        Corner(points, ref n, rect.xMax, rect.yMin, 1, -1, radii.W, offset, MathF.PI * 1.5f);
        Corner(points, ref n, rect.xMax, rect.yMax, 1, 1, radii.Z, offset, 0f);
        Corner(points, ref n, rect.xMin, rect.yMax, -1, 1, radii.Y, offset, MathF.PI * 0.5f);
    }

    private void Corner(Span<Vector2> points, ref int n, float x, float y, float sx, float sy, float radius, float offset,
        float startAngle)
    {
        // The grown corner keeps its centre while the radius follows the offset; once the radius reaches
        // zero the corner is sharp and sits on the moved edges.
        var r = MathF.Max(0f, radius + offset);
        var cx = x + sx * (offset - r);
        var cy = y + sy * (offset - r);
        for (var i = 0; i <= segments; i++)
        {
            var t = startAngle + (segments == 0 ? 0f : i * (MathF.PI * 0.5f / segments));
            points[n++] = new Vector2(cx + r * MathF.Cos(t), cy + r * MathF.Sin(t));
        }
    }

    /// <summary>Whether a point lies inside the shape (offset zero).</summary>
    public bool Contains(Vector2 p)
    {
        if (!rect.Contains(p)) return false;
        if (ellipse)
        {
            var c = rect.center;
            var a = rect.width * 0.5f;
            var b = rect.height * 0.5f;
            if (a <= 0 || b <= 0) return false;
            var dx = (p.X - c.X) / a;
            var dy = (p.Y - c.Y) / b;
            return dx * dx + dy * dy <= 1f;
        }
        return InCorner(p, rect.xMin + radii.X, rect.yMin + radii.X, radii.X, -1, -1) &&
               InCorner(p, rect.xMin + radii.Y, rect.yMax - radii.Y, radii.Y, -1, 1) &&
               InCorner(p, rect.xMax - radii.Z, rect.yMax - radii.Z, radii.Z, 1, 1) &&
               InCorner(p, rect.xMax - radii.W, rect.yMin + radii.W, radii.W, 1, -1);
    }

    private static bool InCorner(Vector2 p, float cx, float cy, float r, float sx, float sy)
    {
        if (r <= 0) return true;
        if ((p.X - cx) * sx <= 0 || (p.Y - cy) * sy <= 0) return true;
        var dx = p.X - cx;
        var dy = p.Y - cy;
        return dx * dx + dy * dy <= r * r;
    }
}
