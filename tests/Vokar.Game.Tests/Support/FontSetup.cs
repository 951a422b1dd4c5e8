using Vokar.Engine;
using Vokar.Engine.Text;

namespace Vokar.Game.Tests.Support;

/// <summary>Registers the game's shipped fonts (and the Arabic shaping of right-to-left labels) on a runtime.</summary>
public static class FontSetup
{
    public static FontRegistry AddGameFonts(Runtime runtime)
    {
        var fonts = runtime.AddSystem(new FontRegistry(runtime.log));
        Assert.NotNull(fonts.Load(Repo.Path("src", "Vokar.Game", "assets", "fonts", "DejaVuSans.ttf")));
        Assert.NotNull(fonts.Load(Repo.Path("src", "Vokar.Game", "assets", "fonts", "DejaVuSans-Bold.ttf"), isBold: true));
        return fonts.UseArabicShaping();
    }
}
