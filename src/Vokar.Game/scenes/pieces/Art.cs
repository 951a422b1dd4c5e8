using System.Numerics;
using Orvandel.Localization;
using Vokar.Engine;
using Vokar.Engine.Imaging;
using Vokar.Engine.Text;
using Vokar.Engine.UI;

namespace Quillmaren.Games.Vokar;

/// <summary>The house palette and small drawing helpers the store, the rewards panel and the house ads share.</summary>
public static class Art
{
    // The screens' palette (ScreenKit) with the few shades only these pieces use.
    public static readonly Color Night = ScreenKit.Night;
    public static readonly Color Indigo = ScreenKit.Indigo;
    public static readonly Color Card = ScreenKit.Card;
    public static readonly Color CardLight = Color.Hex("#4A519E");
    public static readonly Color Sunflower = ScreenKit.Sunflower;
    public static readonly Color Lime = ScreenKit.Lime;
    public static readonly Color Green = Color.Hex("#3DDC84");
    public static readonly Color Coral = Color.Hex("#FF5A5F");
    public static readonly Color Muted = Color.Hex("#B8BCE8");

    private static readonly Dictionary<string, Sprite?> pictures = new(StringComparer.Ordinal);

    /// <summary>Whether the screens are laid out right to left now (the current language is Arabic).</summary>
    public static bool RightToLeft => LocalizationManager.Instance?.IsRightToLeft() ?? false;

    /// <summary>The text of a key in the current language with the default-language fallback, or the key itself.</summary>
    public static string Text(string key) => LocalizationManager.Instance?.GetText(key, true) ?? key;

    /// <summary>An emoji picture of the shipped set by file name (without ".png"); null, logged once, when it cannot be read.</summary>
    public static Sprite? Picture(string name)
    {
        lock (pictures)
        {
            if (pictures.TryGetValue(name, out var known)) return known;
            var sprite = GameIcons.Load(name);
            pictures[name] = sprite;
            return sprite;
        }
    }

    /// <summary>A rounded card at a fixed size from an anchor point of its parent.</summary>
    public static Image Panel(GameObject parent, string name, Color color, Vector2 anchor, Vector2 position, Vector2 size, float radius = 32f,
        bool shadow = true)
    {
        var image = UIBuilder.CreatePanel(parent, name, color, radius, shadow);
        UIBuilder.Place(image.gameObject, anchor, position, size);
        return image;
    }

    /// <summary>A picture at a fixed size (keeping its aspect), not a raycast target.</summary>
    public static Image Icon(GameObject parent, string name, string picture, Vector2 anchor, Vector2 position, float size) =>
        ScreenKit.Icon(parent, name, picture, anchor, position, size);

    /// <summary>A label in a fixed rectangle; right to left (and so shaped) when the language is.</summary>
    public static Text Label(GameObject parent, string name, string text, float fontSize, Color color, Vector2 anchor, Vector2 position,
        Vector2 size, TextAlignment alignment = TextAlignment.Center, bool bold = false)
    {
        var label = UIBuilder.CreateLabel(parent, name, text, fontSize, color, alignment);
        UIBuilder.Place(label.gameObject, anchor, position, size);
        label.bold = bold;
        label.isRightToLeftText = RightToLeft;
        if (label.isRightToLeftText) label.lineSpacing = 1.15f;
        return label;
    }

    /// <summary>The alignment that reads from the start of a line in the current direction.</summary>
    public static TextAlignment Start => RightToLeft ? TextAlignment.Right : TextAlignment.Left;

    /// <summary>Mirrors an x offset from the centre when laying out right to left.</summary>
    public static float X(float x) => RightToLeft ? -x : x;

    /// <summary>Mirrors a horizontal anchor when laying out right to left.</summary>
    public static Vector2 Anchor(float x, float y) => new(RightToLeft ? 1f - x : x, y);

    /// <summary>A rounded button with a label, wired to an action.</summary>
    public static Button Button(GameObject parent, string name, string label, Color color, Color labelColor, Vector2 anchor, Vector2 position,
        Vector2 size, System.Action onClick, float fontSize = 48f)
    {
        var button = UIBuilder.CreateButton(parent, name, label, color, labelColor, fontSize);
        UIBuilder.Place(button.gameObject, anchor, position, size);
        // The caption is found even when the button is built under an inactive parent.
        var text = button.gameObject.GetComponentInChildren<Text>(includeInactive: true);
        if (text != null)
        {
            text.bold = true;
            text.isRightToLeftText = RightToLeft;
        }
        button.onClick.AddListener(onClick);
        return button;
    }
}
