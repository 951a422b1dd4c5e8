/*
 * Checks when a texture may drop its pixels to be made again later. A texture built from a source
 * function can release and rebuild them, while one that was given its pixels, was edited, or has a
 * failing source must hold on to what it has.
 */
namespace Vokar.Engine.Tests.Imaging;

public class TextureSourceTests
{
    private static byte[] Grey(byte value) => Enumerable.Repeat(value, 2 * 2 * 4).ToArray();

    [Fact]
    public void Pixels_made_from_a_source_go_after_upload_and_come_back_the_same()
    {
        var made = 0;
        var texture = new Texture2D(2, 2, () =>
        {
            made++;
            return Grey(77);
        });

        // Nothing has been made yet, so there is nothing to let go, and asking must not run the
        // source.
        Assert.False(texture.LetPixelsGo());
        Assert.Equal(0, made);
        Assert.Equal(Grey(77), texture.pixels);
        Assert.True(texture.LetPixelsGo());
        Assert.False(texture.hasPixels);
        Assert.Equal(Grey(77), texture.pixels);
        Assert.Equal(2, made);
    }

    public static TheoryData<string, Texture2D, byte> Kept()
    {
        var edited = new Texture2D(2, 2, () => Grey(77));
        edited.SetPixel(0, 0, Color.Black);
        var changed = new Texture2D(2, 2, () => Grey(77));
        changed.pixels[5] = 9;
        // A direct write into the array is reported through MarkChanged; SetPixel needs no such
        // call.
        changed.MarkChanged();
        var failing = new Texture2D(2, 2, () => throw new InvalidDataException("corrupt"));
        var wrongSize = new Texture2D(2, 2, () => new byte[3]);
        return new()
        {
            { "a texture given its pixels", new Texture2D(2, 2, Grey(50)), 50 },
            { "edited with SetPixel", edited, 77 },
            { "changed and marked", changed, 77 },
            { "a source that throws", failing, 0 },
            { "a source of the wrong size", wrongSize, 0 },
        };
    }

    [Theory]
    [MemberData(nameof(Kept))]
    public void Pixels_that_could_not_be_made_again_stay(string what, Texture2D texture, byte last)
    {
        // Reading pixels first makes a lazy source run or fail before the release is tried.
        var before = (byte[])texture.pixels.Clone();

        Assert.False(texture.LetPixelsGo(), what);
        Assert.True(texture.hasPixels, what);
        Assert.Equal(before, texture.pixels);
        Assert.Equal(last, texture.pixels[^1]);
    }
}
