using System.Runtime.InteropServices;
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
    public static ImageDecodeResult Decode(byte[]? bytes, string name = "") => Decode(bytes, name, 0, MaxPixels);

    /// <summary>
    /// Decodes PNG or JPEG bytes, refusing a picture of more than <paramref name="maxPixels"/> pixels before
    /// anything is allocated for it, and shrinking one whose longer side exceeds <paramref name="maxSide"/>
    /// (0 = any) to fit, so a large picture costs its full size only while it is decoded. A file cut short
    /// (no end marker) is refused: the decoder would otherwise fill the missing part with grey.
    /// </summary>
    public static ImageDecodeResult Decode(byte[]? bytes, string name, int maxSide, long maxPixels)
    {
        var refused = Check(bytes, maxPixels, out var format, out _, out _);
        if (refused != null) return ImageDecodeResult.Fail(refused);
        try
        {
            return new ImageDecodeResult(DecodePixels(bytes!, name, maxSide), null);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The decoder reports corrupt data with plain exceptions of several kinds.
            return ImageDecodeResult.Fail($"the {format} picture could not be decoded ({e.Message})");
        }
    }

    // The decoder's own buffer is read in place: a picture to be shrunk is averaged straight from it into its
    // smaller size, so the full-size pixels (256 px: 256 KB, a large-object array) are never copied into the
    // managed heap only to be dropped. A board decodes a few hundred of them; as large objects they were swept,
    // never compacted, and the heap kept some 15 MB more committed for the rest of the run.
    private static unsafe Texture2D DecodePixels(byte[] bytes, string name, int maxSide)
    {
        var data = DecodeRgba(bytes, out var width, out var height);
        try
        {
            var pixels = new ReadOnlySpan<byte>(data, checked(width * height * 4));
            if (maxSide > 0 && Math.Max(width, height) > maxSide) return TextureOps.ShrinkToFit(pixels, width, height, maxSide, name);
            return new Texture2D(width, height, pixels.ToArray()) { name = name };
        }
        finally
        {
            FreeRgba(data);
        }
    }

    // The decoder's RGBA buffer for the bytes (rows top first), to be given back with FreeRgba; throws when the
    // decoder gives no pixels.
    private static unsafe byte* DecodeRgba(byte[] bytes, out int width, out int height)
    {
        int w, h, components;
        var context = new StbImage.stbi__context(new MemoryStream(bytes, writable: false));
        var data = StbImage.stbi__load_and_postprocess_8bit(context, &w, &h, &components, (int)ReadComponents.RedGreenBlueAlpha);
        if (data == null) throw new InvalidOperationException(StbImage.stbi__g_failure_reason ?? "no pixels");
        (width, height) = (w, h);
        return data;
    }

    // The decoder allocates its result with Marshal.AllocHGlobal (and frees it so itself).
    private static unsafe void FreeRgba(byte* data) => Marshal.FreeHGlobal((IntPtr)data);

    /// <summary>
    /// Checks PNG or JPEG bytes as <see cref="Decode(byte[], string)"/> does (format, end marker, header, size)
    /// and gives a texture of the picture's size (shrunk to fit <paramref name="maxSide"/>, 0 = any) whose pixels
    /// are decoded the first time they are read: for a set of pictures of which few are ever shown, or one
    /// wanted later. Bytes that pass the checks but then fail to decode (a corrupt body) show
    /// <paramref name="otherwise"/>'s pixels when it has the same size, else leave the texture transparent,
    /// with a warning.
    /// </summary>
    public static ImageDecodeResult DecodeOnFirstUse(byte[]? bytes, string name = "", Texture2D? otherwise = null, int maxSide = 0)
    {
        var refused = Check(bytes, MaxPixels, out _, out var width, out var height);
        if (refused != null) return ImageDecodeResult.Fail(refused);
        (width, height) = TextureOps.FittedSize(width, height, maxSide);
        var texture = new Texture2D(width, height, () =>
        {
            var decoded = Decode(bytes, name, maxSide, MaxPixels);
            if (decoded.texture is { } t && t.width == width && t.height == height) return t.pixels;
            // A sound header over a damaged body: the caller's stand-in shows if it has the same size.
            var standIn = otherwise != null && otherwise.width == width && otherwise.height == height ? (byte[])otherwise.pixels.Clone() : null;
            Log.Warning($"Picture {name} could not be decoded when first used ({decoded.error ?? "its size differs from its header"}); "
                + (standIn != null ? "its stand-in shows." : "it stays blank."));
            return standIn;
        }) { name = name };
        return new ImageDecodeResult(texture, null);
    }

    /// <summary>
    /// <paramref name="made"/> (decoded from <paramref name="bytes"/>, shrunk to fit <paramref name="maxSide"/>,
    /// 0 = not shrunk) as a texture that keeps its pixels for now and can make them again from the bytes after
    /// it lets them go once uploaded: a compressed picture of some KB stands in for its pixels.
    /// </summary>
    public static Texture2D Remakeable(Texture2D made, byte[] bytes, int maxSide)
    {
        var (width, height, name) = (made.width, made.height, made.name);
        return new Texture2D(width, height, made.pixels, () =>
        {
            var decoded = Decode(bytes, name, maxSide, MaxPixels);
            if (decoded.texture is { } t && t.width == width && t.height == height) return t.pixels;
            Log.Warning($"Picture {name} could not be decoded again ({decoded.error ?? "its size differs"}); it stays blank.");
            return null;
        }) { name = name, filterMode = made.filterMode };
    }

    /// <summary>
    /// <see cref="Decode(byte[], string)"/> now, as a texture that lets its pixels go once uploaded and decodes
    /// the bytes again if they are read later: for a picture shown for the whole run (an icon), decoded before
    /// its first frame rather than in it.
    /// </summary>
    public static ImageDecodeResult DecodeRemakeable(byte[]? bytes, string name = "")
    {
        var decoded = Decode(bytes, name);
        return decoded.texture is { } made ? new ImageDecodeResult(Remakeable(made, bytes!, 0), null) : decoded;
    }

    // Why the bytes cannot be decoded (null when they can): the format, the end marker, a readable header and
    // a size within the limits, all known before anything is allocated for the pixels.
    private static string? Check(byte[]? bytes, long maxPixels, out string? format, out int width, out int height)
    {
        width = height = 0;
        format = null;
        if (bytes == null || bytes.Length == 0) return "no picture data";
        format = SniffFormat(bytes);
        if (format == null) return "the data is neither a PNG nor a JPEG picture";
        if (!IsComplete(bytes, format)) return $"the {format} picture is cut short";
        try
        {
            var info = ImageInfo.FromStream(new MemoryStream(bytes, writable: false));
            if (info == null) return $"the {format} header could not be read";
            (width, height) = (info.Value.Width, info.Value.Height);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return $"the {format} picture could not be decoded ({e.Message})";
        }
        if (width <= 0 || height <= 0) return $"the {format} picture claims an unusable size of {width} x {height}";
        if ((long)width * height > Math.Min(maxPixels, MaxPixels)) return $"the {format} picture is too large ({width} x {height})";
        return null;
    }

    /// <summary>The size a PNG or JPEG header names, without decoding; false when there is no readable header.</summary>
    public static bool TryReadSize(byte[] bytes, out int width, out int height)
    {
        width = height = 0;
        if (bytes == null || SniffFormat(bytes) == null) return false;
        try
        {
            var info = ImageInfo.FromStream(new MemoryStream(bytes, writable: false));
            if (info == null) return false;
            (width, height) = (info.Value.Width, info.Value.Height);
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return false;
        }
    }

    /// <summary>Whether the bytes reach the format's end marker: IEND for PNG, EOI after the scan data for JPEG.</summary>
    public static bool IsComplete(ReadOnlySpan<byte> bytes, string format) => format switch
    {
        "png" => PngHasEnd(bytes),
        "jpeg" => JpegHasEnd(bytes),
        _ => false,
    };

    private static bool PngHasEnd(ReadOnlySpan<byte> bytes)
    {
        // Chunks: length, type, data, CRC. Walking them finds IEND without mistaking data for a chunk type.
        var at = PngSignature.Length;
        while (at + 8 <= bytes.Length)
        {
            var length = (long)((uint)bytes[at] << 24 | (uint)bytes[at + 1] << 16 | (uint)bytes[at + 2] << 8 | bytes[at + 3]);
            var type = bytes.Slice(at + 4, 4);
            var next = at + 12 + length;
            if (next > bytes.Length) return false;
            if (type.SequenceEqual("IEND"u8)) return true;
            at = (int)next;
        }
        return false;
    }

    private static bool JpegHasEnd(ReadOnlySpan<byte> bytes)
    {
        // Segments up to the first start of scan are skipped by their lengths (an embedded thumbnail has its
        // own end marker); in the scan data that follows a 0xFF byte is always stuffed or a restart marker,
        // so the first end-of-image marker there is the picture's own.
        var at = 2;
        while (true)
        {
            if (at + 4 > bytes.Length || bytes[at] != 0xFF) return false;
            var marker = bytes[at + 1];
            if (marker == 0xFF)
            {
                at++;
                continue;
            }
            var length = bytes[at + 2] << 8 | bytes[at + 3];
            if (length < 2) return false;
            at += 2 + length;
            if (marker == 0xDA) break;
        }
        for (var i = at; i + 1 < bytes.Length; i++)
        {
            if (bytes[i] == 0xFF && bytes[i + 1] == 0xD9) return true;
        }
        return false;
    }

    /// <summary>Encodes a texture as JPEG at a quality of 1..100 (alpha is dropped).</summary>
    public static byte[] EncodeJpeg(Texture2D texture, int quality = DefaultJpegQuality)
    {
        ArgumentNullException.ThrowIfNull(texture);
        return EncodeJpeg(texture.pixels, texture.width, texture.height, quality);
    }

    /// <summary>Encodes RGBA pixels (rows top first) as JPEG at a quality of 1..100 (alpha is dropped).</summary>
    public static unsafe byte[] EncodeJpeg(ReadOnlySpan<byte> rgba, int width, int height, int quality = DefaultJpegQuality)
    {
        CheckBuffer(rgba, width, height);
        using var stream = new MemoryStream();
        fixed (byte* data = rgba)
        {
            new ImageWriter().WriteJpg(data, width, height, WriteComponents.RedGreenBlueAlpha, stream, Math.Clamp(quality, 1, 100));
        }
        return stream.ToArray();
    }

    /// <summary>Encodes a texture as a lossless RGBA PNG.</summary>
    public static byte[] EncodePng(Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        return EncodePng(texture.pixels, texture.width, texture.height);
    }

    /// <summary>Encodes RGBA pixels (rows top first) as a lossless RGBA PNG.</summary>
    public static unsafe byte[] EncodePng(ReadOnlySpan<byte> rgba, int width, int height)
    {
        CheckBuffer(rgba, width, height);
        using var stream = new MemoryStream();
        fixed (byte* data = rgba)
        {
            new ImageWriter().WritePng(data, width, height, WriteComponents.RedGreenBlueAlpha, stream);
        }
        return stream.ToArray();
    }

    private static void CheckBuffer(ReadOnlySpan<byte> rgba, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A picture needs a positive size.");
        if (rgba.Length < (long)width * height * 4) throw new ArgumentException("The buffer is smaller than the picture.", nameof(rgba));
    }

    /// <summary>What is made from a picture's pixels while they are lent: RGBA, rows top first.</summary>
    public delegate T PixelsUse<T>(ReadOnlySpan<byte> rgba, int width, int height);

    /// <summary>
    /// Decodes PNG or JPEG bytes, with the checks of <see cref="Decode(byte[], string)"/>, and lends the pixels to
    /// <paramref name="use"/> without keeping them: they stay in the decoder's own buffer, so a picture decoded
    /// only to be encoded again (a cache file) never puts its full-size pixels on the managed heap. False, with the
    /// reason, when the bytes do not decode.
    /// </summary>
    public static unsafe bool TryUsePixels<T>(byte[]? bytes, PixelsUse<T> use, out T? result, out string? error)
    {
        result = default;
        error = Check(bytes, MaxPixels, out var format, out _, out _);
        if (error != null) return false;
        byte* data;
        int width, height;
        try
        {
            data = DecodeRgba(bytes!, out width, out height);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            error = $"the {format} picture could not be decoded ({e.Message})";
            return false;
        }
        try
        {
            result = use(new ReadOnlySpan<byte>(data, checked(width * height * 4)), width, height);
            return true;
        }
        finally
        {
            FreeRgba(data);
        }
    }
}
