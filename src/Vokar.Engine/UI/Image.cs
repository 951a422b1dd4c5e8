using System.Numerics;

namespace Vokar.Engine.UI;

/// <summary>
/// A picture or a plain-coloured shape: a sprite (or none for plain colour) drawn simple, nine-sliced or
/// filled, optionally cut to a rounded rectangle or an ellipse with a feathered edge, an outline and a soft
/// drop shadow. The triangles are rebuilt only when something that shapes them changes.
/// </summary>
public class Image : Graphic
{
    /// <summary>The picture, or null for a plain colour.</summary>
    public Sprite? sprite;

    /// <summary>Simple, nine-sliced or filled.</summary>
    public ImageType type = ImageType.Simple;

    /// <summary>Keeps the sprite's aspect ratio inside the rectangle (simple and filled).</summary>
    public bool preserveAspect;

    /// <summary>Whether a sliced image draws its centre, and a procedural shape its inside (off = outline only).</summary>
    public bool fillCenter = true;

    /// <summary>Divides the sprite's nine-slice border (bigger = thinner borders).</summary>
    public float pixelsPerUnitMultiplier = 1f;

    /// <summary>How a filled image grows with its fill amount.</summary>
    public FillMethod fillMethod = FillMethod.Radial360;

    /// <summary>
    /// Where a fill starts. Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial 90: 0 lower-left,
    /// 1 upper-left, 2 upper-right, 3 lower-right. Radial 180: 0 bottom, 1 left, 2 top, 3 right. Radial 360:
    /// 0 bottom, 1 right, 2 top, 3 left.
    /// </summary>
    public int fillOrigin;

    /// <summary>Whether radial fills turn clockwise.</summary>
    public bool fillClockwise = true;

    /// <summary>How much of a filled image shows (0..1).</summary>
    public float fillAmount = 1f;

    /// <summary>The outline the image is cut to.</summary>
    public ImageShape shape = ImageShape.Rectangle;

    /// <summary>Corner radius of a rounded rectangle, in canvas units.</summary>
    public float cornerRadius = 32f;

    /// <summary>Per-corner radii (lower-left, upper-left, upper-right, lower-right) overriding <see cref="cornerRadius"/>.</summary>
    public Vector4? cornerRadii;

    /// <summary>Width of the anti-aliasing feather on shape edges, in canvas units.</summary>
    public float edgeSoftness = 1.5f;

    /// <summary>Outline width in canvas units (0 = none), drawn inside the shape's edge.</summary>
    public float outlineWidth;

    /// <summary>Colour of the outline.</summary>
    public Color outlineColor = Color.Black;

    /// <summary>
    /// For a shape whose middle an opaque child always hides: only a band this wide inside the edge is filled
    /// (0 = the whole inside). A tile's card under its paper so blends a rim instead of its whole area again.
    /// </summary>
    public float rimWidth;

    /// <summary>Shadow colour; a shadow is drawn when its alpha is above zero.</summary>
    public Color shadowColor = Color.Clear;

    /// <summary>Shadow offset from the shape, in canvas units (negative y = below).</summary>
    public Vector2 shadowOffset = new(0, -8);

    /// <summary>How far the shadow's edge fades out, in canvas units.</summary>
    public float shadowBlur = 24f;

    private readonly UIMesh mesh = new();
    private MeshKey cachedKey;
    private bool hasCache;

    /// <summary>Number of times the triangles were rebuilt (for tests of the cache).</summary>
    public int meshBuilds { get; private set; }

    /// <summary>The cached triangles in this object's space (built on demand).</summary>
    public UIMesh GetMesh()
    {
        Rebuild();
        return mesh;
    }

    public override void Populate(DrawList list, float alpha)
    {
        Rebuild();
        mesh.AppendTo(list, transform.localToWorldMatrix, sprite?.texture, alpha);
    }

