using System.Numerics;
using Vokar.Engine;
using Vokar.Engine.UI;

namespace Vokar.Desktop.Screens;

/// <summary>
/// A filled rectangle with rounded corners (a triangle fan), or a textured rectangle when a texture is set.
/// Enough for the first screen and the window check until the UI toolkit's images take over.
/// </summary>
public sealed class RoundedPanel : Graphic
{
    private const int SegmentsPerCorner = 8;

    /// <summary>Corner radius in canvas units; 0 draws sharp corners.</summary>
    public float radius;

    /// <summary>Picture drawn over the whole rectangle (tinted by colour); null fills with colour.</summary>
    public Texture2D? texture;

    public override void Populate(DrawList list, float alpha)
    {
        var tint = color.WithAlpha(color.a * alpha);
        if (tint.a <= 0f) return;
        if (texture != null)
        {
            Span<Vector2> c = stackalloc Vector2[4];
            transform.GetWorldCorners(c);
            list.AddQuad(texture, c[0], c[1], c[2], c[3], tint, new(0, 1), new(0, 0), new(1, 0), new(1, 1));
            return;
        }
        var r = transform.rect;
        var m = transform.localToWorldMatrix;
        var rad = Math.Clamp(radius, 0f, MathF.Min(r.width, r.height) * 0.5f);
        var centre = list.AddVertex(Vector2.Transform(r.center, m), Vector2.Zero, tint);
        // Corner centres counter-clockwise from the lower-left; each arc sweeps a quarter turn.
        Span<Vector2> corners =
        [
            new(r.xMin + rad, r.yMin + rad), new(r.xMax - rad, r.yMin + rad),
            new(r.xMax - rad, r.yMax - rad), new(r.xMin + rad, r.yMax - rad),
        ];
        var first = -1;
        var previous = -1;
        for (var k = 0; k < 4; k++)
        {
            var start = MathF.PI + k * MathF.PI * 0.5f;
            for (var s = 0; s <= SegmentsPerCorner; s++)
            {
                var a = start + s * MathF.PI * 0.5f / SegmentsPerCorner;
                var p = corners[k] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rad;
                var index = list.AddVertex(Vector2.Transform(p, m), Vector2.Zero, tint);
                if (previous >= 0) list.AddTriangle(null, centre, previous, index);
                else first = index;
                previous = index;
            }
        }
        list.AddTriangle(null, centre, previous, first);
    }
}
