/*
 * Builds the pop-up that tells the player something and offers one action. Build puts the
 * AlertManager on a host object and everything visible in a child panel, then fills the manager's
 * text, icon and panel fields from the parts it has made. The texts start empty, to be filled when
 * an alert is shown, and both buttons play a click before handing over to ActionClicked or
 * CloseClicked.
 */
using System.Numerics;
using Vokar.Engine;
using Vokar.Engine.Text;
using Vokar.Engine.UI;

namespace Quillmaren.Games.Vokar;

/// <summary>Builds a scene's alert panel: a dimmed backdrop, a card with icon, title, subtitle, description, an action and a close button.</summary>
public static class AlertPanelArt
{
    public static AlertManager Build(GameObject parent)
    {
        var host = new GameObject("Alert", parent);
        host.transform.Stretch();
        // Sits on the host rather than on the panel, so hiding uI does not switch off the
        // manager's own object.
        var alert = host.AddComponent<AlertManager>();
        var uI = new GameObject("Panel", host);
        uI.transform.Stretch();
        var dim = uI.AddComponent<Image>();
        dim.color = new Color(0.04f, 0.05f, 0.14f, 0.8f);
        var card = Art.Panel(uI, "Card", Art.Indigo, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900f, 900f), 40f);
        var icon = Art.Icon(card.gameObject, "Icon", "coin", new Vector2(0.5f, 1f), new Vector2(0f, -20f), 160f);
        // Only the component is off, so place and size stay ready; the coin is not drawn until the
        // icon is enabled.
        icon.enabled = false;
        alert.imageIcon = icon;
        alert.textTitle = Art.Label(card.gameObject, "Title", "", 72f, Art.Sunflower, new Vector2(0.5f, 1f), new Vector2(0f, -170f),
            new Vector2(820f, 110f), TextAlignment.Center, true);
        alert.textSubtitle = Art.Label(card.gameObject, "Subtitle", "", 48f, Color.White, new Vector2(0.5f, 1f), new Vector2(0f, -280f),
            new Vector2(820f, 90f));
        alert.textDesc = Art.Label(card.gameObject, "Desc", "", 44f, Art.Muted, new Vector2(0.5f, 0.5f), new Vector2(0f, -30f), new Vector2(800f, 260f));
        var action = Art.Button(card.gameObject, "Action", "", Art.Sunflower, Art.Night, new Vector2(0.5f, 0f), new Vector2(0f, 130f),
            new Vector2(600f, 150f), () =>
            {
                alert.PlayClickSFX();
                alert.ActionClicked();
            }, 52f);
        alert.textAction = action.gameObject.GetComponentInChildren<Text>();
        var close = Art.Button(card.gameObject, "Close", "×", Art.CardLight, Color.White, Art.Anchor(1f, 1f), new Vector2(Art.X(-20f), -20f),
            new Vector2(120f, 120f), () =>
            {
                alert.PlayClickSFX();
                alert.CloseClicked();
            }, 64f);
        ((Image)close.targetGraphic!).shape = ImageShape.Ellipse;
        alert.uI = uI;
        return alert;
    }
}
