namespace Vokar.Engine.Text;

/// <summary>
/// Pages of rasterised glyphs (white, coverage in alpha; grey-and-alpha textures), filled on demand. Glyphs are rasterised at a
/// few size steps so labels of nearby sizes share them; a label draws the step at or above its size,
/// scaled down slightly. A page that gets new glyphs is marked changed so the backend uploads it again.
/// </summary>
public sealed class GlyphAtlas : IDisposable
{
    /// <summary>The raster sizes glyphs are made at; larger text is scaled up from the last one.</summary>
    public static readonly int[] sizeSteps = { 12, 16, 20, 24, 28, 32, 40, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320, 384 };

    private const int Padding = 1;

    private readonly Dictionary<(int font, int glyph, int size), AtlasGlyph> glyphs = new();
    private readonly List<Texture2D> pageList = new();
    private readonly Logger? log;
    private byte[] scratch = new byte[64 * 64];
    private int shelfX, shelfY, shelfHeight;

    /// <summary>An atlas of square pages of the given side.</summary>
    public GlyphAtlas(int pageSize = 1024, Logger? log = null)
    {
        if (pageSize < 16) throw new ArgumentOutOfRangeException(nameof(pageSize), "An atlas page needs at least 16 pixels.");
        this.pageSize = pageSize;
        this.log = log;
    }

    /// <summary>Side of every page, pixels.</summary>
    public int pageSize { get; }

    /// <summary>The pages made so far, oldest first.</summary>
    public IReadOnlyList<Texture2D> pages => pageList;

    /// <summary>Number of distinct glyphs rasterised so far.</summary>
    public int glyphCount => glyphs.Count;

    /// <summary>The raster size used for text of an em size: the first step at or above it.</summary>
    public static int RasterSizeFor(float emSize)
    {
        foreach (var s in sizeSteps)
        {
            if (s >= emSize - 0.01f) return s;
        }
        return sizeSteps[^1];
    }

    /// <summary>The glyph at a raster size, rasterising it into a page the first time it is asked for.</summary>
    public AtlasGlyph Get(Font font, int glyph, int rasterSize)
    {
        var key = (font.id, glyph, rasterSize);
        if (glyphs.TryGetValue(key, out var found)) return found;
        var made = Rasterize(font, glyph, rasterSize);
        glyphs[key] = made;
        return made;
    }

    private AtlasGlyph Rasterize(Font font, int glyph, int rasterSize)
    {
        var scale = font.ScaleFor(rasterSize);
        var (x0, y0, x1, y1) = font.GetBitmapBox(glyph, scale);
        int w = x1 - x0, h = y1 - y0;
        if (w <= 0 || h <= 0) return new AtlasGlyph(null, 0, 0, 0, 0, 0, 0, 0, 0, rasterSize);
        int cellW = w + Padding * 2, cellH = h + Padding * 2;
        if (cellW > pageSize || cellH > pageSize)
        {
            log?.Warning($"Glyph atlas: glyph {glyph} of {font.name} at {rasterSize} is larger than a page; not drawn");
            return new AtlasGlyph(null, 0, 0, 0, 0, 0, 0, 0, 0, rasterSize);
        }
        var page = Place(cellW, cellH, out var px, out var py);

        if (scratch.Length < w * h) scratch = new byte[Math.Max(w * h, scratch.Length * 2)];
        Array.Clear(scratch, 0, w * h);
        font.Rasterize(glyph, scale, scratch, 0, w, h, w);
        var pixels = page.pixels;
        for (var y = 0; y < h; y++)
        {
            var row = ((py + Padding + y) * pageSize + px + Padding) * 2;
            for (var x = 0; x < w; x++) pixels[row + x * 2 + 1] = scratch[y * w + x];
        }
        page.MarkChanged();

        // The texture coordinates include the padding ring so bilinear sampling fades to clear at the edges.
        float inv = 1f / pageSize;
        return new AtlasGlyph(page, px * inv, py * inv, (px + cellW) * inv, (py + cellH) * inv,
            x0 - Padding, y0 - Padding, cellW, cellH, rasterSize);
    }

    // Shelf packing: glyphs fill a row left to right; a full row opens the next one below, a full page a new page.
    private Texture2D Place(int w, int h, out int x, out int y)
    {
        if (pageList.Count == 0) NewPage();
        if (shelfX + w > pageSize)
        {
            shelfY += shelfHeight;
            shelfX = 0;
            shelfHeight = 0;
        }
        if (shelfY + h > pageSize) NewPage();
        x = shelfX;
        y = shelfY;
        shelfX += w;
        shelfHeight = Math.Max(shelfHeight, h);
        return pageList[^1];
    }

    private void NewPage()
    {
        // Grey and alpha: the glyphs are all white, so a page takes half the bytes of RGBA, here and uploaded.
        var page = Texture2D.GrayAlpha(pageSize, pageSize);
        page.name = $"glyph atlas {pageList.Count}";
        var pixels = page.pixels;
        for (var i = 0; i < pixels.Length; i += 2) pixels[i] = 255;
        pageList.Add(page);
        shelfX = shelfY = shelfHeight = 0;
    }

    public void Dispose()
    {
        foreach (var p in pageList) p.Dispose();
        pageList.Clear();
        glyphs.Clear();
    }
}
