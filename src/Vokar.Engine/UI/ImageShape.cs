namespace Vokar.Engine.UI;

/// <summary>The outline a procedural image is cut to.</summary>
public enum ImageShape
{
    /// <summary>The plain rectangle.</summary>
    Rectangle,
    /// <summary>Rounded corners of cornerRadius (or per-corner radii).</summary>
    RoundedRectangle,
    /// <summary>The ellipse (a circle in a square) inscribed in the rectangle.</summary>
    Ellipse,
}
