using System.Numerics;

namespace Vokar.Engine.UI;

/// <summary>
/// A picture cut from a texture: a rectangle in texture pixels (x, y from the bottom-left of the texture),
/// a pivot, a nine-slice border and the pixels per canvas unit at native size.
/// </summary>
public sealed class Sprite
{
    /// <summary>Creates a sprite over part of a texture.</summary>
    public Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 1f, Vector4 border = default)
    {
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit > 0 ? pixelsPerUnit : 1f;
        this.border = border;
    }

    public Texture2D texture { get; }

    /// <summary>The sprite's rectangle in texture pixels, y measured from the bottom row.</summary>
    public Rect rect { get; }

    /// <summary>The pivot as a fraction of <see cref="rect"/>.</summary>
    public Vector2 pivot { get; }

    /// <summary>Texture pixels per canvas unit at native size.</summary>
    public float pixelsPerUnit { get; }

    /// <summary>Nine-slice border in pixels: left, bottom, right, top.</summary>
    public Vector4 border { get; }

    public string name { get; set; } = "";

    /// <summary>The native size in canvas units.</summary>
    public Vector2 size => rect.size / pixelsPerUnit;

    /// <summary>A sprite over a whole texture with its pivot at the centre.</summary>
    public static Sprite Create(Texture2D texture) =>
        new(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f)) { name = texture.name };

    /// <summary>A sprite over part of a texture.</summary>
    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 1f, Vector4 border = default) =>
        new(texture, rect, pivot, pixelsPerUnit, border);

    /// <summary>
    /// The draw-list texture coordinate (0,0 = top-left of the texture) of a point given as a fraction of the
    /// sprite's rectangle (0,0 = its bottom-left).
    /// </summary>
    public Vector2 UvAt(Vector2 fraction)
    {
        var x = (rect.x + fraction.X * rect.width) / texture.width;
        var yUp = (rect.y + fraction.Y * rect.height) / texture.height;
        return new Vector2(x, 1f - yUp);
    }
}
