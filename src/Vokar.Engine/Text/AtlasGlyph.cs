namespace Vokar.Engine.Text;

/// <summary>
/// Where one rasterised glyph sits in the atlas and how to place it: the bitmap box (pixels of the
/// raster size, x right and y down from the pen on the baseline) and its texture coordinates.
/// </summary>
public readonly record struct AtlasGlyph(Texture2D? page, float uvLeft, float uvTop, float uvRight, float uvBottom,
    int left, int top, int width, int height, int rasterSize)
{
    /// <summary>Blank glyphs (spaces) have no bitmap and draw nothing.</summary>
    public bool isEmpty => page == null || width <= 0 || height <= 0;
}
