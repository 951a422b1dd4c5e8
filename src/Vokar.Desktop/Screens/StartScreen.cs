using System.Numerics;
using Vokar.Engine;

namespace Vokar.Desktop.Screens;

/// <summary>The plain first screen shown until the game's own screens are wired in: night sky and a centred card.</summary>
public static class StartScreen
{
    public const string SceneName = "Start";

    public static void Build(Scene scene)
    {
        var background = UiShapes.Fill(scene, null, "Background", Color.Hex("#1B1F4B"));
        var card = UiShapes.Panel(scene, background.gameObject, "Card", default, Color.Hex("#2A2F6B"), 32f);
        var t = card.transform;
        t.anchorMin = t.anchorMax = t.pivot = new Vector2(0.5f, 0.5f);
        t.anchoredPosition = Vector2.Zero;
        t.sizeDelta = new Vector2(840, 1120);
        UiShapes.Panel(scene, card.gameObject, "Accent", new Rect(120, 120, 600, 160), Color.Hex("#FFC83D"), 80f);
    }
}
