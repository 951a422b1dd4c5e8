using System.Numerics;

namespace Vokar.Engine.UI;

/// <summary>
/// Turns shape outlines into feathered triangles: a solid fan inside, then bands between rings whose
/// alpha falls off, so edges look smooth without multisampling.
/// </summary>
public static class ShapeMesher
{
    /// <summary>One ring of a band: how far it is grown from the outline and the alpha factor on it.</summary>
    public readonly record struct Stop(float offset, float alpha);

    /// <summary>
    /// Adds rings at the given stops (innermost first). With <paramref name="fillInside"/> the innermost ring
    /// is closed by a fan from the centre. Texture coordinates map <paramref name="uvFrame"/> onto the sprite's
    /// whole rectangle when a sprite is given.
    /// </summary>
    public static void AddBands(UIMesh mesh, in ShapePath path, ReadOnlySpan<Stop> stops, bool fillInside, Color color,
        Sprite? sprite, Rect uvFrame)
    {
        var n = path.pointCount;
        if (n < 3 || stops.Length == 0) return;
        Span<Vector2> ring = n <= 512 ? stackalloc Vector2[n] : new Vector2[n];
        var textured = sprite != null;
        // A centre fan of n triangles when filled, then two triangles per point between neighbouring rings.
        mesh.Reserve((fillInside ? 1 : 0) + n * stops.Length, (fillInside ? n : 0) + (stops.Length - 1) * 2 * n);
        var previousStart = -1;
        if (fillInside)
        {
            var c = path.center;
            var centre = mesh.AddVertex(c, Uv(sprite, uvFrame, c), color.WithAlpha(color.a * stops[0].alpha));
            path.Write(ring, stops[0].offset);
            var first = mesh.vertexCount;
            for (var i = 0; i < n; i++) mesh.AddVertex(ring[i], Uv(sprite, uvFrame, ring[i]), color.WithAlpha(color.a * stops[0].alpha));
            for (var i = 0; i < n; i++) mesh.AddTriangle(centre, first + i, first + (i + 1) % n, textured);
            previousStart = first;
        }
        for (var s = previousStart >= 0 ? 1 : 0; s < stops.Length; s++)
        {
            path.Write(ring, stops[s].offset);
            var start = mesh.vertexCount;
            var vc = color.WithAlpha(color.a * stops[s].alpha);
            for (var i = 0; i < n; i++) mesh.AddVertex(ring[i], Uv(sprite, uvFrame, ring[i]), vc);
            if (previousStart >= 0)
            {
                for (var i = 0; i < n; i++)
                {
                    var j = (i + 1) % n;
                    mesh.AddTriangle(previousStart + i, start + i, start + j, textured);
                    mesh.AddTriangle(previousStart + i, start + j, previousStart + j, textured);
                }
            }
            previousStart = start;
        }
    }

    private static Vector2 Uv(Sprite? sprite, Rect frame, Vector2 p)
    {
        if (sprite == null || frame.width <= 0 || frame.height <= 0) return Vector2.Zero;
        var f = new Vector2(Math.Clamp((p.X - frame.x) / frame.width, 0f, 1f), Math.Clamp((p.Y - frame.y) / frame.height, 0f, 1f));
        return sprite.UvAt(f);
    }
}
