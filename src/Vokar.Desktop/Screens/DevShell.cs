using System.Numerics;
using Orvandel.Localization;
using Quillmaren.Games.Vokar;
using Vokar.Engine;
using Vokar.Engine.UI;

namespace Vokar.Desktop.Screens;

/// <summary>
/// A development screen for the alert panel and the loading overlay: the alert's close button switches
/// between English and Arabic, its action button runs the loading overlay (sliding, then counted).
/// </summary>
public static class DevShell
{
    public const string SceneName = "Dev Shell";

    public static void Build(Scene scene)
    {
        GameFonts.Register(scene.runtime);
        var texts = LocalizedTextDataSet.Load(GameAssets.Resolve("texts", "texts.json"));
        scene.CreateObject("Localization").AddComponent(new LocalizationManager { defaultLocalizedTextDataSet = texts });
        UIBuilder.CreateEventSystem(scene);
        var canvas = scene.CreateObject("Canvas");
        canvas.transform.Stretch();
        canvas.AddComponent<Image>().color = Color.Hex("#1B1F4B");
        for (var i = 0; i < 4; i++)
        {
            var card = UIBuilder.CreatePanel(canvas, "Menu Card", Color.Hex("#2A2F6B"));
            UIBuilder.Place(card.gameObject, new Vector2(0.5f, 1f), new Vector2(0, -300 - i * 380), new Vector2(860, 320));
        }
        var alert = AlertPanelBuilder.Build(canvas);
        var loading = LoadingOverlayBuilder.Build(canvas, "loading_board");
        canvas.AddComponent(new DevShellDriver { alertManager = alert, loadingManager = loading, texts = texts });
    }
}
