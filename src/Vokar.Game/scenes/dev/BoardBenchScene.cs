/*
 * Builds a repeatable, heavy screen in one call to Build. Build makes sure a font registry is on
 * the runtime, then adds the background, tab row, title and scroll view in that order, and fills
 * the grid from pictures that LoadPictures has already decoded. The code keeps no state of its own
 * between calls: the objects belong to the scene and the fonts to the runtime. After Build
 * returns, the remaining work is the engine drawing the tiles and running the endless tweens.
 */
using System.Numerics;
using Vokar.Engine;
using Vokar.Engine.Imaging;
using Vokar.Engine.Text;
using Vokar.Engine.Tweening;
using Vokar.Engine.UI;

namespace Quillmaren.Games.Vokar.Dev;

/// <summary>
/// A load fixture shaped like a game board: 75 picture tiles of 256 px in a scroll view, five tab buttons,
/// twenty running tweens, Latin and Arabic labels. Used to measure frame cost, not shown to players.
/// </summary>
public static class BoardBenchScene
{
    public const string SceneName = "Dev Board Bench";

    private static readonly string[] TabLabels = { "Name", "Plant", "Animal", "Place", "Thing" };

    /// <summary>Makes sure the game's fonts are registered (benchmarks run without the game's start-up).</summary>
    public static FontRegistry EnsureFonts(Runtime runtime)
    {
        // A registry already on the runtime comes back as it is, with whatever fonts and shaper it
        // holds. No shaper is chosen here, so a caller that wants Arabic shaping turns it on
        // itself, as FinishDevScene does.
        var fonts = runtime.GetSystem<FontRegistry>();
        if (fonts != null) return fonts;
        fonts = runtime.AddSystem(new FontRegistry(runtime.log));
        fonts.Load(GameAssets.Resolve("fonts", "DejaVuSans.ttf"));
        fonts.Load(GameAssets.Resolve("fonts", "DejaVuSans-Bold.ttf"), isBold: true);
        return fonts;
    }

    public static void Build(Scene scene)
    {
        var runtime = scene.runtime;
        EnsureFonts(runtime);
        UIBuilder.CreateEventSystem(scene);
        var root = scene.CreateObject("Board");
        root.transform.Stretch();
        var background = root.AddComponent<Image>();
        background.color = Color.Hex("#1B1F4B");

        var tabs = new GameObject("Tabs", root);
        UIBuilder.Place(tabs, new Vector2(0.5f, 1), new Vector2(0, -220), new Vector2(1040, 140));
        for (var i = 0; i < 5; i++)
        {
            var tab = UIBuilder.CreateButton(tabs, TabLabels[i], TabLabels[i], i == 0 ? Color.Hex("#FFC83D") : Color.Hex("#2A2F6B"),
                i == 0 ? Color.Hex("#1B1F4B") : Color.White, 40);
            // The pitch of 208 is the row's 1040 divided by five, and 104 is half a pitch. Tab 0
            // sits at 104 and tab 4 at 936, and the width of 196 leaves 12 between neighbours.
            UIBuilder.Place(tab.gameObject, new Vector2(0, 0.5f), new Vector2(104 + i * 208, 0), new Vector2(196, 130));
        }

        var title = UIBuilder.CreateLabel(root, "Title", "Letter  B  ·  حرف الباء", 72, Color.Hex("#CFFB66"));
        title.isRightToLeftText = true; // mixed text: the right-to-left label orders and joins it
        UIBuilder.Place(title.gameObject, new Vector2(0.5f, 1), new Vector2(0, -90), new Vector2(1000, 120));

        var scroll = UIBuilder.CreateScrollView(root, "Choices", Color.Hex("#2A2F6B"));
        var st = scroll.transform;
        st.anchorMin = new Vector2(0, 0);
        st.anchorMax = new Vector2(1, 1);
        st.offsetMin = new Vector2(20, 40);
        st.offsetMax = new Vector2(-20, -320);
        var grid = UIBuilder.AddGrid(scroll, new Vector2(300, 300), new Vector2(30, 30), 3);
        var pictures = LoadPictures(runtime, 75);
        // Latin and Arabic words alternate, so odd indexes are Arabic. The count is even, which
        // keeps that true after wrapping: tile 7 takes word 1. The right-to-left flag below relies
        // on this.
        var words = new[] { "Bear", "دب", "Banana", "موز", "Brazil", "البرازيل" };
        for (var i = 0; i < 75; i++)
        {
            var tile = UIBuilder.CreatePanel(grid.gameObject, "Tile" + i, Color.Hex("#3A4080"), 32);
            var pic = new GameObject("Picture", tile.gameObject).AddComponent<Image>();
            pic.transform.Stretch();
            // The 70 kept free at the bottom is the strip the word label fills, so the two heights
            // change together.
            pic.transform.offsetMin = new Vector2(30, 70);
            pic.transform.offsetMax = new Vector2(-30, -20);
            pic.preserveAspect = true;
            // Fewer files than tiles means pictures repeat: with 10 loaded, tile 12 shows picture
            // 2. The count check avoids a remainder by zero and leaves the tiles without sprites.
            if (pictures.Count > 0) pic.sprite = pictures[i % pictures.Count];
            var label = UIBuilder.CreateLabel(tile.gameObject, "Word", words[i % words.Length], 40);
            label.transform.anchorMin = Vector2.Zero;
            label.transform.anchorMax = new Vector2(1, 0);
            label.transform.sizeDelta = new Vector2(0, 70);
            label.transform.pivot = new Vector2(0.5f, 0);
            label.isRightToLeftText = i % 2 == 1;
            // Durations run from 0.6 at tile 0 to 0.98 at tile 19, so the tweens drift apart
            // instead of turning round together.
            if (i < 20)
            {
                // Twenty tiles breathe forever, as highlighted tiles do during a round.
                tile.transform.TweenScale(1.06f, 0.6f + i * 0.02f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
            }
        }
    }

    private static List<Sprite> LoadPictures(Runtime runtime, int count)
    {
        var list = new List<Sprite>();
        var folder = GameAssets.Resolve("pictures");
        if (!Directory.Exists(folder)) return list;
        // Sorting gives each run the same pictures, as the file system promises no order. The
        // limit counts files, not successes: 75 files with 3 that fail to decode give 72 sprites.
        foreach (var file in Directory.EnumerateFiles(folder, "*.png").Order().Take(count))
        {
            var decoded = ImageCodec.Decode(File.ReadAllBytes(file), Path.GetFileName(file));
            if (decoded.success) list.Add(Sprite.Create(decoded.texture!));
            else runtime.log.Warning($"Board bench: {file}: {decoded.error}");
        }
        return list;
    }
}
