using System.Numerics;
using Orvandel.SoundManagment;
using Vokar.Engine;
using Vokar.Engine.Text;
using Vokar.Engine.UI;
using Text = Vokar.Engine.UI.Text;

namespace Quillmaren.Games.Vokar;

/// <summary>Drawing pieces the end-of-game panels share: the backdrop, the buttons row, sunbursts, stars and outcome marks.</summary>
public static class FinishArt
{
    // Opaque: the board below would show through a nearly opaque one by a few percent, yet cost a whole board
    // drawn under every frame of the finish screens.
    public static readonly Color Backdrop = new(0.106f, 0.122f, 0.294f, 1f);
    public static readonly Color RowTint = new(1f, 1f, 1f, 0.05f);

    /// <summary>A full-canvas object under <paramref name="parent"/> that takes every tap (the board below is not playable).</summary>
    public static GameObject Cover(GameObject parent, string name)
    {
        var ui = new GameObject(name, parent);
        ui.transform.Stretch();
        var back = ui.AddComponent<Image>();
        back.color = Backdrop;
        return ui;
    }

    /// <summary>Replay (primary) and menu side by side at the bottom; the primary one on the reading end.</summary>
    public static void Buttons(GameObject ui, SFXHandler sfx, System.Action replay, System.Action menu)
    {
        var size = new Vector2(440f, 150f);
        // Above the strip the banner ad takes at the bottom of the gameplay screen.
        var y = GameplaySinglePlayerScene.BannerSpace + 95f;
        var replayButton = Art.Button(ui, "Replay", Art.Text("button_replay"), Art.Sunflower, Art.Night, new Vector2(0.5f, 0f),
            new Vector2(Art.X(235f), y), size, () =>
            {
                sfx.Play("click");
                replay();
            }, 52f);
        var menuButton = Art.Button(ui, "Menu", Art.Text("button_menu"), Art.CardLight, Color.White, new Vector2(0.5f, 0f),
            new Vector2(Art.X(-235f), y), size, () =>
            {
                sfx.Play("click");
                menu();
            }, 52f);
        foreach (var b in new[] { replayButton, menuButton }) ((Image)b.targetGraphic!).cornerRadius = 75f;
    }

    /// <summary>A sunburst of <paramref name="beams"/> soft triangles about the centre of a square object (it turns about that centre).</summary>
    public static RectTransform Sunburst(GameObject parent, string name, float size, int beams, Color color, float offsetDegrees)
    {
        var go = new GameObject(name, parent);
        UIBuilder.Place(go, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size));
        for (var i = 0; i < beams; i++)
        {
            var holder = new GameObject("Beam" + i, go);
            UIBuilder.Place(holder, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10f, 10f));
            holder.transform.localEulerAngles = new Vector3(0, 0, offsetDegrees + i * 360f / beams);
            // Each beam runs from the centre outwards, narrow at the hub and wide at the rim.
            var beam = new GameObject("Shape", holder);
            UIBuilder.Place(beam, new Vector2(0.5f, 0.5f), new Vector2(0f, size * 0.25f), new Vector2(size * 0.13f, size * 0.5f));
            var t = beam.AddComponent<TriangleGraphic>();
            t.color = color;
            t.raycastTarget = false;
            t.cornerA = new Vector2(0f, 1f);
            t.cornerB = new Vector2(1f, 1f);
            t.cornerC = new Vector2(0.5f, 0f);
            t.edgeSoftness = 6f;
        }
        return go.transform;
    }

    /// <summary>A star at a place of its parent.</summary>
    public static RectTransform Star(GameObject parent, string name, Vector2 position, float size, Color color, float tilt)
    {
        var go = new GameObject(name, parent);
        UIBuilder.Place(go, new Vector2(0.5f, 0.5f), position, new Vector2(size, size));
        var star = go.AddComponent<StarGraphic>();
        star.color = color;
        star.raycastTarget = false;
        go.transform.localEulerAngles = new Vector3(0, 0, tilt);
        return go.transform;
    }

    /// <summary>A round badge with a tick (correct), a cross (wrong) or a dash (missed), so the outcome does not rest on colour.</summary>
    public static RectTransform Badge(GameObject parent, string name, Color color, char mark, float size)
    {
        var badge = UIBuilder.CreatePanel(parent, name, color, 0f, shadow: false);
        badge.shape = ImageShape.Ellipse;
        badge.outlineWidth = Math.Max(3f, size * 0.06f);
        badge.outlineColor = Color.White;
        badge.shadowColor = new Color(0, 0, 0, 0.35f);
        badge.raycastTarget = false;
        UIBuilder.Place(badge.gameObject, new Vector2(1f, 1f), new Vector2(-size * 0.12f, -size * 0.12f), new Vector2(size, size));
        var k = size / 104f;
        switch (mark)
        {
            case 'v':
                Bar(badge.gameObject, new Vector2(-13, -4) * k, new Vector2(32, 13) * k, -45f);
                Bar(badge.gameObject, new Vector2(9, 3) * k, new Vector2(56, 13) * k, 50f);
                break;
            case 'x':
                Bar(badge.gameObject, Vector2.Zero, new Vector2(58, 14) * k, 45f);
                Bar(badge.gameObject, Vector2.Zero, new Vector2(58, 14) * k, -45f);
                break;
            default:
                Bar(badge.gameObject, Vector2.Zero, new Vector2(50, 14) * k, 0f);
                break;
        }
        badge.transform.localScale = Vector3.Zero;
        return badge.transform;
    }

    /// <summary>A thick rounded frame stretched over its parent, scaled to 0 until marked.</summary>
    public static RectTransform Frame(GameObject parent, string name, Color color, float radius, float width)
    {
        var frame = UIBuilder.CreatePanel(parent, name, color, radius, shadow: false);
        frame.fillCenter = false;
        frame.outlineWidth = width;
        frame.outlineColor = color;
        frame.raycastTarget = false;
        frame.transform.Stretch();
        frame.transform.localScale = Vector3.Zero;
        return frame.transform;
    }

    /// <summary>A label for numbers: never shaped as Arabic, aligned like the text around it.</summary>
    public static Text Number(GameObject parent, string name, float fontSize, Color color, Vector2 anchor, Vector2 position, Vector2 size,
        TextAlignment alignment = TextAlignment.Center, bool bold = true)
    {
        var label = Art.Label(parent, name, "", fontSize, color, anchor, position, size, alignment, bold);
        label.isRightToLeftText = false;
        label.wrap = false;
        label.autoSize = true;
        label.minFontSize = 36f;
        return label;
    }

    /// <summary>A label for words in the current language, shrinking (to 36) rather than overflowing.</summary>
    public static Text Words(GameObject parent, string name, string text, float fontSize, Color color, Vector2 anchor, Vector2 position, Vector2 size,
        TextAlignment alignment = TextAlignment.Center, bool bold = false)
    {
        var label = Art.Label(parent, name, text, fontSize, color, anchor, position, size, alignment, bold);
        label.wrap = false;
        label.autoSize = true;
        label.minFontSize = 36f;
        return label;
    }

    private static void Bar(GameObject parent, Vector2 position, Vector2 size, float angle)
    {
        var bar = UIBuilder.CreatePanel(parent, "Bar", Color.White, size.Y * 0.5f, shadow: false);
        bar.raycastTarget = false;
        UIBuilder.Place(bar.gameObject, new Vector2(0.5f, 0.5f), position, size);
        bar.transform.localEulerAngles = new Vector3(0, 0, angle);
    }
}
