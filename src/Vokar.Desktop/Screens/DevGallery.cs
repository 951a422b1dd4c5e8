using Vokar.Engine;

namespace Vokar.Desktop.Screens;

/// <summary>
/// A small fixture screen for the window check: solid panels, a four-colour picture (orientation and
/// point filtering), a clipped panel two pictures that change while shown a panel that answers a press and a log of keys, all at fixed canvas places that the check samples.
/// </summary>
public static class DevGallery
{
    public const string SceneName = "Window Fixture";

    public static readonly Color Background = Color.Hex("#2A2F6B");
    public static readonly Color Sunflower = Color.Hex("#FFC83D");
    public static readonly Color Lime = Color.Hex("#CFFB66");
    public static readonly Color Coral = Color.Hex("#FF5A5F");
    public static readonly Color Green = Color.Hex("#3DDC84");
    public static readonly Color Sky = Color.Hex("#4FC3F7");
    public static readonly Color Card = Color.Hex("#3A4090");

    public static readonly Rect SunflowerRect = new(120, 1320, 400, 400);
    public static readonly Rect LimeRect = new(560, 1320, 400, 400);
    public static readonly Rect PictureRect = new(120, 760, 400, 400);
    public static readonly Rect ClipRect = new(560, 760, 400, 400);
    public static readonly Rect PressRect = new(120, 440, 840, 200);
    public static readonly Rect RepaintRect = new(120, 200, 400, 200);
    public static readonly Rect ReplaceRect = new(560, 200, 400, 200);

    public static void Build(Scene scene)
    {
        var root = UiShapes.Fill(scene, null, "Gallery", Background).gameObject;
        UiShapes.Panel(scene, root, "Sunflower", SunflowerRect, Sunflower, 32f);
        UiShapes.Panel(scene, root, "Lime", LimeRect, Lime, 32f);

        // Top-left coral, top-right green, bottom-left sunflower, bottom-right white: any flip shows.
        var picture = new Texture2D(2, 2) { name = "gallery-quads", filterMode = FilterMode.Point };
        picture.SetPixel(0, 0, Coral);
        picture.SetPixel(1, 0, Green);
        picture.SetPixel(0, 1, Sunflower);
        picture.SetPixel(1, 1, Color.White);
        UiShapes.Panel(scene, root, "Picture", PictureRect, Color.White).texture = picture;

        var clip = UiShapes.Panel(scene, root, "Clip", ClipRect, Card);
        clip.gameObject.AddComponent<RectClip>();
        UiShapes.Panel(scene, clip.gameObject, "Clipped", new Rect(200, 200, 400, 400), Sky);

        var press = UiShapes.Panel(scene, root, "Press", PressRect, Sky, 32f);
        press.gameObject.AddComponent<PressProbe>().pressedColor = Green;
        root.AddComponent<KeyProbe>();

        // Both start coral and turn lime a few frames in, through a re-upload and through a replacement.
        var repainted = UiShapes.Panel(scene, root, "Repainted", RepaintRect, Color.White);
        repainted.texture = Texture2D.Solid(Coral);
        var replaced = UiShapes.Panel(scene, root, "Replaced", ReplaceRect, Color.White);
        replaced.texture = Texture2D.Solid(Coral);
        var changes = root.AddComponent<TextureChanges>();
        changes.repainted = repainted;
        changes.replaced = replaced;
        changes.newColor = Lime;
    }
}
