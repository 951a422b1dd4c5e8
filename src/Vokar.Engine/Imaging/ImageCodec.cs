using StbImageSharp;
using StbImageWriteSharp;
using ReadComponents = StbImageSharp.ColorComponents;
using WriteComponents = StbImageWriteSharp.ColorComponents;

namespace Vokar.Engine.Imaging;

/// <summary>
/// PNG and JPEG decoding to RGBA textures (rows top first) and PNG/JPEG encoding of textures, with managed
/// codecs. Pure functions of their inputs, so they may run on any thread.
/// </summary>
public static class ImageCodec
{
    /// <summary>Largest picture accepted, in pixels, so a forged header cannot exhaust memory.</summary>
    public const long MaxPixels = 64L * 1024 * 1024;

    /// <summary>Default JPEG quality (1..100).</summary>
    public const int DefaultJpegQuality = 75;

    private static readonly byte[] PngSignature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>The picture format the bytes start with, or null when neither PNG nor JPEG.</summary>
    public static string? SniffFormat(ReadOnlySpan<byte> bytes)
    {
        if (bytes.StartsWith(PngSignature)) return "png";
        if (bytes.Length >= 3 && bytes[0] == 0xFF && bytes[1] == 0xD8 && bytes[2] == 0xFF) return "jpeg";
        return null;
    }

    /// <summary>Decodes PNG or JPEG bytes into a new RGBA texture; anything else gives a failure with a reason.</summary>
    public static ImageDecodeResult Decode(byte[]? bytes, string name = "")
    {
        if (bytes == null || bytes.Length == 0) return ImageDecodeResult.Fail("no picture data");
        var format = SniffFormat(bytes);
        if (format == null) return ImageDecodeResult.Fail("the data is neither a PNG nor a JPEG picture");
        try
        {
            var info = ImageInfo.FromStream(new MemoryStream(bytes, writable: false));
            if (info == null) return ImageDecodeResult.Fail($"the {format} header could not be read");
            var (w, h) = (info.Value.Width, info.Value.Height);
            if (w <= 0 || h <= 0 || (long)w * h > MaxPixels) return ImageDecodeResult.Fail($"the {format} picture claims an unusable size of {w} x {h}");
            var image = ImageResult.FromMemory(bytes, ReadComponents.RedGreenBlueAlpha);
            if (image.Data == null || image.Data.Length != image.Width * image.Height * 4)
            {
                return ImageDecodeResult.Fail($"the {format} picture decoded to an unexpected buffer");
            }
            return new ImageDecodeResult(new Texture2D(image.Width, image.Height, image.Data) { name = name }, null);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The decoder reports corrupt data with plain exceptions of several kinds.
            return ImageDecodeResult.Fail($"the {format} picture could not be decoded ({e.Message})");
        }
    }

    /// <summary>Encodes a texture as JPEG at a quality of 1..100 (alpha is dropped).</summary>
    public static byte[] EncodeJpeg(Texture2D texture, int quality = DefaultJpegQuality)
    {
        ArgumentNullException.ThrowIfNull(texture);
        using var stream = new MemoryStream();
        new ImageWriter().WriteJpg(texture.pixels, texture.width, texture.height, WriteComponents.RedGreenBlueAlpha, stream, Math.Clamp(quality, 1, 100));
        return stream.ToArray();
    }

    /// <summary>Encodes a texture as a lossless RGBA PNG.</summary>
    public static byte[] EncodePng(Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(texture.pixels, texture.width, texture.height, WriteComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }
}
