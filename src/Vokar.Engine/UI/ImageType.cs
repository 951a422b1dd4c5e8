namespace Vokar.Engine.UI;

/// <summary>How an image fills its rectangle.</summary>
public enum ImageType
{
    /// <summary>The whole sprite stretched (or fitted, with preserve aspect) over the rectangle.</summary>
    Simple,

    /// <summary>Nine-slice: the corners keep their size, the edges and the centre stretch.</summary>
    Sliced,

    /// <summary>Only a part, given by the fill method, origin and amount.</summary>
    Filled,
}
