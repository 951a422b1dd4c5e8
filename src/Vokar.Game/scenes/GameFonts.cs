using Vokar.Engine;
using Vokar.Engine.Text;

namespace Quillmaren.Games.Vokar;

/// <summary>The game's fonts, registered once at start: DejaVu Sans regular and bold, with Arabic shaping for right-to-left labels.</summary>
public static class GameFonts
{
    /// <summary>Adds a font registry with the shipped fonts to the runtime (or returns the one it has) and makes right-to-left labels shape Arabic.</summary>
    public static FontRegistry Register(Runtime runtime)
    {
        var fonts = runtime.GetSystem<FontRegistry>() ?? runtime.AddSystem(new FontRegistry(runtime.log));
        if (fonts.regular == null)
        {
            fonts.Load(GameAssets.Resolve("fonts", "DejaVuSans.ttf"));
            fonts.Load(GameAssets.Resolve("fonts", "DejaVuSans-Bold.ttf"), isBold: true);
        }
        return fonts.UseArabicShaping();
    }
}
