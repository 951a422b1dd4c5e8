using System.Numerics;
using Orvandel.Transitions;
using Vokar.Engine;
using Vokar.Engine.Imaging;
using Vokar.Engine.Text;
using Vokar.Engine.UI;

namespace Quillmaren.Games.Vokar;

/// <summary>The shared pieces the screen builders lay out with: the palette, the screen root, cards, labels, buttons, icons.</summary>
public static class ScreenKit
{
    public static readonly Color Night = Color.Hex("#1B1F4B");
    public static readonly Color Indigo = Color.Hex("#2A2F6B");
    public static readonly Color Card = Color.Hex("#363C82");
    public static readonly Color CardDeep = Color.Hex("#232861");
    public static readonly Color Sunflower = Color.Hex("#FFC83D");
    public static readonly Color Lime = Color.Hex("#CFFB66");
    public static readonly Color Soft = Color.Hex("#C9CCF2");
    public static readonly Color Disabled = Color.Hex("#4A4F86");

    /// <summary>Kept free at the bottom of every screen the banner ad can show over (its strip and a margin).</summary>
    public const float BannerSpace = HouseAdArt.BannerHeight + 10f;

    /// <summary>
    /// The scene's UI input dispatcher, transition manager and a full-canvas root on the night background.
    /// Returns the root; the screen's content goes in <paramref name="content"/> (the object screens show and hide).
    /// </summary>
    public static GameObject Root(Scene scene, string name, out GameObject content)
    {
        var events = UIBuilder.CreateEventSystem(scene);
        var transitions = scene.CreateObject("Transitions").AddComponent<TransitionManager>();
        transitions.eventSystem = events;
        transitions.materialTransition = new Material(TransitionManager.DefaultShader);
        transitions.materialTransition.SetColor(TransitionManager.ColorProperty, Night);
        var root = scene.CreateObject(name);
        root.transform.Stretch();
        var background = UIBuilder.CreatePanel(root, "Background", Night, 0f, shadow: false);
        background.transform.Stretch();
        background.raycastTarget = false;
        var glow = UIBuilder.CreatePanel(root, "Glow", Indigo, 0f, shadow: false);
        glow.shape = ImageShape.Ellipse;
        glow.raycastTarget = false;
        UIBuilder.Place(glow.gameObject, new Vector2(0.5f, 1f), new Vector2(0, -220), new Vector2(1800, 1300));
        content = new GameObject("UI", root);
        Column(content, scene.runtime.options.canvasSize.X);
        return root;
    }

    /// <summary>
    /// Stretches an object over its parent's height in a centred column of the reference width: on a canvas
    /// widened for a landscape window the screen's content stays together in the middle while its background
    /// fills the width.
    /// </summary>
    public static void Column(GameObject content, float width)
    {
        var t = content.transform;
        t.anchorMin = new Vector2(0.5f, 0f);
        t.anchorMax = new Vector2(0.5f, 1f);
        t.pivot = new Vector2(0.5f, 0.5f);
        t.anchoredPosition = Vector2.Zero;
        t.sizeDelta = new Vector2(width, 0f);
    }

    /// <summary>A rounded card at a place of its parent.</summary>
    public static Image CardAt(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null)
    {
        var card = UIBuilder.CreatePanel(parent, name, color ?? Card, 32f);
        UIBuilder.Place(card.gameObject, anchor, position, size);
        card.raycastTarget = false;
        return card;
    }

    /// <summary>A label in a rectangle of its parent; with a key it shows that text in the current language.</summary>
    public static Text Label(GameObject parent, string name, string key, float fontSize, Vector2 anchor, Vector2 position, Vector2 size,
        TextAlignment alignment = TextAlignment.Center, Color? color = null, bool bold = false)
    {
        var go = new GameObject(name, parent);
        UIBuilder.Place(go, anchor, position, size);
        var text = go.AddComponent<Text>();
        text.fontSize = fontSize;
        text.minFontSize = 36f;
        text.autoSize = true;
        text.color = color ?? Color.White;
        text.alignment = alignment;
        text.bold = bold;
        text.raycastTarget = false;
        text.text = key;
        go.AddComponent<LocalizedLabel>().key = key;
        return text;
    }

    /// <summary>A label filling its parent (minus a margin) whose text the screen sets.</summary>
    public static Text Fill(GameObject parent, string name, float fontSize, TextAlignment alignment, Color? color = null, float margin = 0f, bool bold = false,
        bool followLanguage = true)
    {
        var label = UIBuilder.CreateLabel(parent, name, "", fontSize, color ?? Color.White, alignment);
        label.transform.offsetMin = new Vector2(margin, 0);
        label.transform.offsetMax = new Vector2(-margin, 0);
        label.autoSize = true;
        label.minFontSize = 36f;
        label.bold = bold;
        if (followLanguage) label.gameObject.AddComponent<LocalizedLabel>();
        return label;
    }

