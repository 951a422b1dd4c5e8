namespace Vokar.Engine.Imaging;

/// <summary>
/// Texture-level picture operations for captures and the picture cache. Pixel coordinates follow
/// <see cref="Texture2D"/>: x from the left, y from the top. Every operation returns a new texture with the
/// source's filter mode and leaves the source untouched.
/// </summary>
public static class TextureOps
{
    /// <summary>An independent copy of the texture's pixels.</summary>
    public static Texture2D Copy(Texture2D source) =>
        new(source.width, source.height, (byte[])source.pixels.Clone()) { filterMode = source.filterMode, name = source.name };

    /// <summary>
    /// The pixels of a rectangle (x, y from the top-left, in pixels). The rectangle is clipped to the
    /// texture; null when nothing of it lies inside.
    /// </summary>
    public static Texture2D? Crop(Texture2D source, int x, int y, int width, int height)
    {
        var x0 = Math.Max(0, x);
        var y0 = Math.Max(0, y);
        var x1 = Math.Min(source.width, x + width);
        var y1 = Math.Min(source.height, y + height);
        if (x1 <= x0 || y1 <= y0) return null;
        var w = x1 - x0;
        var h = y1 - y0;
        var result = new byte[w * h * 4];
        for (var row = 0; row < h; row++)
        {
            Array.Copy(source.pixels, ((y0 + row) * source.width + x0) * 4, result, row * w * 4, w * 4);
        }
        return new Texture2D(w, h, result) { filterMode = source.filterMode, name = source.name };
    }

    /// <summary>The texture turned upside down (the first row becomes the last).</summary>
    public static Texture2D FlipVertically(Texture2D source)
    {
        var result = (byte[])source.pixels.Clone();
        FlipRows(result, source.width, source.height);
        return new Texture2D(source.width, source.height, result) { filterMode = source.filterMode, name = source.name };
    }

    /// <summary>Reverses the row order of an RGBA buffer in place (for backends that read pictures bottom row first).</summary>
    public static void FlipRows(Span<byte> rgba, int width, int height)
    {
        var stride = width * 4;
        if (rgba.Length < stride * height) throw new ArgumentException("The buffer is smaller than the picture.", nameof(rgba));
        Span<byte> temp = stride <= 16384 ? stackalloc byte[stride] : new byte[stride];
        for (int top = 0, bottom = height - 1; top < bottom; top++, bottom--)
        {
            var a = rgba.Slice(top * stride, stride);
            var b = rgba.Slice(bottom * stride, stride);
            a.CopyTo(temp);
            b.CopyTo(a);
            temp.CopyTo(b);
        }
    }

    /// <summary>
    /// The picture shrunk, keeping its proportions, so its longer side is <paramref name="maxSide"/>; each new
    /// pixel is the average of the source pixels it covers (a large shrink stays smooth). A picture that
    /// already fits is returned as it is.
    /// </summary>
    public static Texture2D ShrinkToFit(Texture2D source, int maxSide)
    {
        if (maxSide <= 0 || Math.Max(source.width, source.height) <= maxSide) return source;
        var shrunk = ShrinkToFit(source.pixels, source.width, source.height, maxSide, source.name);
        shrunk.filterMode = source.filterMode;
        return shrunk;
    }

