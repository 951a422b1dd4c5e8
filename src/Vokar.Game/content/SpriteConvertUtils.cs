using Vokar.Engine;
using Vokar.Engine.Imaging;
using Vokar.Engine.UI;

namespace Quillmaren.Games.Vokar;

/// <summary>
/// Converts pictures to and from the text kept in the image cache's files: the picture's texture encoded
/// as JPEG (PNG when it has see-through pixels, which JPEG cannot keep), then as standard Base64. Both
/// encodings read back, so cache files written as JPEG by earlier versions still load.
/// </summary>
public static class SpriteConvertUtils
{
    /// <summary>JPEG quality of cache files: close to the original at a quarter of a PNG's size.</summary>
    public const int JpegQuality = 85;

    /// <summary>Base64 text of the picture's texture (JPEG, or PNG when it has transparency).</summary>
    public static string SpriteToString(Sprite sprite) => Texture2DToBase64(sprite.texture);

    /// <summary>Base64 text of a texture: JPEG for an opaque picture, lossless PNG for one with transparency.</summary>
    public static string Texture2DToBase64(Texture2D texture) => ToBase64(texture.pixels, texture.width, texture.height);

    private static string ToBase64(ReadOnlySpan<byte> rgba, int width, int height) =>
        Convert.ToBase64String(IsOpaque(rgba) ? ImageCodec.EncodeJpeg(rgba, width, height, JpegQuality) : ImageCodec.EncodePng(rgba, width, height));

    /// <summary>
    /// The text <see cref="Texture2DToBase64"/> gives the picture in PNG or JPEG bytes (shrunk to fit
    /// <paramref name="maxSide"/>, 0 = any), encoded from pixels the decoder lends rather than a texture's own;
    /// null, with the reason, when the bytes are no picture.
    /// </summary>
    public static string? BytesToBase64(byte[] bytes, int maxSide, out string? error)
    {
        if (maxSide > 0 && ImageCodec.TryReadSize(bytes, out var w, out var h) && Math.Max(w, h) > maxSide)
        {
            // Rare (the download shrank it too): the shrunk pixels are a texture's anyway.
            var shrunk = ImageCodec.Decode(bytes, "", maxSide, ImageCodec.MaxPixels);
            error = shrunk.error;
            return shrunk.texture is { } t ? Texture2DToBase64(t) : null;
        }
        ImageCodec.TryUsePixels(bytes, ToBase64, out var text, out error);
        return text;
    }

    /// <summary>A picture over the whole decoded texture, pivot at the centre; null when the text is no picture.</summary>
    public static Sprite? StringToSprite(string text) => StringToSprite(text, out _);

    /// <summary>As <see cref="StringToSprite(string)"/>, with the reason of a failure.</summary>
    public static Sprite? StringToSprite(string text, out string? error)
    {
        var texture = Base64ToTexture2D(text, out error);
        return texture == null ? null : Sprite.Create(texture);
    }

    /// <summary>A point-filtered texture from Base64 text of PNG or JPEG bytes; null when it is no picture.</summary>
    public static Texture2D? Base64ToTexture2D(string text) => Base64ToTexture2D(text, out _);

    /// <summary>
    /// As <see cref="Base64ToTexture2D(string)"/>, with the reason of a failure. A picture larger than a
    /// choice picture is kept at (an old cache file) is shrunk to that size; a file cut short is no picture.
    /// </summary>
    public static Texture2D? Base64ToTexture2D(string text, out string? error)
    {
        byte[] bytes;
        try
        {
            bytes = Convert.FromBase64String(text ?? "");
        }
        catch (FormatException)
        {
            error = "the text is not valid Base64";
            return null;
        }
        // The header size is only provisional: the decoder gives the texture the picture's true size. It is
        // not used to allocate anything, so a forged header cannot ask for a huge buffer.
        var decoded = ImageCodec.Decode(bytes, "", ImageDownloadHandler.MaxPictureSide, ImageDownloadHandler.MaxPicturePixels);
        if (!decoded.success)
        {
            error = decoded.error;
            return null;
        }
        error = null;
        var texture = decoded.texture!;
        texture.filterMode = FilterMode.Point;
        return texture;
    }

    /// <summary>The width and height read from a PNG header's low 16 bits (offsets 18 and 22).</summary>
    public static (int width, int height) GetImageSize(byte[] bytes) => (ReadInt(bytes, 18), ReadInt(bytes, 22));

    /// <summary>The big-endian unsigned 16-bit value at an offset; 0 when the bytes end before it.</summary>
    public static int ReadInt(byte[] bytes, int offset) =>
        bytes != null && offset >= 0 && offset + 1 < bytes.Length ? bytes[offset] * 256 + bytes[offset + 1] : 0;

    private static bool IsOpaque(ReadOnlySpan<byte> rgba)
    {
        for (var i = 3; i < rgba.Length; i += 4)
        {
            if (rgba[i] != 255) return false;
        }
        return true;
    }
}
