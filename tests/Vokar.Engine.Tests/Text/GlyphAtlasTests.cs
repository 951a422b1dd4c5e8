/*
 * Exercises a font registry and the atlas it owns: packing glyphs into pages, reusing cached ones,
 * texel format, raster sizes, and loading of good and bad fonts. Tests that need glyphs take a
 * registry from TextTestFonts, look up a glyph index in the font and pass it with a size to the
 * atlas, which returns the page and UV cell. Loading tests start from an empty registry and watch
 * what it returns and logs. Each registry is disposed by its own test.
 */
using Vokar.Engine.Text;

namespace Vokar.Engine.Tests.Text;

/// <summary>The glyph atlas and the font registry that owns it.</summary>
public class GlyphAtlasTests
{
    [Fact]
    public void A_full_page_opens_a_new_one_and_changed_pages_are_marked()
    {
        // Pages of 64 pixels cannot hold sixteen capitals rasterised at 48, so the atlas has to
        // open more pages within this short loop.
        using var fonts = TextTestFonts.Registry(pageSize: 64);
        var font = fonts.regular!;
        var atlas = fonts.atlas;
        var seen = new List<AtlasGlyph>();
        foreach (var c in "ABCDEFGHIJKLMNOP") seen.Add(atlas.Get(font, font.GetGlyph(c), 48));

        Assert.True(atlas.pages.Count > 1, $"expected several 64-pixel pages, got {atlas.pages.Count}");
        // A version above 0 shows the page was marked as changed when glyphs were written to it.
        Assert.All(atlas.pages, p => Assert.True(p.version > 0));
        Assert.All(seen, g => Assert.Contains(g.page!, atlas.pages));
        // Cells never overlap on a page.
        for (var i = 0; i < seen.Count; i++)
        {
            for (var j = i + 1; j < seen.Count; j++)
            {
                var (a, b) = (seen[i], seen[j]);
                if (a.page != b.page) continue;
                // Two cells overlap only if their ranges cross on both axes. The comparisons are
                // strict, so cells that merely share an edge pass.
                var overlap = a.uvLeft < b.uvRight && b.uvLeft < a.uvRight && a.uvTop < b.uvBottom && b.uvTop < a.uvBottom;
                Assert.False(overlap, "two glyphs share atlas pixels");
            }
        }

        // Asking again for a glyph and size already held must be a pure lookup: same cell, no page
        // version raised, no glyph added. A raised version would mark an unchanged page as
        // changed.
        var versions = atlas.pages.Select(p => p.version).ToArray();
        var count = atlas.glyphCount;
        var again = atlas.Get(font, font.GetGlyph('A'), 48);
        Assert.Equal(seen[0], again);
        Assert.Equal(versions, atlas.pages.Select(p => p.version));
        Assert.Equal(count, atlas.glyphCount);
    }

    [Fact]
    public void Glyphs_are_white_with_coverage_in_alpha_and_a_clear_border()
    {
        using var fonts = TextTestFonts.Registry();
        var font = fonts.regular!;
        var g = fonts.atlas.Get(font, font.GetGlyph('W'), 48);
        var page = g.page!;
        // Grey and alpha: two bytes a texel, half of RGBA.
        Assert.Equal((TexelFormat.GrayAlpha16, page.width * page.height * 2), (page.format, page.pixels.Length));
        // UVs are fractions of the page, so multiplying by the page size gives back the cell's
        // top-left texel.
        int x0 = (int)(g.uvLeft * page.width), y0 = (int)(g.uvTop * page.height);
        var inked = 0;
        for (var y = 0; y < g.height; y++)
        {
            for (var x = 0; x < g.width; x++)
            {
                var p = page.GetPixel(x0 + x, y0 + y);
                Assert.Equal((1f, 1f, 1f), (p.r, p.g, p.b));
                // The outermost ring of the cell must stay transparent, so that bilinear sampling
                // at a quad's edge blends with clear texels and not with a neighbouring glyph.
                var border = x == 0 || y == 0 || x == g.width - 1 || y == g.height - 1;
                if (border) Assert.Equal(0f, p.a);
                else if (p.a > 0.5f) inked++;
            }
        }
        Assert.True(inked > 100);
        // A space has no ink, so the atlas reports it as empty.
        Assert.True(fonts.atlas.Get(font, font.GetGlyph(' '), 48).isEmpty);
    }

    /// <summary>
    /// Sizes round up to a shared step: 50 and 52 both use 56, while 48 is a step itself. The ends
    /// are clamped, so 5 is rasterised at 12 and 1000 at 384, the one case here where the raster is
    /// smaller than the size asked for.
    /// </summary>
    [Theory]
    [InlineData(48, 48)]
    [InlineData(50, 56)]
    [InlineData(52, 56)]
    [InlineData(12, 12)]
    [InlineData(5, 12)]
    [InlineData(1000, 384)]
    public void Nearby_sizes_share_a_raster_size_at_or_above_them(float size, int raster) =>
        Assert.Equal(raster, GlyphAtlas.RasterSizeFor(size));

    [Fact]
    public void Fonts_that_cannot_be_read_are_logged_and_skipped()
    {
        var log = new Logger();
        using var fonts = new FontRegistry(log);
        // The GUID keeps the path from matching a file that happens to exist.
        Assert.Null(fonts.Load(Path.Combine(Path.GetTempPath(), "no-such-font-" + Guid.NewGuid().ToString("N") + ".ttf")));
        Assert.True(log.Contains("cannot read font", LogLevel.Error));
        Assert.Null(fonts.Add("junk", new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14 }));
        Assert.True(log.Contains("junk is not a usable font", LogLevel.Error));
        var real = File.ReadAllBytes(TextTestFonts.FontPath("DejaVuSans.ttf"));
        // The first 4096 bytes still hold a valid header and table directory, so loading gets
        // further than with the junk bytes and fails on a table, as the log text shows.
        Assert.Null(fonts.Add("truncated", real[..4096]));
        Assert.True(log.Contains("truncated is not a usable font: table", LogLevel.Error));
        Assert.Null(fonts.regular);
        // Failed loads must leave the registry's version alone, since nothing in it changed.
        Assert.Equal(0, fonts.version);
    }

    [Fact]
    public void Bold_falls_back_to_the_regular_font_until_a_bold_one_is_loaded()
    {
        using var fonts = new FontRegistry();
        var regular = fonts.Load(TextTestFonts.FontPath("DejaVuSans.ttf"));
        Assert.Same(regular, fonts.Get(isBold: true));
        var bold = fonts.Load(TextTestFonts.FontPath("DejaVuSans-Bold.ttf"), isBold: true);
        Assert.Same(bold, fonts.Get(isBold: true));
        Assert.Same(regular, fonts.Get(isBold: false));
        Assert.True(regular!.HasGlyph(0xFEE3) && bold!.HasGlyph(0xFEE3), "Arabic presentation forms must be in both fonts");
    }
}
