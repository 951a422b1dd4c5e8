/*
 * Checks how pictures turn into Base64 text and back through SpriteConvertUtils, and when the
 * conversion refuses its input. Tests build small pictures with PictureScene, encode them, and
 * then compare pixels, size or the sniffed format after decoding. Opaque pictures are expected as
 * JPEG, so their colours go through AssertClose, while see-through ones are expected as PNG and
 * compared exactly. The failure tests expect null plus an error text, matched by a fragment of its
 * wording. The tests share no state and can run in any order.
 */
using Quillmaren.Games.Vokar;
using Vokar.Engine;
using Vokar.Engine.Imaging;
using Vokar.Engine.UI;

namespace Vokar.Game.Tests.Images;

public sealed class SpriteConvertUtilsTests
{
    [Fact]
    public void PictureSurvivesTheJpegBase64RoundTripAndComesBackPointFiltered()
    {
        var text = SpriteConvertUtils.SpriteToString(Sprite.Create(PictureScene.Halves(40, 24)));

        Assert.Equal(Convert.ToBase64String(Convert.FromBase64String(text)), text); // standard, no line breaks
        Assert.Equal("jpeg", ImageCodec.SniffFormat(Convert.FromBase64String(text)));
        var sprite = SpriteConvertUtils.StringToSprite(text)!;
        Assert.Equal((40, 24), (sprite.texture.width, sprite.texture.height));
        Assert.Equal(new Rect(0, 0, 40, 24), sprite.rect);
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), sprite.pivot);
        Assert.Equal(FilterMode.Point, sprite.texture.filterMode);
        // JPEG is lossy, so colours are only compared within a tolerance. The two points lie well
        // to either side of the middle column, x = 20, where compression could blend neighbouring
        // colours.
        AssertClose(PictureScene.Halves(40, 24).GetPixel(5, 5), sprite.texture.GetPixel(5, 5));
        AssertClose(PictureScene.Halves(40, 24).GetPixel(35, 20), sprite.texture.GetPixel(35, 20));
    }

    [Fact]
    public void SeeThroughPixelsStaySeeThroughAndOldJpegFilesStillRead()
    {
        var clear = new Texture2D(16, 16); // all (0, 0, 0, 0)
        var back = SpriteConvertUtils.Base64ToTexture2D(SpriteConvertUtils.Texture2DToBase64(clear))!;
        Assert.Equal(0f, back.GetPixel(8, 8).a);
        // Alpha 128 covers partial transparency, which JPEG cannot store; the fully clear picture
        // above covers alpha 0.
        var halves = PictureScene.Halves(16, 16, alpha: 128);
        var half = SpriteConvertUtils.Base64ToTexture2D(SpriteConvertUtils.Texture2DToBase64(halves))!;
        Assert.Equal(halves.pixels, half.pixels); // lossless: corners do not turn white on the second start

        // An opaque picture still goes to JPEG, and a JPEG file of an earlier version reads back.
        var opaque = PictureScene.Halves(16, 16);
        Assert.Equal("jpeg", ImageCodec.SniffFormat(Convert.FromBase64String(SpriteConvertUtils.Texture2DToBase64(opaque))));
        var old = Convert.ToBase64String(ImageCodec.EncodeJpeg(opaque, 85));
        AssertClose(opaque.GetPixel(2, 2), SpriteConvertUtils.Base64ToTexture2D(old)!.GetPixel(2, 2));
    }

    [Theory]
    [InlineData("opaque", 255, 300, "jpeg")]
    [InlineData("see-through", 128, 300, "png")]
    [InlineData("larger than a cache file keeps", 255, 600, "jpeg")]
    public void A_file_encoded_from_the_pictures_bytes_is_the_one_its_decoded_texture_gives(string kind, int alpha, int side, string format)
    {
        var bytes = ImageCodec.EncodePng(PictureScene.Halves(side, side, alpha: (byte)alpha));
        // The expected text takes the long way: decode the PNG to a texture, then encode that.
        // BytesToBase64 gets the same side limit below, so both routes must agree on size and
        // format as well as on pixels.
        var expected = SpriteConvertUtils.Texture2DToBase64(ImageCodec.Decode(bytes, "", ImageDownloadHandler.MaxPictureSide, ImageCodec.MaxPixels).texture!);

        var text = SpriteConvertUtils.BytesToBase64(bytes, ImageDownloadHandler.MaxPictureSide, out var error);

        Assert.True(text == expected, $"{kind}: the file differs ({error})");
        Assert.Equal(format, ImageCodec.SniffFormat(Convert.FromBase64String(text!)));
    }

    [Fact]
    public void Bytes_that_are_no_picture_give_no_file_and_say_why()
    {
        var png = ImageCodec.EncodePng(PictureScene.Halves(32, 32));
        Assert.Null(SpriteConvertUtils.BytesToBase64(png[..(png.Length / 2)], 0, out var cut));
        Assert.Contains("cut short", cut);
        Assert.Null(SpriteConvertUtils.BytesToBase64("not a picture"u8.ToArray(), 0, out var text));
        Assert.Contains("neither a PNG nor a JPEG", text);
    }

    public static TheoryData<string, string> CutShort => new()
    {
        { "jpeg", "cut short" },
        { "png", "cut short" },
    };

    [Theory]
    [MemberData(nameof(CutShort))]
    public void AFileCutShortIsNoPictureSoItIsFetchedAgain(string format, string reason)
    {
        var picture = PictureScene.Halves(64, 64);
        var bytes = format == "jpeg" ? ImageCodec.EncodeJpeg(picture, 85) : ImageCodec.EncodePng(picture);
        // The whole file must decode first; otherwise the nulls below could come from a bad
        // encoding instead of the cut.
        Assert.NotNull(SpriteConvertUtils.StringToSprite(Convert.ToBase64String(bytes), out _));
        // Losing a single byte must already count as cut short: it breaks the end marker of a JPEG
        // or the checksum of a PNG's last chunk. The other two lengths stop earlier in the file.
        foreach (var keep in new[] { bytes.Length - 1, bytes.Length * 2 / 3, bytes.Length / 2 })
        {
            Assert.Null(SpriteConvertUtils.StringToSprite(Convert.ToBase64String(bytes[..keep]), out var error));
            Assert.Contains(reason, error);
        }
    }

    [Theory]
    [InlineData("not base64 at all!", "not valid Base64")]
    [InlineData("aGVsbG8gd29ybGQ=", "neither a PNG nor a JPEG")] // "hello world"
    [InlineData("", "no picture data")]
    public void TextThatIsNoPictureGivesNothingWithAReason(string text, string reason)
    {
        Assert.Null(SpriteConvertUtils.StringToSprite(text, out var error));
        Assert.Contains(reason, error);
    }

    [Fact]
    public void HeaderSizeIsReadFromThePngHeaderAndShortDataReadsZero()
    {
        // A width of 300 is 0x012C and needs two bytes, so reading them in the wrong order would
        // give another number.
        var png = ImageCodec.EncodePng(new Texture2D(300, 20));
        Assert.Equal((300, 20), SpriteConvertUtils.GetImageSize(png));
        // The high byte comes first: 0x12 * 256 + 0x34 = 0x1234. In the next case only one byte is
        // left from index 2, and the result is 0 instead of an exception.
        Assert.Equal(0x1234, SpriteConvertUtils.ReadInt(new byte[] { 0x12, 0x34 }, 0));
        Assert.Equal(0, SpriteConvertUtils.ReadInt(new byte[] { 1, 2, 3 }, 2));
        // A PNG's width starts at byte 16, beyond these ten bytes.
        Assert.Equal((0, 0), SpriteConvertUtils.GetImageSize(new byte[10]));
    }

    /// <summary>
    /// Compares red, green and blue separately and ignores alpha, so transparency needs its own
    /// assertion. On a 0 to 1 scale, 0.06 is about 15 of 255 levels.
    /// </summary>
    private static void AssertClose(Color expected, Color actual)
    {
        const float tolerance = 0.06f;
        Assert.True(Math.Abs(expected.r - actual.r) < tolerance && Math.Abs(expected.g - actual.g) < tolerance && Math.Abs(expected.b - actual.b) < tolerance,
            $"expected about {expected}, got {actual}");
    }
}
