using System.Numerics;

namespace Vokar.Engine.UI;

/// <summary>A texture drawn over the rectangle, showing the part given by <see cref="uvRect"/>.</summary>
public class RawImage : Graphic
{
    /// <summary>The texture, or null for a plain colour.</summary>
    public Texture2D? texture;

    /// <summary>The part of the texture shown, in 0..1 with (0,0) at the picture's bottom-left corner.</summary>
    public Rect uvRect = new(0, 0, 1, 1);

    /// <summary>
    /// Opaque images drawn after this one, of which one at a time shows (the speech bubbles over a darkening
    /// layer): the part of this image under the first that shows, its rectangle shrunk by <see cref="coverInset"/>
    /// on every side (past its rounded corners and feathered edge), is left out rather than blended for nothing.
    /// One that is hidden, see-through, shaped otherwise or turned leaves this image whole.
    /// </summary>
    public IReadOnlyList<Image>? coveredBy;

    /// <summary>How far inside a covering image's rectangle the part left out starts, in canvas units.</summary>
    public float coverInset;

    private readonly UIMesh mesh = new();
    private (Rect rect, Rect uv, Color color, bool textured, Rect? hole) cachedKey;
    private bool hasCache;

    public override void Populate(DrawList list, float alpha)
    {
        var r = transform.rect;
        var c = DrawColor(1f);
        var key = (r, uvRect, c, texture != null, Hole(r));
        if (!hasCache || key != cachedKey)
        {
            cachedKey = key;
            hasCache = true;
            mesh.Clear();
            if (key.Item5 is { } h)
            {
                // The rectangle around the hole as four bands: below, above, and the two sides between them.
                AddPart(r, Rect.MinMax(r.xMin, r.yMin, r.xMax, h.yMin), c);
                AddPart(r, Rect.MinMax(r.xMin, h.yMax, r.xMax, r.yMax), c);
                AddPart(r, Rect.MinMax(r.xMin, h.yMin, h.xMin, h.yMax), c);
                AddPart(r, Rect.MinMax(h.xMax, h.yMin, r.xMax, h.yMax), c);
            }
            else
            {
                AddPart(r, r, c);
            }
        }
        mesh.AppendTo(list, transform.localToWorldMatrix, texture, alpha);
    }

    // A part of the rectangle with the texture coordinates of that part.
    private void AddPart(Rect whole, Rect part, Color c)
    {
        if (part.width <= 0f || part.height <= 0f) return;
        Vector2 Uv(float x, float y)
        {
            var u = (x - whole.xMin) / whole.width;
            var v = (y - whole.yMin) / whole.height;
            return new(uvRect.x + u * uvRect.width, 1f - (uvRect.y + v * uvRect.height));
        }
        mesh.AddQuad(new UIVertex(new(part.xMin, part.yMin), Uv(part.xMin, part.yMin), c),
            new UIVertex(new(part.xMin, part.yMax), Uv(part.xMin, part.yMax), c),
            new UIVertex(new(part.xMax, part.yMax), Uv(part.xMax, part.yMax), c),
            new UIVertex(new(part.xMax, part.yMin), Uv(part.xMax, part.yMin), c), texture != null);
    }

    // The part of this image's rectangle (in its own space) hidden under the first covering image that shows.
    private Rect? Hole(Rect own)
    {
        if (coveredBy == null || own.width <= 0f || own.height <= 0f) return null;
        foreach (var cover in coveredBy)
        {
            if (cover == null || !ShowsOpaque(cover)) continue;
            Span<Vector2> corners = stackalloc Vector2[4];
            cover.transform.GetWorldCorners(corners);
            for (var k = 0; k < 4; k++) corners[k] = transform.WorldToLocal(corners[k]);
            // Lower-left, upper-left, upper-right, lower-right: unturned when the sides stay on the axes.
            const float Level = 0.01f;
            if (MathF.Abs(corners[0].X - corners[1].X) > Level || MathF.Abs(corners[1].Y - corners[2].Y) > Level) return null;
            var hole = Rect.MinMax(MathF.Min(corners[0].X, corners[2].X) + coverInset, MathF.Min(corners[0].Y, corners[2].Y) + coverInset,
                MathF.Max(corners[0].X, corners[2].X) - coverInset, MathF.Max(corners[0].Y, corners[2].Y) - coverInset);
            var inside = Rect.MinMax(MathF.Max(hole.xMin, own.xMin), MathF.Max(hole.yMin, own.yMin),
                MathF.Min(hole.xMax, own.xMax), MathF.Min(hole.yMax, own.yMax));
            return inside.width > 0f && inside.height > 0f ? inside : null;
        }
        return null;
    }

    // Whether the image paints its whole rectangle but the corners in one opaque colour this frame.
    private static bool ShowsOpaque(Image image)
    {
        if (!image.enabled || image.destroyed || !image.gameObject.activeInHierarchy) return false;
        if (image.sprite != null || !image.fillCenter || image.rimWidth > 0f || image.type == ImageType.Filled || image.shape == ImageShape.Ellipse) return false;
        if ((image.color * image.tint).a < 1f || image.canvasAlpha < 1f) return false;
        for (var t = image.transform; t != null; t = t.parent)
        {
            foreach (var component in t.gameObject.Components)
            {
                if (component.enabled && component is IGroupAlpha g && g.groupAlpha < 1f) return false;
            }
        }
        return true;
    }
}
