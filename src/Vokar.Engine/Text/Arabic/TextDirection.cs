namespace Vokar.Engine.Text;

/// <summary>The base direction of a paragraph.</summary>
public enum TextDirection
{
    /// <summary>Taken from the paragraph's first strong letter; right-to-left when it has none.</summary>
    Auto,
    LeftToRight,
    RightToLeft,
}
