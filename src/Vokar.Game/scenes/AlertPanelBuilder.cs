using System.Numerics;
using Orvandel.SoundManagment;
using Vokar.Engine;
using Vokar.Engine.Text;
using Vokar.Engine.UI;
using Text = Vokar.Engine.UI.Text;

namespace Quillmaren.Games.Vokar;

/// <summary>Lays out a scene's alert panel: a dimmed backdrop, a rounded card with an icon badge, four texts and two buttons.</summary>
public static class AlertPanelBuilder
{
    public static readonly Color Backdrop = new(0.04f, 0.05f, 0.14f, 0.72f);
    public static readonly Color Card = Color.Hex("#2F3578");
    public static readonly Color Accent = Color.Hex("#FFC83D");
    public static readonly Color Ink = Color.Hex("#1B1F4B");
    public static readonly Color Highlight = Color.Hex("#CFFB66");

    public const float CardWidth = 900f;
    public const float CardHeight = 960f;

    /// <summary>Builds the panel under <paramref name="parent"/> (stretched over it) and returns its manager, hidden.</summary>
    public static AlertManager Build(GameObject parent)
    {
        var root = new GameObject("Alert", parent);
        root.transform.Stretch();
        var sfx = root.AddComponent<SFXHandler>();

        var ui = new GameObject("UI", root);
        ui.transform.Stretch();
        // The backdrop takes every tap, so the screen below cannot be used while the alert is up.
        var backdrop = ui.AddComponent<Image>();
        backdrop.color = Backdrop;

        var card = UIBuilder.CreatePanel(ui, "Card", Card, 32f);
        UIBuilder.Place(card.gameObject, new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(CardWidth, CardHeight));
        card.shadowColor = new Color(0, 0, 0, 0.55f);
        card.shadowOffset = new Vector2(0, -14);
        card.shadowBlur = 40f;
        card.outlineWidth = 3f;
        card.outlineColor = new Color(1, 1, 1, 0.12f);

        // The icon sits in a badge across the card's top edge; alerts without an icon just have no badge picture.
        var badge = UIBuilder.CreatePanel(card.gameObject, "Icon Badge", Color.Hex("#3A4192"), 0f);
        badge.shape = ImageShape.Ellipse;
        badge.outlineWidth = 6f;
        badge.outlineColor = Accent;
        UIBuilder.Place(badge.gameObject, new Vector2(0.5f, 1f), new Vector2(0, 0), new Vector2(220, 220));
        var iconGo = new GameObject("Icon", badge.gameObject);
        UIBuilder.Place(iconGo, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150, 150));
        var icon = iconGo.AddComponent<Image>();
        icon.preserveAspect = true;
        icon.raycastTarget = false;
        icon.enabled = false;
        // The badge goes with its icon, so an alert without one shows no empty ring.
        badge.gameObject.AddComponent(new EnabledMirror { source = icon, target = badge });

        // A long title shrinks a little to stay on one line rather than run into the subtitle.
        var title = Label(card.gameObject, "Title", 80, bold: true, Color.White, y: -150, height: 120);
        title.alignment = TextAlignment.Center;
        title.autoSize = true;
        title.minFontSize = 60;
        var subtitle = Label(card.gameObject, "Subtitle", 50, bold: false, Highlight, y: -290, height: 130);
        var desc = Label(card.gameObject, "Description", 46, bold: false, new Color(1, 1, 1, 0.9f), y: -450, height: 300);
        desc.lineSpacing = 1.15f;

        var action = UIBuilder.CreateButton(card.gameObject, "Action", "", Accent, Ink, 56f);
        UIBuilder.Place(action.gameObject, new Vector2(0.5f, 0f), new Vector2(0, 120), new Vector2(620, 150));
        var actionImage = action.GetComponent<Image>()!;
        actionImage.shadowColor = new Color(0, 0, 0, 0.35f);
        actionImage.cornerRadius = 75f;
        var actionLabel = action.gameObject.GetComponentInChildren<Text>()!;
        actionLabel.bold = true;
        actionLabel.isRightToLeftText = true;

        var close = UIBuilder.CreateButton(card.gameObject, "Close", "\u2715", Color.Hex("#FF5A5F"), Color.White, 60f);
        // Over the card's corner, clear of the centred texts.
        UIBuilder.Place(close.gameObject, new Vector2(1f, 1f), new Vector2(-10, -10), new Vector2(120, 120));
        var closeImage = close.GetComponent<Image>()!;
        closeImage.shape = ImageShape.Ellipse;

        var manager = root.AddComponent(new AlertManager
        {
            sFXHandler = sfx,
            uI = ui,
            imageIcon = icon,
            textTitle = title,
            textSubtitle = subtitle,
            textDesc = desc,
            textAction = actionLabel,
        });
        action.onClick.AddListener(manager.PlayClickSFX);
        action.onClick.AddListener(manager.ActionClicked);
        close.onClick.AddListener(manager.PlayClickSFX);
        close.onClick.AddListener(manager.CloseClicked);
        ui.SetActive(false);
        return manager;
    }

    // A right-to-left label across the card's inner width, its top edge <paramref name="y"/> below the card's top.
    private static Text Label(GameObject card, string name, float size, bool bold, Color color, float y, float height)
    {
        var go = new GameObject(name, card);
        UIBuilder.Place(go, new Vector2(0.5f, 1f), new Vector2(0, y), new Vector2(CardWidth - 140, height), new Vector2(0.5f, 1f));
        var label = go.AddComponent<Text>();
        label.fontSize = size;
        label.bold = bold;
        label.color = color;
        label.alignment = TextAlignment.Top;
        label.isRightToLeftText = true;
        label.raycastTarget = false;
        return label;
    }
}
