using System.Numerics;
using Vokar.Engine;
using Vokar.Engine.Text;
using Vokar.Engine.UI;

namespace Quillmaren.Games.Vokar;

/// <summary>
/// What a screen shows when its builder fails: instead of a half-built (often blank) screen, a card over
/// it that says so, with a way on: back to the main menu, or quitting when the menu itself cannot be built.
/// </summary>
public static class ScreenFailure
{
    /// <summary>The builder, guarded: an exception is logged and the failure card is laid over what was built.</summary>
    public static Action<Scene> Guard(string sceneName, Action<Scene> build) => scene =>
    {
        try
        {
            build(scene);
        }
        catch (Exception e)
        {
            Log.Error($"Screen '{sceneName}' could not be built ({e.GetType().Name}: {e.Message}); a failure card is shown instead.\n{e}");
            Build(scene, sceneName);
        }
    };

    /// <summary>Lays the failure card over the scene's objects.</summary>
    public static void Build(Scene scene, string sceneName)
    {
        if (!scene.rootObjects.Any(o => o.GetComponent<EventSystem>() != null)) UIBuilder.CreateEventSystem(scene);
        var root = scene.CreateObject("Screen Failure");
        root.transform.Stretch();
        var background = UIBuilder.CreatePanel(root, "Background", ScreenKit.Night, 0f, shadow: false);
        background.transform.Stretch();
        var top = new Vector2(0.5f, 0.5f);
        ScreenKit.Label(root, "Title", "screen_failure_title", 80, top, new Vector2(0, 220), new Vector2(900, 140), TextAlignment.Center, ScreenKit.Sunflower, bold: true);
        ScreenKit.Label(root, "Desc", "screen_failure_desc", 50, top, new Vector2(0, 40), new Vector2(900, 220), TextAlignment.Center, ScreenKit.Soft);
        var toMenu = sceneName != Consts.Scene_Menu_Main && sceneName != VokarGame.SplashSceneName && scene.runtime.scenes.IsRegistered(Consts.Scene_Menu_Main);
        ScreenKit.Button(root, toMenu ? "Menu" : "Quit", toMenu ? "button_menu" : "button_quit", top, new Vector2(0, -200), new Vector2(520, 150), () =>
        {
            if (toMenu) scene.runtime.scenes.Load(Consts.Scene_Menu_Main);
            else scene.runtime.Quit();
        });
    }
}
