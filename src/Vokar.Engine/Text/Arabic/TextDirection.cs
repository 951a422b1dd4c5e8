namespace Vokar.Engine.Text;

/// <summary>The base direction of a paragraph.</summary>
public enum TextDirection
{
    /// <summary>Taken from the paragraph's first strong letter; left-to-right when it has none (numbers, signs, symbols).</summary>
    Auto,
    LeftToRight,
    RightToLeft,
}