    /// <summary>
    /// Whether this image, drawn at <paramref name="alpha"/>, paints every point of <paramref name="area"/> in one
    /// opaque colour (a plain unrotated rectangle without shadow, outline or fill cut), and that colour.
    /// </summary>
    public bool CoversOpaque(Rect area, float alpha, out Color drawn)
    {
        drawn = DrawColor(alpha);
        if (sprite != null || shape != ImageShape.Rectangle || shadowColor.a > 0f || outlineWidth > 0f || !fillCenter ||
            rimWidth > 0f || type == ImageType.Filled || drawn.a < 1f)
            return false;
        Span<Vector2> c = stackalloc Vector2[4];
        transform.GetWorldCorners(c);
        // Lower-left, upper-left, upper-right, lower-right: an axis-aligned rectangle has shared edges.
        if (c[0].X != c[1].X || c[2].X != c[3].X || c[1].Y != c[2].Y || c[0].Y != c[3].Y) return false;
        var b = new Rect(MathF.Min(c[0].X, c[2].X), MathF.Min(c[0].Y, c[2].Y), MathF.Abs(c[2].X - c[0].X), MathF.Abs(c[2].Y - c[0].Y));
        return b.xMin <= area.xMin && b.yMin <= area.yMin && b.xMax >= area.xMax && b.yMax >= area.yMax;
    }

    /// <summary>Sizes the rectangle to the sprite's native size.</summary>
    public void SetNativeSize()
    {
        if (sprite != null) transform.sizeDelta = sprite.size + (transform.anchorMin - transform.anchorMax) * ParentSize();
    }

    private Vector2 ParentSize() => transform.parent?.rect.size ?? gameObject.runtime.canvasSize;

    public override bool IsRaycastHit(Vector2 canvasPoint)
    {
        if (!base.IsRaycastHit(canvasPoint)) return false;
        if (shape == ImageShape.Rectangle) return true;
        return Path(DrawRect(), 0f).Contains(transform.WorldToLocal(canvasPoint));
    }

    private Vector4 Radii() => shape == ImageShape.RoundedRectangle ? cornerRadii ?? new Vector4(cornerRadius) : Vector4.Zero;

    private ShapePath Path(Rect r, float outset, float detail = 1f) => new(r, shape == ImageShape.Ellipse, Radii(), outset, detail);

    /// <summary>The rectangle actually drawn: the transform's, narrowed to the sprite's aspect when asked.</summary>
    private Rect DrawRect()
    {
        var r = transform.rect;
        if (!preserveAspect || sprite == null || type == ImageType.Sliced || sprite.rect.height <= 0 || r.height <= 0) return r;
        var aspect = sprite.rect.width / sprite.rect.height;
        var pivot = transform.pivot;
        if (r.width / r.height > aspect)
        {
            var w = r.height * aspect;
            return new Rect(r.x + (r.width - w) * pivot.X, r.y, w, r.height);
        }
        var h = r.width / aspect;
        return new Rect(r.x, r.y + (r.height - h) * pivot.Y, r.width, h);
    }

    private void Rebuild()
    {
        var rect = DrawRect();
        var key = new MeshKey(rect, sprite, type, preserveAspect, fillCenter, pixelsPerUnitMultiplier, fillMethod, fillOrigin,
            fillClockwise, fillAmount, shape, Radii(), edgeSoftness, outlineWidth, outlineColor * tint, shadowColor * tint,
            shadowOffset, shadowBlur, DrawColor(1f), rimWidth);
        if (hasCache && key == cachedKey) return;
        cachedKey = key;
        hasCache = true;
        meshBuilds++;
        mesh.Clear();
        var color = key.color;
        var procedural = shape != ImageShape.Rectangle || outlineWidth > 0f || shadowColor.a > 0f || rimWidth > 0f;
        if (shadowColor.a > 0f) AddShadow(rect, key.shadow);
        var bodyStart = mesh.triangleCount;
        if (!procedural && type == ImageType.Sliced && sprite != null && sprite.border != Vector4.Zero)
        {
            NineSlice.Add(mesh, rect, sprite, pixelsPerUnitMultiplier, fillCenter, color);
        }
        else if (!procedural)
        {
            AddQuad(rect, color);
        }
        else
        {
            var soft = MathF.Max(0f, edgeSoftness);
            var path = Path(rect, 0f);
            ReadOnlySpan<ShapeMesher.Stop> body = [new(-soft, 1f), new(0f, 0f)];
            if (fillCenter && color.a > 0f && rimWidth > soft && MathF.Min(rect.width, rect.height) * 0.5f > rimWidth)
            {
                ReadOnlySpan<ShapeMesher.Stop> rim = [new(-rimWidth, 1f), new(-soft, 1f), new(0f, 0f)];
                ShapeMesher.AddBands(mesh, path, rim, fillInside: false, color, sprite, rect);
            }
            else if (fillCenter && color.a > 0f)
            {
                ShapeMesher.AddBands(mesh, path, body, fillInside: true, color, sprite, rect);
            }
            if (outlineWidth > 0f && key.outline.a > 0f)
            {
                var f = MathF.Min(soft, outlineWidth * 0.5f);
                ReadOnlySpan<ShapeMesher.Stop> ring = [new(-outlineWidth, 0f), new(-outlineWidth + f, 1f), new(-f, 1f), new(0f, 0f)];
                ShapeMesher.AddBands(mesh, path, ring, fillInside: false, key.outline.WithAlpha(key.outline.a * key.color.a), null, rect);
            }
        }
        if (type == ImageType.Filled) FillClipper.Clip(mesh, bodyStart, rect, fillMethod, fillOrigin, fillClockwise, fillAmount);
    }

