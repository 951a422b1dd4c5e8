using System.Numerics;
using Vokar.Engine;
using Vokar.Engine.UI;

namespace Quillmaren.Games.Vokar;

/// <summary>
/// A plain triangle with a feathered edge (the wheel's pointer, the flipper's arrows, a pin's needle). Its
/// corners are fractions of the rectangle, so it points wherever the builder says.
/// </summary>
public class TriangleGraphic : Graphic
{
    /// <summary>The corners as fractions of the rectangle (0,0 lower-left, 1,1 upper-right); pointing down by default.</summary>
    public Vector2 cornerA = new(0f, 1f);
    public Vector2 cornerB = new(1f, 1f);
    public Vector2 cornerC = new(0.5f, 0f);

    /// <summary>Width of the anti-aliasing feather, in canvas units.</summary>
    public float edgeSoftness = 1.5f;

    /// <summary>A triangle pointing right (+1) or left (−1) across its rectangle.</summary>
    public void PointSideways(int direction)
    {
        cornerA = direction > 0 ? new Vector2(0f, 0f) : new Vector2(1f, 0f);
        cornerB = direction > 0 ? new Vector2(0f, 1f) : new Vector2(1f, 1f);
        cornerC = direction > 0 ? new Vector2(1f, 0.5f) : new Vector2(0f, 0.5f);
    }

    public override void Populate(DrawList list, float alpha)
    {
        var r = transform.rect;
        var m = transform.localToWorldMatrix;
        Span<Vector2> p = stackalloc Vector2[3];
        p[0] = World(m, r, cornerA);
        p[1] = World(m, r, cornerB);
        p[2] = World(m, r, cornerC);
        var c = DrawColor(alpha);
        var clear = c.WithAlpha(0f);
        var centre = (p[0] + p[1] + p[2]) / 3f;
        var a = list.AddVertex(p[0], Vector2.Zero, c);
        var b = list.AddVertex(p[1], Vector2.Zero, c);
        var d = list.AddVertex(p[2], Vector2.Zero, c);
        list.AddTriangle(null, a, b, d);
        if (edgeSoftness <= 0f) return;
        for (var i = 0; i < 3; i++)
        {
            var from = p[i];
            var to = p[(i + 1) % 3];
            var outFrom = from + Vector2.Normalize(from - centre) * edgeSoftness;
            var outTo = to + Vector2.Normalize(to - centre) * edgeSoftness;
            var i0 = list.AddVertex(from, Vector2.Zero, c);
            var i1 = list.AddVertex(to, Vector2.Zero, c);
            var i2 = list.AddVertex(outTo, Vector2.Zero, clear);
            var i3 = list.AddVertex(outFrom, Vector2.Zero, clear);
            list.AddTriangle(null, i0, i1, i2);
            list.AddTriangle(null, i0, i2, i3);
        }
    }

    public override bool IsRaycastHit(Vector2 canvasPoint) => false;

    private static Vector2 World(in Matrix4x4 m, Rect r, Vector2 fraction)
    {
        var x = r.xMin + r.width * fraction.X;
        var y = r.yMin + r.height * fraction.Y;
        return new Vector2(x * m.M11 + y * m.M21 + m.M41, x * m.M12 + y * m.M22 + m.M42);
    }
}
