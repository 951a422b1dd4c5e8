using Quillmaren.Games.Vokar;
using Vokar.Engine;
using Vokar.Engine.Text;

namespace Vokar.Game.Tests.Support;

/// <summary>Registers the game's shipped fonts (and the Arabic shaping of right-to-left labels) on a runtime, as the game does at start.</summary>
public static class FontSetup
{
    public static FontRegistry AddGameFonts(Runtime runtime)
    {
        GameAssets.Root = Repo.Path("src", "Vokar.Game", "assets");
        var fonts = GameFonts.Register(runtime);
        Assert.NotNull(fonts.regular);
        Assert.NotNull(fonts.bold);
        Assert.IsType<ArabicTextShaper>(fonts.shaper);
        return fonts;
    }
}
