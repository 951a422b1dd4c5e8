/*
 * Checks each pattern image named by the transitions demo scene: it must decode to 256 by 256
 * pixels, be grey throughout and run from near black to near white.
 */
using Quillmaren.Games.Vokar;
using Vokar.Engine.Imaging;
using Vokar.Game.Tests.Support;

namespace Vokar.Game.Tests.Transitions;

public sealed class PatternTextureTests
{
    public static TheoryData<string> Patterns => new(TransitionsDemoScene.Patterns);

    [Theory]
    [MemberData(nameof(Patterns))]
    public void ShippedPatternIsASquareGreyRampFromBlackToWhite(string name)
    {
        var bytes = File.ReadAllBytes(Repo.Path("src", "Vokar.Game", "assets", "transitions", name + ".png"));
        var texture = ImageCodec.Decode(bytes, name).texture!;
        Assert.Equal((256, 256), (texture.width, texture.height));
        var brightness = new List<int>();
        // Pixels take four values each, and the first three must be equal for grey.
        for (var i = 0; i < texture.pixels.Length; i += 4)
        {
            Assert.True(texture.pixels[i] == texture.pixels[i + 1] && texture.pixels[i] == texture.pixels[i + 2], "grey");
            brightness.Add(texture.pixels[i]);
        }
        // The cover spreads over the pattern's brightness range; a narrow range would make it jump instead of grow.
        Assert.True(brightness.Min() <= 4 && brightness.Max() >= 251, $"{brightness.Min()}..{brightness.Max()}");
        // An image of pure black and white would pass the range check, so at least half of the 256
        // levels must occur.
        Assert.InRange(brightness.Distinct().Count(), 128, 256);
    }
}
