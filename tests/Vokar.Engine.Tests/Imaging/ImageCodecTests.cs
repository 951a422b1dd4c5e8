/*
 * Checks encoding and decoding of PNG and JPEG pictures, both at once and lazily, together with
 * the refusal of damaged input. Most tests encode a generated pattern, decode it again and compare
 * the raw RGBA bytes. Damaged inputs are cut or altered from valid encodings and shared by two
 * theories: immediate decoding must report an error, while deferred decoding may accept a good
 * header and then yield blank pixels.
 */
using Vokar.Engine.Imaging;

namespace Vokar.Engine.Tests.Imaging;

public class ImageCodecTests
{
    /// <summary>A picture with a different colour and alpha in every pixel, so row order and channel order show.</summary>
    internal static Texture2D Pattern(int w, int h)
    {
        var t = new Texture2D(w, h);
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var i = (y * w + x) * 4;
                // Math.Max keeps the divisor at one or more, so a picture one pixel wide or high
                // does not divide by zero. In a 7 x 5 picture the last pixel (6, 4) gets red 255,
                // green 255, blue 186 + 68 = 254 and alpha 255 - 2 * 60 = 135.
                t.pixels[i] = (byte)(x * 255 / Math.Max(1, w - 1));
                t.pixels[i + 1] = (byte)(y * 255 / Math.Max(1, h - 1));
                t.pixels[i + 2] = (byte)((x * 31 + y * 17) % 256);
                t.pixels[i + 3] = (byte)(255 - (x + y) % 4 * 60);
            }
        }
        return t;
    }

    [Fact]
    public void Png_round_trip_is_exact_including_alpha()
    {
        var source = Pattern(7, 5);

        var png = ImageCodec.EncodePng(source);
        var decoded = ImageCodec.Decode(png, "pattern");

        Assert.Equal("png", ImageCodec.SniffFormat(png));
        Assert.True(decoded.success, decoded.error);
        Assert.Equal((7, 5), (decoded.texture!.width, decoded.texture.height));
        Assert.Equal(source.pixels, decoded.texture.pixels);
        Assert.Equal("pattern", decoded.texture.name);
    }

    [Fact]
    public void Jpeg_round_trip_stays_close_and_quality_trades_size()
    {
        var source = new Texture2D(48, 32);
        for (var y = 0; y < 32; y++)
        {
            // A smooth gradient, which JPEG keeps well; the alpha of 0.3 is there to be lost.
            for (var x = 0; x < 48; x++) source.SetPixel(x, y, new Color(x / 47f, y / 31f, 0.5f, 0.3f));
        }

        var fine = ImageCodec.EncodeJpeg(source, 95);
        var coarse = ImageCodec.EncodeJpeg(source, 10);
        var decoded = ImageCodec.Decode(fine);

        Assert.Equal("jpeg", ImageCodec.SniffFormat(fine));
        Assert.True(coarse.Length < fine.Length, $"quality 10 gave {coarse.Length} bytes, quality 95 gave {fine.Length}");
        Assert.True(decoded.success, decoded.error);
        var t = decoded.texture!;
        Assert.Equal((48, 32), (t.width, t.height));
        double error = 0;
        for (var i = 0; i < t.pixels.Length; i += 4)
        {
            for (var c = 0; c < 3; c++) error += Math.Abs(t.pixels[i + c] - source.pixels[i + c]);
            // JPEG has no alpha: pictures come back opaque.
            Assert.Equal(255, t.pixels[i + 3]);
        }
        // The mean is taken over the three colour channels only, so alpha does not count towards
        // the limit of 4 levels out of 255.
        Assert.True(error / (48 * 32 * 3) < 4, $"mean error {error / (48 * 32 * 3):0.00}");
        Assert.True(ImageCodec.Decode(coarse).success);
    }

    public static TheoryData<string, byte[]?> Undecodable()
    {
        var png = ImageCodec.EncodePng(Pattern(16, 16));
        var jpeg = ImageCodec.EncodeJpeg(Pattern(16, 16));
        var garbledPng = (byte[])png.Clone();
        // The signature and the header chunk fill the first 33 bytes and stay intact, as do the
        // last 12 bytes, which are the closing chunk. The damage therefore lies in the picture
        // data.
        for (var i = 40; i < garbledPng.Length - 12; i++) garbledPng[i] ^= 0x5A;
        var hugePng = (byte[])png.Clone();
        // Width 0x7FFF_FFFF in the header chunk.
        hugePng[16] = 0x7F;
        // The width is stored big-endian in bytes 16 to 19, after the 8-byte signature and the
        // header chunk's length and type.
        hugePng[17] = hugePng[18] = hugePng[19] = 0xFF;
        return new()
        {
            { "null", null },
            { "empty", [] },
            { "text", "not a picture at all"u8.ToArray() },
            { "gif", "GIF89a\x01\x00\x01\x00"u8.ToArray() },
            { "png signature only", png[..8] },
            { "png header only", png[..33] },
            { "png with garbled data", garbledPng },
            { "png with a forged size", hugePng },
            { "jpeg start only", jpeg[..20] },
        };
    }

    [Theory]
    [MemberData(nameof(Undecodable))]
    public void Undecodable_bytes_fail_with_a_reason(string name, byte[]? bytes)
    {
        var result = ImageCodec.Decode(bytes);

        Assert.False(result.success, name);
        Assert.Null(result.texture);
        Assert.False(string.IsNullOrWhiteSpace(result.error), name);
    }

    /// <summary>
    /// The order of the checks matters: reading pixels triggers the decoding, so hasPixels must be
    /// looked at first. The last check shows that later reads return the same array instead of
    /// decoding again.
    /// </summary>
    [Fact]
    public void A_picture_decoded_on_first_use_has_its_size_at_once_and_its_pixels_only_when_read()
    {
        var source = Pattern(9, 6);

        var result = ImageCodec.DecodeOnFirstUse(ImageCodec.EncodePng(source), "flag");

        Assert.True(result.success, result.error);
        var texture = result.texture!;
        Assert.Equal((9, 6, "flag"), (texture.width, texture.height, texture.name));
        Assert.False(texture.hasPixels);
        Assert.Equal(source.pixels, texture.pixels);
        Assert.True(texture.hasPixels);
        Assert.Same(texture.pixels, texture.pixels);
    }

    [Fact]
    public void A_remakeable_picture_is_decoded_at_once_and_decodes_its_bytes_again_after_letting_go()
    {
        var source = Pattern(9, 6);

        var result = ImageCodec.DecodeRemakeable(ImageCodec.EncodePng(source), "icon");

        Assert.True(result.success, result.error);
        var texture = result.texture!;
        Assert.True(texture.hasPixels);
        // LetPixelsGo returns true because the kept bytes can rebuild the pixels; the next read of
        // pixels does so.
        Assert.True(texture.LetPixelsGo());
        Assert.False(texture.hasPixels);
        Assert.Equal(source.pixels, texture.pixels);
        Assert.False(ImageCodec.DecodeRemakeable("not a picture"u8.ToArray()).success);
    }

    [Theory]
    [MemberData(nameof(Undecodable))]
    public void Bytes_refused_by_decoding_are_refused_before_first_use_or_stay_blank(string name, byte[]? bytes)
    {
        var result = ImageCodec.DecodeOnFirstUse(bytes);

        // Deferred decoding may succeed on an intact header alone. The damage then shows only when
        // pixels is read, which gives zeros in every channel, alpha included, and does not throw.
        if (result.success) Assert.All(result.texture!.pixels, b => Assert.Equal(0, b));
        else Assert.False(string.IsNullOrWhiteSpace(result.error), name);
    }

    [Fact]
    public void A_picture_whose_body_is_corrupt_behind_a_good_header_is_blank_when_first_used()
    {
        var png = ImageCodec.EncodePng(Pattern(16, 16));
        // The first deflate block of the first data chunk (after the signature, the header chunk, the chunk's
        // length and type and the two-byte zlib header) gets the reserved block type.
        var corrupt = (byte[])png.Clone();
        // Guards the fixed offsets below: if the encoder ever put another chunk before the data,
        // byte 43 would no longer be the first deflate byte.
        Assert.Equal("IDAT"u8.ToArray(), corrupt[37..41]);
        // Bits 1 and 2 of that byte hold the block type; setting both gives 3, which deflate
        // reserves, so decompression must fail.
        corrupt[43] |= 0x06;
        Assert.False(ImageCodec.Decode(corrupt).success);

        var result = ImageCodec.DecodeOnFirstUse(corrupt, "broken");

        Assert.True(result.success, result.error);
        Assert.Equal((16, 16), (result.texture!.width, result.texture.height));
        Assert.All(result.texture.pixels, b => Assert.Equal(0, b));
    }
}
