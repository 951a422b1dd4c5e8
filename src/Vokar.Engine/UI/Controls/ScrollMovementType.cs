namespace Vokar.Engine.UI;

/// <summary>What a scroll view does at the ends of its content.</summary>
public enum ScrollMovementType
{
    /// <summary>Content may move anywhere.</summary>
    Unrestricted,

    /// <summary>Content can be pulled past the ends with growing resistance and springs back.</summary>
    Elastic,

    /// <summary>Content stops hard at the ends.</summary>
    Clamped,
}
