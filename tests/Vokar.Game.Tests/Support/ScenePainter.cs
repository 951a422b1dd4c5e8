/*
 * Turns the draw list of a runtime's UI into an in-memory picture, so that tests can check colours
 * without a graphics device. Paint builds the list, fills the background if there is a clear
 * colour, and sends every three indices to Triangle, which blends into one shared float buffer.
 * At, Count and SavePng read that buffer, so call Paint first. Canvas points have y going up while
 * the buffer's rows go down, and each side converts where it meets the other.
 */
using System.Numerics;
using Vokar.Engine;
using Vokar.Engine.Imaging;
using Vokar.Engine.UI;

namespace Vokar.Game.Tests.Support;

/// <summary>
/// Paints a runtime's UI on the CPU (vertex colours interpolated, nearest texel, clip rectangles,
/// straight alpha) into a picture a person can open, and answers colour questions about it.
/// </summary>
public sealed class ScenePainter
{
    /// <summary>
    /// Three floats (r, g, b) per pixel, row by row with the top row first. No alpha is kept,
    /// because every blend lands on an opaque background.
    /// </summary>
    private readonly float[] px;

    /// <summary>
    /// One canvas unit is one pixel, with no scaling, so the size should match the runtime's
    /// canvas.
    /// </summary>
    public ScenePainter(int width = 1080, int height = 1920)
    {
        this.width = width;
        this.height = height;
        px = new float[width * height * 3];
    }

    public int width { get; }
    public int height { get; }

    /// <summary>Paints everything the runtime's canvas draws this frame.</summary>
    public ScenePainter Paint(Runtime runtime)
    {
        var list = new DrawList();
        UIRenderer.Build(runtime, list);
        // The frame starts from the colour of an opaque layer over the whole canvas, as the window's does.
        if (list.clearColor is { } clear)
        {
            // Without a clear colour this fill is skipped and drawing goes on top of what the
            // buffer holds: black on a new painter, the earlier picture on a reused one.
            for (var i = 0; i < px.Length; i += 3)
            {
                px[i] = clear.r;
                px[i + 1] = clear.g;
                px[i + 2] = clear.b;
            }
        }
        var v = list.Vertices;
        var idx = list.Indices;
        // Commands are painted in list order, so later ones cover or tint earlier ones.
        foreach (var cmd in list.Commands)
        {
            for (var t = cmd.indexStart; t < cmd.indexStart + cmd.indexCount; t += 3)
                Triangle(cmd.texture, cmd.clip, v[idx[t]], v[idx[t + 1]], v[idx[t + 2]]);
        }
        return this;
    }

    /// <summary>The colour at a canvas point (y up).</summary>
    public Color At(Vector2 canvasPoint)
    {
        var x = Math.Clamp((int)canvasPoint.X, 0, width - 1);
        // Flips y: with a height of 1920, canvas y 0 reads row 1919 and y 1919 reads row 0. Points
        // outside the picture read the nearest edge pixel.
        var y = Math.Clamp(height - 1 - (int)canvasPoint.Y, 0, height - 1);
        var i = (y * width + x) * 3;
        return new Color(px[i], px[i + 1], px[i + 2]);
    }

    /// <summary>Pixels inside a canvas rectangle whose colour is close to <paramref name="c"/>.</summary>
    public int Count(Rect canvasRect, Color c, float tolerance = 0.08f)
    {
        var n = 0;
        // Bounds are cut to whole numbers and the upper ones are left out, so a rectangle from 10
        // to 20 visits 10 pixels a side. Each is sampled at its centre.
        for (var y = (int)canvasRect.yMin; y < (int)canvasRect.yMax; y++)
        for (var x = (int)canvasRect.xMin; x < (int)canvasRect.xMax; x++)
        {
            var p = At(new Vector2(x + 0.5f, y + 0.5f));
            if (MathF.Abs(p.r - c.r) < tolerance && MathF.Abs(p.g - c.g) < tolerance && MathF.Abs(p.b - c.b) < tolerance) n++;
        }
        return n;
    }

    public void SavePng(string path)
    {
        var tex = new Texture2D(width, height);
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
        {
            var i = (y * width + x) * 3;
            tex.SetPixel(x, y, new Color(px[i], px[i + 1], px[i + 2]));
        }
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, ImageCodec.EncodePng(tex));
    }

    private void Triangle(Texture2D? tex, Rect? clip, UIVertex a, UIVertex b, UIVertex c)
    {
        Vector2 pa = new(a.position.X, height - a.position.Y), pb = new(b.position.X, height - b.position.Y), pc = new(c.position.X, height - c.position.Y);
        var area = Edge(pa, pb, pc);
        // A triangle without area covers no pixel, and dividing by its area below would give
        // meaningless weights.
        if (MathF.Abs(area) < 1e-6f) return;
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(pa.X, MathF.Min(pb.X, pc.X))));
        int x1 = Math.Min(width - 1, (int)MathF.Ceiling(MathF.Max(pa.X, MathF.Max(pb.X, pc.X))));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(pa.Y, MathF.Min(pb.Y, pc.Y))));
        int y1 = Math.Min(height - 1, (int)MathF.Ceiling(MathF.Max(pa.Y, MathF.Max(pb.Y, pc.Y))));
        for (var y = y0; y <= y1; y++)
        for (var x = x0; x <= x1; x++)
        {
            var p = new Vector2(x + 0.5f, y + 0.5f);
            // The clip rectangle is in canvas space, so the pixel's y is flipped back before the
            // test.
            if (clip is { } r && !r.Contains(new Vector2(p.X, height - p.Y))) continue;
            // Each weight is the share of the area opposite its corner, and the three add up to 1.
            // For (0,0), (4,0), (0,4) and point (1,1) the area value is 16 and the weights are
            // 0.5, 0.25 and 0.25. Dividing by the signed area makes them positive inside for
            // either winding.
            float w0 = Edge(pb, pc, p) / area, w1 = Edge(pc, pa, p) / area, w2 = Edge(pa, pb, p) / area;
            if (w0 < 0 || w1 < 0 || w2 < 0) continue;
            var col = new Color(
                a.color.r * w0 + b.color.r * w1 + c.color.r * w2,
                a.color.g * w0 + b.color.g * w1 + c.color.g * w2,
                a.color.b * w0 + b.color.b * w1 + c.color.b * w2,
                a.color.a * w0 + b.color.a * w1 + c.color.a * w2);
            if (tex != null)
            {
                var uv = a.uv * w0 + b.uv * w1 + c.uv * w2;
                // A uv of exactly 1 would index one past the last texel, so it is clamped.
                var tx = Math.Clamp((int)(uv.X * tex.width), 0, tex.width - 1);
                var ty = Math.Clamp((int)(uv.Y * tex.height), 0, tex.height - 1);
                col *= tex.GetPixel(tx, ty);
            }
            var i = (y * width + x) * 3;
            px[i] = px[i] * (1 - col.a) + col.r * col.a;
            px[i + 1] = px[i + 1] * (1 - col.a) + col.g * col.a;
            px[i + 2] = px[i + 2] * (1 - col.a) + col.b * col.a;
        }
    }

    /// <summary>
    /// Twice the signed area of the triangle a, b, p. The sign tells on which side of the line from
    /// a to b the point lies.
    /// </summary>
    private static float Edge(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
}
