using System.Numerics;

namespace Vokar.Engine.UI;

/// <summary>A texture drawn over the rectangle, showing the part given by <see cref="uvRect"/>.</summary>
public class RawImage : Graphic
{
    /// <summary>The texture, or null for a plain colour.</summary>
    public Texture2D? texture;

    /// <summary>The part of the texture shown, in 0..1 with (0,0) at the picture's bottom-left corner.</summary>
    public Rect uvRect = new(0, 0, 1, 1);

    private readonly UIMesh mesh = new();
    private (Rect rect, Rect uv, Color color, bool textured) cachedKey;
    private bool hasCache;

    public override void Populate(DrawList list, float alpha)
    {
        var r = transform.rect;
        var c = DrawColor(1f);
        var key = (r, uvRect, c, texture != null);
        if (!hasCache || key != cachedKey)
        {
            cachedKey = key;
            hasCache = true;
            mesh.Clear();
            Vector2 Uv(float u, float v) => new(uvRect.x + u * uvRect.width, 1f - (uvRect.y + v * uvRect.height));
            mesh.AddQuad(new UIVertex(new(r.xMin, r.yMin), Uv(0, 0), c), new UIVertex(new(r.xMin, r.yMax), Uv(0, 1), c),
                new UIVertex(new(r.xMax, r.yMax), Uv(1, 1), c), new UIVertex(new(r.xMax, r.yMin), Uv(1, 0), c), texture != null);
        }
        mesh.AppendTo(list, transform.localToWorldMatrix, texture, alpha);
    }
}