    /// <summary>
    /// <see cref="ShrinkToFit(Texture2D, int)"/> of RGBA pixels (rows top first) that need not be a texture's, into
    /// a new texture; pixels that already fit are copied.
    /// </summary>
    public static Texture2D ShrinkToFit(ReadOnlySpan<byte> src, int sourceWidth, int sourceHeight, int maxSide, string name = "")
    {
        if (src.Length < sourceWidth * sourceHeight * 4) throw new ArgumentException("The buffer is smaller than the picture.", nameof(src));
        var (width, height) = FittedSize(sourceWidth, sourceHeight, maxSide);
        if (width == sourceWidth && height == sourceHeight) return new Texture2D(width, height, src[..(width * height * 4)].ToArray()) { name = name };
        var result = new byte[width * height * 4];
        Span<long> sums = stackalloc long[4];
        for (var y = 0; y < height; y++)
        {
            var y0 = (int)((long)y * sourceHeight / height);
            var y1 = Math.Max(y0 + 1, (int)((long)(y + 1) * sourceHeight / height));
            for (var x = 0; x < width; x++)
            {
                var x0 = (int)((long)x * sourceWidth / width);
                var x1 = Math.Max(x0 + 1, (int)((long)(x + 1) * sourceWidth / width));
                sums.Clear();
                for (var sy = y0; sy < y1; sy++)
                {
                    var row = sy * sourceWidth;
                    for (var sx = x0; sx < x1; sx++)
                    {
                        var i = (row + sx) * 4;
                        // Colour weighted by coverage, so see-through pixels do not darken the edges.
                        var a = src[i + 3];
                        sums[0] += src[i] * a;
                        sums[1] += src[i + 1] * a;
                        sums[2] += src[i + 2] * a;
                        sums[3] += a;
                    }
                }
                var count = (long)(y1 - y0) * (x1 - x0);
                var o = (y * width + x) * 4;
                if (sums[3] > 0)
                {
                    result[o] = (byte)(sums[0] / sums[3]);
                    result[o + 1] = (byte)(sums[1] / sums[3]);
                    result[o + 2] = (byte)(sums[2] / sums[3]);
                }
                result[o + 3] = (byte)(sums[3] / count);
            }
        }
        return new Texture2D(width, height, result) { name = name };
    }

    /// <summary>The size <see cref="ShrinkToFit(Texture2D, int)"/> gives a picture of this size (0 = any side).</summary>
    public static (int width, int height) FittedSize(int width, int height, int maxSide)
    {
        var longer = Math.Max(width, height);
        if (maxSide <= 0 || longer <= maxSide) return (width, height);
        return (Math.Max(1, (int)Math.Round((double)width * maxSide / longer)), Math.Max(1, (int)Math.Round((double)height * maxSide / longer)));
    }

    /// <summary>Resizes by picking, for each new pixel, the source pixel under its centre.</summary>
    public static Texture2D ScaleNearest(Texture2D source, int width, int height)
    {
        CheckSize(width, height);
        var src = source.pixels;
        var result = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            var sy = Math.Min(source.height - 1, (int)((y + 0.5) * source.height / height));
            for (var x = 0; x < width; x++)
            {
                var sx = Math.Min(source.width - 1, (int)((x + 0.5) * source.width / width));
                Array.Copy(src, (sy * source.width + sx) * 4, result, (y * width + x) * 4, 4);
            }
        }
        return new Texture2D(width, height, result) { filterMode = source.filterMode, name = source.name };
    }

    /// <summary>
    /// Resizes by interpolating the four source pixels around each new pixel's centre. Meant for
    /// moderate scale factors (it does not average over large shrinks).
    /// </summary>
    public static Texture2D ScaleBilinear(Texture2D source, int width, int height)
    {
        CheckSize(width, height);
        var src = source.pixels;
        var result = new byte[width * height * 4];
        var sw = source.width;
        var sh = source.height;
        for (var y = 0; y < height; y++)
        {
            var fy = Math.Clamp((y + 0.5) * sh / height - 0.5, 0, sh - 1);
            var y0 = (int)fy;
            var y1 = Math.Min(y0 + 1, sh - 1);
            var ty = fy - y0;
            for (var x = 0; x < width; x++)
            {
                var fx = Math.Clamp((x + 0.5) * sw / width - 0.5, 0, sw - 1);
                var x0 = (int)fx;
                var x1 = Math.Min(x0 + 1, sw - 1);
                var tx = fx - x0;
                for (var c = 0; c < 4; c++)
                {
                    double p00 = src[(y0 * sw + x0) * 4 + c], p10 = src[(y0 * sw + x1) * 4 + c];
                    double p01 = src[(y1 * sw + x0) * 4 + c], p11 = src[(y1 * sw + x1) * 4 + c];
                    var top = p00 + (p10 - p00) * tx;
                    var bottom = p01 + (p11 - p01) * tx;
                    result[(y * width + x) * 4 + c] = (byte)Math.Round(top + (bottom - top) * ty);
                }
            }
        }
        return new Texture2D(width, height, result) { filterMode = source.filterMode, name = source.name };
    }

    private static void CheckSize(int width, int height)
    {
        if (width <= 0 || height <= 0 || (long)width * height > ImageCodec.MaxPixels)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"Cannot scale a picture to {width} x {height}.");
        }
    }
}
