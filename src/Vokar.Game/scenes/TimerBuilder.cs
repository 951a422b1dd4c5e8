using System.Numerics;
using Vokar.Engine;
using Vokar.Engine.UI;

namespace Quillmaren.Games.Vokar;

/// <summary>The turn timer's badge: a round card with a ring that empties as time runs out, the hourglass and mm:ss.</summary>
public static class TimerBuilder
{
    public static readonly Color Card = Color.Hex("#2A2F6B");
    public static readonly Color Track = Color.Hex("#3A4090");
    public static readonly Color Sunflower = Color.Hex("#FFC83D");
    public static readonly Color Coral = Color.Hex("#FF5A5F");

    /// <summary>Builds the badge (280 units across, centred in the parent; move it with its transform) and returns its timer.</summary>
    public static Timer Build(GameObject parent, float size = 280f)
    {
        var card = UIBuilder.CreatePanel(parent, "Timer", Card, 0f);
        card.shape = ImageShape.Ellipse;
        card.raycastTarget = false;
        UIBuilder.Place(card.gameObject, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size));
        var ringWidth = size * 0.075f;

        var track = Ring(card.gameObject, "Track", Track, ringWidth, size * 0.05f);
        track.type = ImageType.Simple;
        var fill = Ring(card.gameObject, "Fill", Sunflower, ringWidth, size * 0.05f);
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Radial360;
        fill.fillOrigin = 2;
        // Filled clockwise from the top, so the arc's end falls back towards twelve o'clock as time runs out.
        fill.fillClockwise = true;

        var icon = GameIcons.Create(card.gameObject, "Hourglass", "hourglass");
        UIBuilder.Place(icon.gameObject, new Vector2(0.5f, 0.5f), new Vector2(0, size * 0.19f), new Vector2(size * 0.3f, size * 0.3f));

        var label = UIBuilder.CreateLabel(card.gameObject, "Time", "00:00", size * 0.2f, Color.White);
        label.bold = true;
        UIBuilder.Place(label.gameObject, new Vector2(0.5f, 0.5f), new Vector2(0, -size * 0.11f), new Vector2(size * 0.8f, size * 0.3f));

        var timer = card.gameObject.AddComponent<Timer>();
        timer.textTimer = label;
        var ring = card.gameObject.AddComponent<TimerRing>();
        ring.timer = timer;
        ring.fill = fill;
        ring.normalColor = Sunflower;
        ring.warningColor = Coral;
        return timer;
    }

    private static Image Ring(GameObject parent, string name, Color color, float width, float inset)
    {
        var go = new GameObject(name, parent);
        go.transform.Stretch();
        go.transform.offsetMin = new Vector2(inset, inset);
        go.transform.offsetMax = new Vector2(-inset, -inset);
        var image = go.AddComponent<Image>();
        image.shape = ImageShape.Ellipse;
        image.fillCenter = false;
        image.outlineWidth = width;
        image.outlineColor = color;
        image.color = Color.White;
        image.raycastTarget = false;
        return image;
    }
}
