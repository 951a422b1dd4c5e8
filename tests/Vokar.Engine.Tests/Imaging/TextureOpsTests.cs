/*
 * Checks copying, cropping, flipping and scaling of textures on tiny pictures whose red values
 * number the pixels. A result can thus be read as the list of source pixels it was built from,
 * which shows both the choice of pixels and their order.
 */
using Vokar.Engine.Imaging;

namespace Vokar.Engine.Tests.Imaging;

public class TextureOpsTests
{
    private static byte[] Reds(Texture2D t) => Enumerable.Range(0, t.width * t.height).Select(i => t.pixels[i * 4]).ToArray();

    /// <summary>A w x h picture whose red channel numbers the pixels 0, 1, 2, ... row by row from the top.</summary>
    private static Texture2D Numbered(int w, int h)
    {
        var t = new Texture2D(w, h) { filterMode = FilterMode.Point };
        // The number is cast to a byte, so pictures must stay within 256 pixels for the values to
        // be distinct.
        for (var i = 0; i < w * h; i++)
        {
            t.pixels[i * 4] = (byte)i;
            t.pixels[i * 4 + 3] = 255;
        }
        return t;
    }

    [Fact]
    public void Copy_is_independent_of_the_source()
    {
        var source = Numbered(3, 2);
        var copy = TextureOps.Copy(source);
        source.pixels[0] = 99;

        Assert.Equal(0, copy.pixels[0]);
        Assert.Equal(FilterMode.Point, copy.filterMode);
    }

    /// <summary>
    /// Clipping example: x = -1 with width 3 covers columns -1 to 1, of which 0 and 1 exist; y = 1
    /// with height 5 leaves rows 1 and 2. That gives pixels 4, 5, 8 and 9.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 2, 2, 2, 2, new byte[] { 1, 2, 5, 6 })]
    [InlineData(-1, 1, 3, 5, 2, 2, new byte[] { 4, 5, 8, 9 })] // clipped to the texture
    [InlineData(3, 2, 9, 9, 1, 1, new byte[] { 11 })]
    public void Crop_takes_a_rectangle_from_the_top_left(int x, int y, int w, int h, int ew, int eh, byte[] expected)
    {
        var crop = TextureOps.Crop(Numbered(4, 3), x, y, w, h);

        Assert.NotNull(crop);
        Assert.Equal((ew, eh), (crop.width, crop.height));
        Assert.Equal(expected, Reds(crop));
    }

    /// <summary>
    /// In turn: starting just past the last column, ending at column -1, and having no width.
    /// </summary>
    [Theory]
    [InlineData(4, 0, 1, 1)]
    [InlineData(-5, 0, 5, 1)]
    [InlineData(0, 0, 0, 3)]
    public void Crop_outside_the_texture_gives_null(int x, int y, int w, int h) =>
        Assert.Null(TextureOps.Crop(Numbered(4, 3), x, y, w, h));

    [Fact]
    public void Flip_reverses_the_rows()
    {
        var flipped = TextureOps.FlipVertically(Numbered(2, 3));

        Assert.Equal(new byte[] { 4, 5, 2, 3, 0, 1 }, Reds(flipped));
    }

    [Fact]
    public void Nearest_scaling_repeats_or_picks_pixels()
    {
        Assert.Equal(new byte[] { 0, 0, 1, 1, 0, 0, 1, 1, 2, 2, 3, 3, 2, 2, 3, 3 }, Reds(TextureOps.ScaleNearest(Numbered(2, 2), 4, 4)));
        // When shrinking by half, the new centre 0.5 maps to 0.5 * 2 = 1, so columns and rows 1
        // and 3 are picked, not 0 and 2.
        Assert.Equal(new byte[] { 5, 7, 13, 15 }, Reds(TextureOps.ScaleNearest(Numbered(4, 4), 2, 2)));
    }

    [Fact]
    public void Bilinear_scaling_interpolates_between_pixel_centres()
    {
        var edge = new Texture2D(2, 1, [0, 0, 0, 255, 200, 100, 40, 255]);

        var wide = TextureOps.ScaleBilinear(edge, 4, 1);

        // New centres sit at -0.25, 0.25, 0.75, 1.25 source pixels; the ends clamp.
        Assert.Equal(new byte[] { 0, 50, 150, 200 }, Reds(wide));
        Assert.Equal(new byte[] { 0, 25, 75, 100 }, Enumerable.Range(0, 4).Select(i => wide.pixels[i * 4 + 1]).ToArray());
        // At an unchanged size the centres coincide, so nothing may be blended.
        Assert.Equal(edge.pixels, TextureOps.ScaleBilinear(edge, 2, 1).pixels);
    }

    [Fact]
    public void Scaling_to_an_empty_size_is_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => TextureOps.ScaleNearest(Numbered(2, 2), 0, 4));
        Assert.Throws<ArgumentOutOfRangeException>(() => TextureOps.ScaleBilinear(Numbered(2, 2), 4, -1));
    }
}