    /// <summary>A button with a localized caption; sunflower for the primary action, a card tint otherwise.</summary>
    public static Button Button(GameObject parent, string name, string key, Vector2 anchor, Vector2 position, Vector2 size, Action onClick,
        bool primary = true, float fontSize = 52f)
    {
        var button = UIBuilder.CreateButton(parent, name, key, primary ? Sunflower : Indigo, primary ? Night : Color.White, fontSize);
        UIBuilder.Place(button.gameObject, anchor, position, size);
        var caption = button.transform.GetChild(0).gameObject;
        var text = caption.GetComponent<Text>()!;
        text.bold = primary;
        text.wrap = false;
        text.autoSize = true;
        text.minFontSize = 36f;
        caption.transform.offsetMin = new Vector2(24, 0);
        caption.transform.offsetMax = new Vector2(-24, 0);
        caption.AddComponent<LocalizedLabel>().key = key;
        button.onClick.AddListener(onClick);
        return button;
    }

    /// <summary>A square icon button drawing a picture of the shipped set.</summary>
    public static Button IconButton(GameObject parent, string name, string picture, Vector2 anchor, Vector2 position, float size, Action onClick)
    {
        var panel = UIBuilder.CreatePanel(parent, name, Indigo, 32f);
        UIBuilder.Place(panel.gameObject, anchor, position, new Vector2(size, size));
        var button = panel.gameObject.AddComponent<Button>();
        button.targetGraphic = panel;
        Icon(panel.gameObject, "Icon", picture, new Vector2(0.5f, 0.5f), Vector2.Zero, size * 0.62f);
        button.onClick.AddListener(onClick);
        return button;
    }

    /// <summary>
    /// A round avatar named "Avatar": a ring, a fox placeholder, and a masked picture ("Inner/Mask") that the
    /// screen shows once the player's avatar has loaded.
    /// </summary>
    public static (Image frame, GameObject mask, Image avatar) AvatarCircle(GameObject parent, Color ring, Color inside, Vector2 anchor,
        Vector2 position, float size, float ringWidth)
    {
        var frame = UIBuilder.CreatePanel(parent, "Avatar", ring, size / 2f);
        frame.shape = ImageShape.Ellipse;
        frame.raycastTarget = false;
        UIBuilder.Place(frame.gameObject, anchor, position, new Vector2(size, size));
        var innerSize = size - 2f * ringWidth;
        var inner = UIBuilder.CreatePanel(frame.gameObject, "Inner", inside, innerSize / 2f, shadow: false);
        inner.shape = ImageShape.Ellipse;
        inner.raycastTarget = false;
        UIBuilder.Place(inner.gameObject, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(innerSize, innerSize));
        Icon(inner.gameObject, "Placeholder", "fox-face", new Vector2(0.5f, 0.5f), Vector2.Zero, MathF.Round(innerSize * 2f / 3f));
        var mask = new GameObject("Mask", inner.gameObject);
        mask.transform.Stretch();
        var avatar = mask.AddComponent<Image>();
        avatar.shape = ImageShape.Ellipse;
        avatar.preserveAspect = true;
        avatar.raycastTarget = false;
        mask.SetActive(false);
        return (frame, mask, avatar);
    }

    /// <summary>A picture of the shipped set at a place of its parent (plain when the picture is missing).</summary>
    public static Image Icon(GameObject parent, string name, string picture, Vector2 anchor, Vector2 position, float size)
    {
        var go = new GameObject(name, parent);
        UIBuilder.Place(go, anchor, position, new Vector2(size, size));
        var image = go.AddComponent<Image>();
        image.sprite = Picture(picture);
        image.preserveAspect = true;
        image.raycastTarget = false;
        if (image.sprite == null) image.color = Color.Clear;
        return image;
    }

    /// <summary>A picture of assets/pictures by file name (loaded once), or null (logged).</summary>
    public static Sprite? Picture(string name) => string.IsNullOrEmpty(name) ? null : Art.Picture(name);

    /// <summary>The sprite sheet of rich-text labels: picture 1 is the coin.</summary>
    public static TextSpriteSheet? CoinSheet()
    {
        var coin = Picture("coin");
        if (coin == null) return null;
        return new TextSpriteSheet(coin.texture!, new[] { coin.rect, coin.rect });
    }

    /// <summary>Switches a control on only once the scene it leads to exists.</summary>
    public static void EnableWhenPresent(Selectable control, string scene, List<KeyValuePair<Selectable, string>> list) =>
        list.Add(new KeyValuePair<Selectable, string>(control, scene));
}
