using System.Numerics;

namespace Vokar.Engine.UI;

/// <summary>
/// Cuts a mesh down to the part a filled image shows: a half-plane for horizontal and vertical fills, a
/// sector (one or two convex wedges) for radial fills. Vertex attributes are interpolated along cut edges.
/// </summary>
public static class FillClipper
{
    private readonly record struct HalfPlane(Vector2 normal, float distance)
    {
        public float Side(Vector2 p) => Vector2.Dot(normal, p) - distance;
    }

    /// <summary>Clips triangles from <paramref name="firstTriangle"/> on to the fill of <paramref name="rect"/>.</summary>
    public static void Clip(UIMesh mesh, int firstTriangle, Rect rect, FillMethod method, int origin, bool clockwise, float amount)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount >= 1f) return;
        var count = mesh.triangleCount - firstTriangle;
        if (amount <= 0f || count <= 0)
        {
            mesh.TruncateTriangles(firstTriangle);
            return;
        }
        Span<HalfPlane> planes = stackalloc HalfPlane[4];
        int pieces, perPiece;
        if (method == FillMethod.Horizontal || method == FillMethod.Vertical)
        {
            pieces = 1;
            perPiece = 1;
            planes[0] = Linear(rect, method, origin, amount);
        }
        else
        {
            var (center, startDegrees, sweepDegrees) = Sector(rect, method, origin);
            var sweep = sweepDegrees * amount;
            var from = clockwise ? startDegrees - sweep : startDegrees;
            perPiece = 2;
            pieces = sweep > 180f ? 2 : 1;
            Wedge(planes, 0, center, from, MathF.Min(sweep, 180f));
            if (pieces == 2) Wedge(planes, 2, center, from + 180f, sweep - 180f);
        }
        var end = mesh.triangleCount;
        for (var t = firstTriangle; t < end; t++)
        {
            for (var p = 0; p < pieces; p++) ClipTriangle(mesh, t, planes.Slice(p * perPiece, perPiece));
        }
        mesh.MoveTriangles(end, mesh.triangleCount - end, firstTriangle);
    }

    private static HalfPlane Linear(Rect r, FillMethod method, int origin, float amount)
    {
        if (method == FillMethod.Horizontal)
        {
            return origin == 1
                ? new HalfPlane(new Vector2(1, 0), r.xMax - amount * r.width)
                : new HalfPlane(new Vector2(-1, 0), -(r.xMin + amount * r.width));
        }
        return origin == 1
            ? new HalfPlane(new Vector2(0, 1), r.yMax - amount * r.height)
            : new HalfPlane(new Vector2(0, -1), -(r.yMin + amount * r.height));
    }

    /// <summary>The centre, the clockwise start angle and the full sweep of a radial fill, in degrees.</summary>
    private static (Vector2 center, float start, float sweep) Sector(Rect r, FillMethod method, int origin)
    {
        origin &= 3;
        switch (method)
        {
            case FillMethod.Radial90:
            {
                // Corners: lower-left, upper-left, upper-right, lower-right; clockwise starts along the edge
                // that turns into the other one going clockwise.
                Vector2 c = origin switch
                {
                    0 => new(r.xMin, r.yMin), 1 => new(r.xMin, r.yMax), 2 => new(r.xMax, r.yMax), _ => new(r.xMax, r.yMin),
                };
                float start = origin switch { 0 => 90f, 1 => 0f, 2 => -90f, _ => 180f };
                return (c, start, 90f);
            }
            case FillMethod.Radial180:
            {
                // Edges: bottom, left, top, right; the fill turns around the edge's middle.
                Vector2 c = origin switch
                {
                    0 => new(r.center.X, r.yMin), 1 => new(r.xMin, r.center.Y), 2 => new(r.center.X, r.yMax), _ => new(r.xMax, r.center.Y),
                };
                float inward = origin switch { 0 => 90f, 1 => 0f, 2 => -90f, _ => 180f };
                return (c, inward + 90f, 180f);
            }
            default:
            {
                float start = origin switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
                return (r.center, start, 360f);
            }
        }
    }

    private static void Wedge(Span<HalfPlane> planes, int at, Vector2 c, float fromDegrees, float sweepDegrees)
    {
        var a = Direction(fromDegrees);
        var b = Direction(fromDegrees + sweepDegrees);
        var na = new Vector2(-a.Y, a.X); // left of the first edge
        var nb = new Vector2(b.Y, -b.X); // right of the second edge
        planes[at] = new HalfPlane(na, Vector2.Dot(na, c));
        planes[at + 1] = new HalfPlane(nb, Vector2.Dot(nb, c));
    }

    private static Vector2 Direction(float degrees)
    {
        var t = degrees * Mathf.Deg2Rad;
        return new Vector2(MathF.Cos(t), MathF.Sin(t));
    }

    private static void ClipTriangle(UIMesh mesh, int triangle, ReadOnlySpan<HalfPlane> planes)
    {
        Span<UIVertex> poly = stackalloc UIVertex[8];
        Span<UIVertex> next = stackalloc UIVertex[8];
        var idx = mesh.Indices;
        int i0 = idx[triangle * 3], i1 = idx[triangle * 3 + 1], i2 = idx[triangle * 3 + 2];
        poly[0] = mesh.Vertices[i0];
        poly[1] = mesh.Vertices[i1];
        poly[2] = mesh.Vertices[i2];
        // Most triangles of a fill lie wholly on one side of the cut: one inside keeps its own vertices, so only
        // the few triangles along the cut add new ones (a ring rebuilt every frame stays the size it was built).
        var inside = true;
        foreach (var plane in planes)
        {
            if (plane.Side(poly[0].position) < 0 || plane.Side(poly[1].position) < 0 || plane.Side(poly[2].position) < 0)
            {
                inside = false;
                break;
            }
        }
        if (inside)
        {
            mesh.AddTriangle(i0, i1, i2, mesh.IsTextured(triangle));
            return;
        }
        var n = 3;
        foreach (var plane in planes)
        {
            var m = 0;
            for (var i = 0; i < n; i++)
            {
                var a = poly[i];
                var b = poly[(i + 1) % n];
                var da = plane.Side(a.position);
                var db = plane.Side(b.position);
                if (da >= 0) next[m++] = a;
                if ((da >= 0) != (db >= 0)) next[m++] = Lerp(a, b, da / (da - db));
            }
            n = m;
            if (n < 3) return;
            next[..n].CopyTo(poly);
        }
        var textured = mesh.IsTextured(triangle);
        var first = mesh.AddVertex(poly[0]);
        var prev = mesh.AddVertex(poly[1]);
        for (var i = 2; i < n; i++)
        {
            var v = mesh.AddVertex(poly[i]);
            mesh.AddTriangle(first, prev, v, textured);
            prev = v;
        }
    }

    private static UIVertex Lerp(in UIVertex a, in UIVertex b, float t) =>
        new(Vector2.Lerp(a.position, b.position, t), Vector2.Lerp(a.uv, b.uv, t), Color.LerpUnclamped(a.color, b.color, t));
}
