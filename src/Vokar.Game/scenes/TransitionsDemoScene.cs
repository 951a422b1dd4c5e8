/*
 * Assembles the demo scene from a transition manager with its material, a background with three
 * panels, and the demo manager that swaps them. Pattern textures are loaded first, since the
 * material takes the first one and the demo manager the whole list. Each panel's button calls
 * RandomTransition on the demo manager, which gets its panels and textures only at the end of
 * Build.
 */
using System.Numerics;
using Orvandel.Transitions;
using Orvandel.TweenExtra;
using Vokar.Engine;
using Vokar.Engine.Imaging;
using Vokar.Engine.UI;

namespace Quillmaren.Games.Vokar;

/// <summary>The transitions demo: three coloured panels swapped through the screen transition, one pattern after another.</summary>
public static class TransitionsDemoScene
{
    public const string SceneName = "Transitions Demo";

    /// <summary>The shipped pattern textures, in the order the demo cycles through them.</summary>
    public static readonly string[] Patterns = { "radial", "wipe", "diagonal", "noise" };

    public static void Build(Scene scene)
    {
        var eventSystem = UIBuilder.CreateEventSystem(scene);
        var material = new Material(TransitionManager.DefaultShader);
        material.SetColor(TransitionManager.ColorProperty, Color.Black);
        // Patterns that fail to load are dropped and the rest keep their order, so this array can
        // be shorter than Patterns, or empty, and its indexes need not match.
        var textures = Patterns.Select(LoadPattern).Where(t => t != null).Cast<Texture2D>().ToArray();
        if (textures.Length > 0) material.SetTexture(TransitionManager.TextureProperty, textures[0]);
        var manager = scene.CreateObject("Camera").AddComponent<TransitionManager>();
        manager.materialTransition = material;
        manager.eventSystem = eventSystem;

        var background = scene.CreateObject("Background");
        background.transform.Stretch();
        background.AddComponent<Image>().color = Color.Hex("#1B1F4B");
        var colours = new[] { "#2A2F6B", "#3DDC84", "#FF5A5F" };
        var panels = new GameObject[colours.Length];
        // Created before the loop because each button's listener binds to this instance.
        var demo = scene.CreateObject("Demo").AddComponent<TransitionsDemoManager>();
        for (var i = 0; i < colours.Length; i++)
        {
            var panel = UIBuilder.CreatePanel(background, "Panel " + (i + 1), Color.Hex(colours[i]));
            // The panels share one centred spot and size, so they cover each other completely.
            UIBuilder.Place(panel.gameObject, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(840, 1400));
            UIBuilder.CreateLabel(panel.gameObject, "Title", "Panel " + (i + 1), 96f);
            var next = UIBuilder.CreateButton(panel.gameObject, "Next", "Next", Color.Hex("#FFC83D"));
            UIBuilder.Place(next.gameObject, new Vector2(0.5f, 0f), new Vector2(0, 200), new Vector2(480, 140));
            next.gameObject.AddComponent<ButtonClickTween>().onClick!.AddListener(demo.RandomTransition);
            panels[i] = panel.gameObject;
        }
        demo.panels = panels;
        demo.transitionTextures = textures;
    }

    /// <summary>
    /// Returns null, after logging a warning, when the file cannot be read or decoded. A missing
    /// file or folder counts as an IOException, so it ends here too; other exception types pass
    /// through to Build.
    /// </summary>
    private static Texture2D? LoadPattern(string name)
    {
        var path = GameAssets.Resolve("transitions", name + ".png");
        try
        {
            var decoded = ImageCodec.Decode(File.ReadAllBytes(path), path);
            if (decoded.success)
            {
                decoded.texture!.name = name;
                return decoded.texture;
            }
            Log.Warning($"Transition pattern {path} is not a picture ({decoded.error}).");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Transition pattern {path} could not be read ({e.Message}).");
        }
        return null;
    }
}
