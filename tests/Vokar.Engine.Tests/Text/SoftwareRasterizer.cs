/*
 * Turns a draw list into pixels without a graphics device. Draw clears if the list asks for it,
 * then walks the commands and hands every three indices to Triangle, which flips y, finds the
 * covered pixel centres, samples the texture and blends into one float buffer. Pixel reads that
 * buffer and SavePng writes it out as bytes. Repeated Draw calls paint over each other unless a
 * list brings a clear colour.
 */
using System.Numerics;

namespace Vokar.Engine.Tests.Text;

/// <summary>
/// Paints a draw list into an RGBA image on the CPU (bilinear texels, straight alpha blending), so tests
/// can look at what a label would put on screen. Canvas y is up; image rows are top first.
/// </summary>
internal sealed class SoftwareRasterizer
{
    public SoftwareRasterizer(int width, int height, Color background)
    {
        this.width = width;
        this.height = height;
        // Four floats per pixel, row by row from the top. Floats keep repeated blends free of
        // rounding until the image is saved.
        pixels = new float[width * height * 4];
        for (var i = 0; i < width * height; i++)
        {
            pixels[i * 4] = background.r;
            pixels[i * 4 + 1] = background.g;
            pixels[i * 4 + 2] = background.b;
            pixels[i * 4 + 3] = 1;
        }
    }

    public int width { get; }
    public int height { get; }
    private readonly float[] pixels;
    /// <summary>
    /// Set by each Draw call and read by Triangle for all three corners.
    /// </summary>
    private float scale = 1f;

    /// <summary>Paints the list, with canvas positions multiplied by <paramref name="scale"/> (0.5 for a half-size window).</summary>
    public void Draw(DrawList list, float scale = 1f)
    {
        this.scale = scale;
        if (list.clearColor is { } clear)
        {
            for (var i = 0; i < width * height; i++)
            {
                pixels[i * 4] = clear.r;
                pixels[i * 4 + 1] = clear.g;
                pixels[i * 4 + 2] = clear.b;
                pixels[i * 4 + 3] = 1;
            }
        }
        var v = list.Vertices;
        var idx = list.Indices;
        foreach (var cmd in list.Commands)
        {
            for (var t = cmd.indexStart; t < cmd.indexStart + cmd.indexCount; t += 3)
            {
                Triangle(cmd.texture, v[idx[t]], v[idx[t + 1]], v[idx[t + 2]]);
            }
        }
    }

    private void Triangle(Texture2D? tex, UIVertex a, UIVertex b, UIVertex c)
    {
        // Canvas y up -> image y down.
        Vector2 pa = new(a.position.X * scale, height - a.position.Y * scale);
        Vector2 pb = new(b.position.X * scale, height - b.position.Y * scale);
        Vector2 pc = new(c.position.X * scale, height - c.position.Y * scale);
        // Twice the signed area. Its sign depends on the winding, and dividing the edge values by
        // it below makes the weights positive inside for either winding.
        var area = Edge(pa, pb, pc);
        // A triangle with no area would cause a division by almost zero.
        if (MathF.Abs(area) < 1e-6f) return;
        // The bounding box is cut to the image, so a triangle wholly outside leaves the loops
        // empty and no index leaves the buffer.
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(pa.X, MathF.Min(pb.X, pc.X))));
        int x1 = Math.Min(width - 1, (int)MathF.Ceiling(MathF.Max(pa.X, MathF.Max(pb.X, pc.X))));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(pa.Y, MathF.Min(pb.Y, pc.Y))));
        int y1 = Math.Min(height - 1, (int)MathF.Ceiling(MathF.Max(pa.Y, MathF.Max(pb.Y, pc.Y))));
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                // Each weight comes from the edge opposite its corner: w0 belongs to a, w1 to b
                // and w2 to c, and they sum to 1. At corner a they are 1, 0, 0.
                float w0 = Edge(pb, pc, p) / area, w1 = Edge(pc, pa, p) / area, w2 = Edge(pa, pb, p) / area;
                if (w0 < 0 || w1 < 0 || w2 < 0) continue;
                // The first corner's colour fills the whole triangle; only the UVs are
                // interpolated.
                var col = a.color;
                if (tex != null)
                {
                    var uv = a.uv * w0 + b.uv * w1 + c.uv * w2;
                    // Texel centres lie at half positions, so the shift makes whole numbers mean
                    // centres. With a width of 64, U 0.5 gives 31.5, halfway between texels 31 and
                    // 32.
                    col *= Sample(tex, uv.X * tex.width - 0.5f, uv.Y * tex.height - 0.5f);
                }
                var i = (y * width + x) * 4;
                // Only the three colour channels are blended; alpha stays at the 1 set by the
                // constructor or the clear, so the saved image is opaque.
                pixels[i] = pixels[i] * (1 - col.a) + col.r * col.a;
                pixels[i + 1] = pixels[i + 1] * (1 - col.a) + col.g * col.a;
                pixels[i + 2] = pixels[i + 2] * (1 - col.a) + col.b * col.a;
            }
        }
    }

    private static Color Sample(Texture2D tex, float fx, float fy)
    {
        // Floor rather than a plain cast, because coordinates can be negative: -0.5 must give
        // texel -1 with a fraction of 0.5, where a cast would give 0.
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        // Neighbours outside the texture take the nearest edge texel.
        Color At(int x, int y) => tex.GetPixel(Math.Clamp(x, 0, tex.width - 1), Math.Clamp(y, 0, tex.height - 1));
        var top = Color.LerpUnclamped(At(x0, y0), At(x0 + 1, y0), tx);
        var bottom = Color.LerpUnclamped(At(x0, y0 + 1), At(x0 + 1, y0 + 1), tx);
        return Color.LerpUnclamped(top, bottom, ty);
    }

    /// <summary>
    /// Cross product of a-to-b and a-to-p: its sign tells which side of the edge p is on, and zero
    /// means on the line.
    /// </summary>
    private static float Edge(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    /// <summary>The painted colour at an image pixel (y from the top).</summary>
    public Color Pixel(int x, int y)
    {
        // Expects x below width and y below height.
        var i = (y * width + x) * 4;
        return new Color(pixels[i], pixels[i + 1], pixels[i + 2]);
    }

    public void SavePng(string path)
    {
        var bytes = new byte[width * height * 4];
        // Clamping comes before the cast, so a channel outside 0 to 1 cannot wrap around as a
        // byte.
        for (var i = 0; i < bytes.Length; i++) bytes[i] = (byte)MathF.Round(Math.Clamp(pixels[i], 0, 1) * 255);
        // The output folder may not exist yet; an existing picture is overwritten.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var stream = File.Create(path);
        new StbImageWriteSharp.ImageWriter().WritePng(bytes, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream);
    }
}
