using StbTrueTypeSharp;

namespace Vokar.Engine.Text;

/// <summary>
/// A TrueType font in memory: glyph lookup, metrics in font units and glyph rasterising. Sizes are em
/// sizes in canvas units, so a label of size 48 has an em of 48 units.
/// </summary>
public sealed class Font : IDisposable
{
    private readonly StbTrueType.stbtt_fontinfo info;
    private readonly Dictionary<int, int> glyphByCodepoint = new();
    private readonly Dictionary<int, float> advanceByGlyph = new();
    private readonly Dictionary<long, int> kernByPair = new();

    private Font(string name, StbTrueType.stbtt_fontinfo info, int id)
    {
        this.name = name;
        this.info = info;
        this.id = id;
        unsafe
        {
            int a, d, g;
            StbTrueType.stbtt_GetFontVMetrics(info, &a, &d, &g);
            ascent = a;
            descent = -d;
            lineGap = g;
        }
        unitsPerEm = 1f / StbTrueType.stbtt_ScaleForMappingEmToPixels(info, 1f);
    }

    /// <summary>Reads a font from TrueType bytes; null (with the reason) when the bytes are not a font.</summary>
    public static Font? FromBytes(string name, byte[] data, int id, out string? error)
    {
        error = null;
        error = CheckTables(data);
        if (error != null) return null;
        try
        {
            var info = StbTrueType.CreateFont(data, 0);
            if (info == null)
            {
                error = "not a TrueType font";
                return null;
            }
            return new Font(name, info, id);
        }
        catch (Exception e) when (e is IndexOutOfRangeException or ArgumentException or AccessViolationException)
        {
            error = e.Message;
            return null;
        }
    }

    // The rasteriser trusts the table directory, so a truncated or damaged file is refused here
    // rather than read past its end.
    private static string? CheckTables(byte[] data)
    {
        if (data.Length < 12) return "file too short";
        var version = ReadU32(data, 0);
        if (version != 0x00010000 && version != 0x74727565) return "not a TrueType font";
        int count = (data[4] << 8) | data[5];
        if (count == 0 || 12 + count * 16 > data.Length) return "damaged table directory";
        var found = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < count; i++)
        {
            var at = 12 + i * 16;
            var tag = System.Text.Encoding.ASCII.GetString(data, at, 4);
            long offset = ReadU32(data, at + 8), length = ReadU32(data, at + 12);
            if (offset + length > data.Length) return $"table {tag} runs past the end of the file";
            found.Add(tag);
        }
        foreach (var required in new[] { "cmap", "head", "hhea", "hmtx", "loca", "glyf", "maxp" })
        {
            if (!found.Contains(required)) return $"missing table {required}";
        }
        return null;
    }

    private static uint ReadU32(byte[] d, int at) => (uint)(d[at] << 24 | d[at + 1] << 16 | d[at + 2] << 8 | d[at + 3]);

    /// <summary>The name the font was registered under.</summary>
    public string name { get; }

    /// <summary>Registry-unique number, part of the atlas key.</summary>
    public int id { get; }

    /// <summary>Font units per em.</summary>
    public float unitsPerEm { get; }

    /// <summary>Height above the baseline, font units (positive).</summary>
    public float ascent { get; }

    /// <summary>Depth below the baseline, font units (positive).</summary>
    public float descent { get; }

    /// <summary>Extra gap between lines, font units.</summary>
    public float lineGap { get; }

    /// <summary>Canvas units per font unit at an em size.</summary>
    public float ScaleFor(float emSize) => emSize / unitsPerEm;

    /// <summary>The glyph of a code point, 0 when the font has none.</summary>
    public int GetGlyph(int codepoint)
    {
        if (!glyphByCodepoint.TryGetValue(codepoint, out var g))
        {
            g = StbTrueType.stbtt_FindGlyphIndex(info, codepoint);
            glyphByCodepoint[codepoint] = g;
        }
        return g;
    }

    /// <summary>Whether the font draws the code point with a glyph of its own.</summary>
    public bool HasGlyph(int codepoint) => GetGlyph(codepoint) != 0;

    /// <summary>Horizontal advance of a glyph, font units.</summary>
    public float GetAdvance(int glyph)
    {
        if (!advanceByGlyph.TryGetValue(glyph, out var adv))
        {
            unsafe
            {
                int a, lsb;
                StbTrueType.stbtt_GetGlyphHMetrics(info, glyph, &a, &lsb);
                adv = a;
            }
            advanceByGlyph[glyph] = adv;
        }
        return adv;
    }

    /// <summary>Kerning between two glyphs drawn side by side, font units (usually negative).</summary>
    public float GetKerning(int left, int right)
    {
        if (left == 0 || right == 0) return 0;
        var key = ((long)left << 32) | (uint)right;
        if (!kernByPair.TryGetValue(key, out var k))
        {
            k = StbTrueType.stbtt_GetGlyphKernAdvance(info, left, right);
            kernByPair[key] = k;
        }
        return k;
    }

    /// <summary>
    /// Pixel box of a glyph at a scale (x to the right, y down from the baseline); empty for blank glyphs.
    /// </summary>
    public (int x0, int y0, int x1, int y1) GetBitmapBox(int glyph, float scale)
    {
        unsafe
        {
            int x0, y0, x1, y1;
            StbTrueType.stbtt_GetGlyphBitmapBox(info, glyph, scale, scale, &x0, &y0, &x1, &y1);
            return (x0, y0, x1, y1);
        }
    }

    /// <summary>Rasterises a glyph's coverage (one byte a pixel) into a buffer with the given stride.</summary>
    public void Rasterize(int glyph, float scale, byte[] target, int offset, int width, int height, int stride)
    {
        if (width <= 0 || height <= 0) return;
        unsafe
        {
            fixed (byte* p = target)
            {
                StbTrueType.stbtt_MakeGlyphBitmap(info, p + offset, width, height, stride, scale, scale, glyph);
            }
        }
    }

    public void Dispose() => info.Dispose();
}
