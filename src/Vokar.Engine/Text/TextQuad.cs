namespace Vokar.Engine.Text;

/// <summary>One textured rectangle of a laid-out label (a glyph or an inline sprite), in local space.</summary>
public struct TextQuad
{
    /// <summary>Atlas page or sprite sheet texture.</summary>
    public Texture2D texture;

    /// <summary>Local rectangle, y up.</summary>
    public Rect rect;

    /// <summary>Texture coordinates of the top-left and bottom-right corners (0,0 = top-left of the image).</summary>
    public float uvLeft, uvTop, uvRight, uvBottom;

    /// <summary>The colour of a colour tag, when <see cref="hasColor"/>.</summary>
    public Color color;

    public bool hasColor;

    /// <summary>Sprites keep their own colours; glyphs take the label's.</summary>
    public bool isSprite;

    /// <summary>The element the quad draws.</summary>
    public int element;
}
