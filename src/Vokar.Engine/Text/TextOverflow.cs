namespace Vokar.Engine.Text;

/// <summary>What happens to lines that do not fit the label's height.</summary>
public enum TextOverflow
{
    /// <summary>They are drawn past the rectangle.</summary>
    Overflow,

    /// <summary>Only lines that fit entirely are drawn.</summary>
    Truncate,
}
