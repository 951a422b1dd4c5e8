/*
 * Registers three scenes by name, each with a callback that sets up fonts and Arabic shaping on
 * the scene's runtime and then builds the content.
 */
using Quillmaren.Games.Vokar.Dev;
using Vokar.Engine;
using Vokar.Engine.Text;
using Vokar.Engine.UI;

namespace Vokar.Desktop.Screens;

/// <summary>The toolkit's widget gallery and its motion page, with the game's fonts and Arabic shaping.</summary>
public static class WidgetGallery
{
    public const string SceneName = "Gallery";

    public static void Register(Runtime runtime)
    {
        runtime.scenes.Register(SceneName, scene =>
        {
            // Repeated in each callback because any of the three scenes may be the first one
            // loaded, so none can rely on another having prepared the fonts.
            BoardBenchScene.EnsureFonts(scene.runtime).UseArabicShaping();
            Gallery.Build(scene);
        });
        runtime.scenes.Register(MotionGallery.SceneName, scene =>
        {
            BoardBenchScene.EnsureFonts(scene.runtime).UseArabicShaping();
            MotionGallery.Build(scene);
        });
        runtime.scenes.Register(BoardBenchScene.SceneName, scene =>
        {
            BoardBenchScene.EnsureFonts(scene.runtime).UseArabicShaping();
            BoardBenchScene.Build(scene);
        });
    }
}