    private void AddShadow(Rect rect, Color shadow)
    {
        var blur = MathF.Max(shadowBlur, MathF.Max(0f, edgeSoftness));
        var r = new Rect(rect.x + shadowOffset.X, rect.y + shadowOffset.Y, rect.width, rect.height);
        var path = shape == ImageShape.Rectangle ? new ShapePath(r, false, Vector4.Zero, blur * 0.5f) : Path(r, blur * 0.5f, 0.6f);
        // Two bands with falling alpha read as a soft shadow; the blur hides the coarser corners.
        var tinted = shadow.WithAlpha(shadow.a * color.a);
        // Under an opaque plain body only the rim of the shadow shows: leave out the inside the body hides, the
        // shape shrunk past the offset and the body's feather (so that, shifted, it still lies under the body).
        var inner = MathF.Min(-blur * 0.5f, -(shadowOffset.Length() + MathF.Max(0f, edgeSoftness) + 1f));
        if (BodyIsOpaque() && MathF.Min(rect.width, rect.height) * 0.5f > 1f - inner)
        {
            // Usually the blur reaches past the offset and the hole starts where the full shadow ends: two bands,
            // fewer triangles than the filled shadow as well as fewer pixels.
            if (inner >= -blur * 0.5f)
            {
                ReadOnlySpan<ShapeMesher.Stop> rim = [new(-blur * 0.5f, 1f), new(0f, 0.45f), new(blur * 0.5f, 0f)];
                ShapeMesher.AddBands(mesh, path, rim, fillInside: false, tinted, null, r);
            }
            else
            {
                ReadOnlySpan<ShapeMesher.Stop> rim = [new(inner, 1f), new(-blur * 0.5f, 1f), new(0f, 0.45f), new(blur * 0.5f, 0f)];
                ShapeMesher.AddBands(mesh, path, rim, fillInside: false, tinted, null, r);
            }
            return;
        }
        ReadOnlySpan<ShapeMesher.Stop> stops = [new(-blur * 0.5f, 1f), new(0f, 0.45f), new(blur * 0.5f, 0f)];
        ShapeMesher.AddBands(mesh, path, stops, fillInside: true, tinted, null, r);
    }

    private bool BodyIsOpaque() => fillCenter && sprite == null && type != ImageType.Filled && (color * tint).a >= 1f;

    private void AddQuad(Rect r, Color c)
    {
        Vector2 uvLL = new(0, 1), uvUL = new(0, 0), uvUR = new(1, 0), uvLR = new(1, 1);
        if (sprite != null)
        {
            uvLL = sprite.UvAt(new Vector2(0, 0));
            uvUL = sprite.UvAt(new Vector2(0, 1));
            uvUR = sprite.UvAt(new Vector2(1, 1));
            uvLR = sprite.UvAt(new Vector2(1, 0));
        }
        var textured = sprite != null;
        mesh.AddQuad(new UIVertex(new(r.xMin, r.yMin), uvLL, c), new UIVertex(new(r.xMin, r.yMax), uvUL, c),
            new UIVertex(new(r.xMax, r.yMax), uvUR, c), new UIVertex(new(r.xMax, r.yMin), uvLR, c), textured);
    }

    private readonly record struct MeshKey(Rect rect, Sprite? sprite, ImageType type, bool preserveAspect, bool fillCenter,
        float ppuMultiplier, FillMethod fillMethod, int fillOrigin, bool clockwise, float fillAmount, ImageShape shape, Vector4 radii,
        float softness, float outlineWidth, Color outline, Color shadow, Vector2 shadowOffset, float shadowBlur, Color color, float rimWidth);
}
