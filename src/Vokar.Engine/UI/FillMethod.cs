namespace Vokar.Engine.UI;

/// <summary>Which way a filled image grows as its fill amount rises.</summary>
public enum FillMethod
{
    /// <summary>From the left or right edge.</summary>
    Horizontal,
    /// <summary>From the bottom or top edge.</summary>
    Vertical,
    /// <summary>A quarter turn around a corner.</summary>
    Radial90,
    /// <summary>A half turn around the middle of an edge.</summary>
    Radial180,
    /// <summary>A full turn around the centre.</summary>
    Radial360,
}
