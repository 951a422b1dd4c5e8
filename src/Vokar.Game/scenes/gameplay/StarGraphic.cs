using System.Numerics;
using Vokar.Engine;
using Vokar.Engine.UI;

namespace Quillmaren.Games.Vokar;

/// <summary>A filled five-pointed star with a feathered edge, inscribed in its rectangle (the results badge's sparkles).</summary>
public class StarGraphic : Graphic
{
    /// <summary>Inner radius as a fraction of the outer one.</summary>
    public float innerRatio = 0.45f;

    /// <summary>Width of the anti-aliasing feather, in canvas units.</summary>
    public float edgeSoftness = 1.5f;

    public override void Populate(DrawList list, float alpha)
    {
        var r = transform.rect;
        var m = transform.localToWorldMatrix;
        var c = DrawColor(alpha);
        var clear = c.WithAlpha(0f);
        var centreLocal = new Vector2(r.xMin + r.width * 0.5f, r.yMin + r.height * 0.5f);
        var outer = Math.Min(r.width, r.height) * 0.5f;
        Span<Vector2> p = stackalloc Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            // Point up: the first outer point at 90 degrees.
            var angle = MathF.PI / 2f + i * MathF.PI / 5f;
            var radius = i % 2 == 0 ? outer : outer * innerRatio;
            p[i] = World(m, centreLocal + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius);
        }
        var centre = World(m, centreLocal);
        var hub = list.AddVertex(centre, Vector2.Zero, c);
        for (var i = 0; i < 10; i++)
        {
            var a = list.AddVertex(p[i], Vector2.Zero, c);
            var b = list.AddVertex(p[(i + 1) % 10], Vector2.Zero, c);
            list.AddTriangle(null, hub, a, b);
            if (edgeSoftness <= 0f) continue;
            var outA = p[i] + Vector2.Normalize(p[i] - centre) * edgeSoftness;
            var outB = p[(i + 1) % 10] + Vector2.Normalize(p[(i + 1) % 10] - centre) * edgeSoftness;
            var i2 = list.AddVertex(outB, Vector2.Zero, clear);
            var i3 = list.AddVertex(outA, Vector2.Zero, clear);
            list.AddTriangle(null, a, b, i2);
            list.AddTriangle(null, a, i2, i3);
        }
    }

    public override bool IsRaycastHit(Vector2 canvasPoint) => false;

    private static Vector2 World(in Matrix4x4 m, Vector2 p) => new(p.X * m.M11 + p.Y * m.M21 + m.M41, p.X * m.M12 + p.Y * m.M22 + m.M42);
}
