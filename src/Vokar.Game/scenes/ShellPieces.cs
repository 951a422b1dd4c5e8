/*
 * Builds two overlays, a modal alert and a loading display, as object trees under a parent the
 * caller supplies. Each builder makes a stretched holder that carries the behaviour component and
 * a separate "UI" child with the visuals, hands that child to the component as uI and returns the
 * component. Labelled and Track make the parts that repeat inside them. The alert's texts and icon
 * are left blank here and must be filled in before it is shown.
 */
using System.Numerics;
using Vokar.Engine;
using Vokar.Engine.Text;
using Vokar.Engine.UI;

namespace Quillmaren.Games.Vokar;

/// <summary>Builders of the overlays a screen carries: the modal alert panel and the loading overlay.</summary>
public static class ShellPieces
{
    /// <summary>A hidden modal alert over the whole canvas: icon, title, subtitle, description, action and close.</summary>
    public static BasicAlertPanel AlertPanel(GameObject parent)
    {
        var holder = new GameObject("Alert", parent);
        holder.transform.Stretch();
        // The component sits on the holder and not on "UI", so switching uI off hides the visuals
        // without deactivating the component itself.
        var alert = holder.AddComponent<BasicAlertPanel>();
        var ui = new GameObject("UI", holder);
        ui.transform.Stretch();
        var dim = UIBuilder.CreatePanel(ui, "Dim", new Color(0.04f, 0.05f, 0.14f, 0.78f), 0f, shadow: false);
        dim.transform.Stretch(); // catches every tap behind the panel
        var card = ScreenKit.CardAt(ui, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(920, 1060));
        var c = card.gameObject;
        var top = new Vector2(0.5f, 1f);
        alert.imageIcon = ScreenKit.Icon(c, "Icon", "", top, new Vector2(0, -130), 160);
        // No picture is named yet, so the image stays disabled; whoever assigns one must enable it
        // as well.
        alert.imageIcon.enabled = false;
        alert.textTitle = Labelled(c, "Title", 76, top, new Vector2(0, -290), new Vector2(820, 110), ScreenKit.Sunflower, true);
        alert.textSubtitle = Labelled(c, "Subtitle", 50, top, new Vector2(0, -400), new Vector2(820, 90), Color.White, true);
        alert.textDesc = Labelled(c, "Description", 44, top, new Vector2(0, -580), new Vector2(800, 250), ScreenKit.Soft, false);
        var action = UIBuilder.CreateButton(c, "Action", "", ScreenKit.Sunflower, ScreenKit.Night, 52);
        UIBuilder.Place(action.gameObject, new Vector2(0.5f, 0f), new Vector2(0, 230), new Vector2(640, 140));
        // Relies on CreateButton placing its text object as the first child. Anything else there
        // would leave textAction null and the next line would throw.
        alert.textAction = action.transform.GetChild(0).gameObject.GetComponent<Text>();
        alert.textAction!.bold = true;
        alert.textAction.gameObject.AddComponent<LocalizedLabel>();
        action.onClick.AddListener(alert.ActionClicked);
        var close = UIBuilder.CreateButton(c, "Close", "✕", ScreenKit.Indigo, Color.White, 60);
        UIBuilder.Place(close.gameObject, new Vector2(1f, 1f), new Vector2(-90, -90), new Vector2(130, 130));
        close.onClick.AddListener(alert.CloseClicked);
        alert.uI = ui;
        return alert;
    }

    private static Text Labelled(GameObject parent, string name, float size, Vector2 anchor, Vector2 position, Vector2 rect, Color color, bool bold)
    {
        var go = new GameObject(name, parent);
        UIBuilder.Place(go, anchor, position, rect);
        var text = go.AddComponent<Text>();
        text.fontSize = size;
        text.color = color;
        text.bold = bold;
        // The given size is the upper limit: long text shrinks, but not below 36, so a caller
        // should pass at least 36 (the smallest now is 44).
        text.autoSize = true;
        text.minFontSize = 36;
        text.raycastTarget = false;
        go.AddComponent<LocalizedLabel>();
        return text;
    }

    /// <summary>A hidden loading overlay: a counted bar and a sliding bar, both in a track near the bottom.</summary>
    public static BasicLoadingOverlay LoadingOverlay(GameObject parent)
    {
        var holder = new GameObject("Loading", parent);
        holder.transform.Stretch();
        var overlay = holder.AddComponent<BasicLoadingOverlay>();
        var ui = new GameObject("UI", holder);
        ui.transform.Stretch();
        overlay.uI = ui;

        // The returned face goes to the overlay as the panel, while the bar is parented to the
        // inner track so that it takes the track's size.
        overlay.panelProgress = Track(ui, "Progress", out var progressTrack);
        var bar = UIBuilder.CreatePanel(progressTrack, "Bar", ScreenKit.Sunflower, 24f, shadow: false);
        bar.transform.Stretch();
        bar.type = ImageType.Filled;
        bar.fillMethod = FillMethod.Horizontal;
        // Starts empty. The fill is a fraction of the 760-unit track, so 0.5 would cover 380
        // units.
        bar.fillAmount = 0f;
        bar.raycastTarget = false;
        overlay.imagesProgressBar = bar;

        overlay.panelLoop = Track(ui, "Loop", out var loopTrack);
        loopTrack.AddComponent<RectMask>();
        var slider = UIBuilder.CreatePanel(loopTrack, "Bar", ScreenKit.Sunflower, 24f, shadow: false);
        slider.raycastTarget = false;
        // Starts out of sight: the track reaches 380 units left of its centre, and a 320-wide bar
        // at -1350 lies wholly beyond that, where the mask cuts it off.
        UIBuilder.Place(slider.gameObject, new Vector2(0.5f, 0.5f), new Vector2(-1350, 0), new Vector2(320, 48));
        overlay.transLoopBar = slider.transform;

        // Parented to ui and not to either face, so the caption does not depend on which bar is
        // shown.
        ScreenKit.Label(ui, "Caption", "splash_loading", 44, new Vector2(0.5f, 0f), new Vector2(0, 420), new Vector2(900, 80),
            TextAlignment.Center, ScreenKit.Soft);
        return overlay;
    }

    /// <summary>
    /// Returns the full-size face and gives the visible track through the out parameter. Both bars
    /// use the same position, so their tracks lie exactly on top of each other.
    /// </summary>
    private static GameObject Track(GameObject parent, string name, out GameObject track)
    {
        var face = new GameObject(name, parent);
        face.transform.Stretch();
        var back = UIBuilder.CreatePanel(face, "Track", ScreenKit.CardDeep, 24f, shadow: false);
        back.raycastTarget = false;
        UIBuilder.Place(back.gameObject, new Vector2(0.5f, 0f), new Vector2(0, 320), new Vector2(760, 48));
        track = back.gameObject;
        return face;
    }
}
