namespace Vokar.Engine.Text;

/// <summary>Where lines sit horizontally and vertically inside a text rectangle.</summary>
public enum TextAlignment
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
}
