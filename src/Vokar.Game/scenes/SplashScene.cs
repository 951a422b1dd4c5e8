using System.Numerics;
using Orvandel.SoundManagment;
using Vokar.Engine;
using Vokar.Engine.Text;
using Vokar.Engine.UI;

namespace Quillmaren.Games.Vokar;

/// <summary>The first scene: the app-wide managers, the game's name and tagline, the loading overlay and the connection alert.</summary>
public static class SplashScene
{
    public static void Build(Scene scene)
    {
        AppManagers.Create(scene);
        var root = ScreenKit.Root(scene, "Splash", out var ui);
        root.AddComponent<SceneMusic>().track = "menu";
        var top = new Vector2(0.5f, 1f);
        ScreenKit.Icon(ui, "Logo", "trophy", top, new Vector2(0, -620), 300);
        var title = ScreenKit.Label(ui, "Title", "", 150, top, new Vector2(0, -900), new Vector2(900, 200), TextAlignment.Center, ScreenKit.Sunflower, bold: true);
        title.text = "Vokar";
        ScreenKit.Label(ui, "Tagline", "splash_tagline", 52, top, new Vector2(0, -1060), new Vector2(920, 120), TextAlignment.Center, ScreenKit.Soft);

        var manager = root.AddComponent<SplashManager>();
        manager.uI = ui;
        manager.color = ScreenKit.Night;
        // The splash's own picture stays visible: the overlay adds its bar and caption below it.
        manager.loadingManager = LoadingOverlayBuilder.Build(root, "splash_loading", coverScreen: false);
        manager.alertManager = AlertPanelBuilder.Build(root);
        manager.alertIconNoConnection = SharedData.Instance?.alertIconNoConnection
            ?? scene.rootObjects.Select(o => o.GetComponent<SharedData>()).FirstOrDefault(s => s != null)?.alertIconNoConnection;
    }
}
