using System.Numerics;
using StbImageSharp;
using Vokar.Engine;
using Vokar.Engine.Raylib;

namespace Vokar.Window.Tests;

/// <summary>A decoded screenshot with lookups by window pixel and by canvas point.</summary>
public sealed class Screenshot
{
    private readonly ImageResult image;

    public Screenshot(string path)
    {
        image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
        letterbox = new Letterbox(new Vector2(1080, 1920), new Vector2(image.Width, image.Height));
    }

    public int width => image.Width;
    public int height => image.Height;

    /// <summary>Where the canvas lies in this picture.</summary>
    public Letterbox letterbox { get; }

    /// <summary>The pixel at window coordinates (from the top-left).</summary>
    public (byte r, byte g, byte b) At(int x, int y)
    {
        var i = (y * image.Width + x) * 4;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }

    /// <summary>The pixel showing a canvas point (canvas units, y up).</summary>
    public (byte r, byte g, byte b) AtCanvas(Vector2 canvas)
    {
        var w = letterbox.CanvasToWindow(canvas);
        return At(Math.Clamp((int)w.X, 0, width - 1), Math.Clamp((int)w.Y, 0, height - 1));
    }

    /// <summary>Whether a pixel matches a colour within a tolerance per channel.</summary>
    public static bool Matches((byte r, byte g, byte b) pixel, Color expected, int tolerance = 2)
    {
        var e = expected.ToHex();
        var er = Convert.ToInt32(e[..2], 16);
        var eg = Convert.ToInt32(e[2..4], 16);
        var eb = Convert.ToInt32(e[4..6], 16);
        return Math.Abs(pixel.r - er) <= tolerance && Math.Abs(pixel.g - eg) <= tolerance && Math.Abs(pixel.b - eb) <= tolerance;
    }

    public static string Hex((byte r, byte g, byte b) p) => $"#{p.r:X2}{p.g:X2}{p.b:X2}";
}
