using System.Numerics;
using Orvandel.RtlTextLocalization;
using Vokar.Engine;
using Vokar.Engine.Text;
using Vokar.Engine.UI;
using Text = Vokar.Engine.UI.Text;

namespace Quillmaren.Games.Vokar;

/// <summary>Lays out the loading overlay: a full-screen night-blue cover with a caption, a step bar and a sliding bar.</summary>
public static class LoadingOverlayBuilder
{
    public static readonly Color Cover = Color.Hex("#1B1F4B");
    public static readonly Color Track = Color.Hex("#2F3578");
    public static readonly Color Accent = Color.Hex("#FFC83D");

    /// <summary>Builds the overlay under <paramref name="parent"/> (stretched over it) and returns its manager, hidden.</summary>
    /// <remarks>
    /// <paramref name="captionKey"/> names the caption's text in the manager's text set (none: no caption).
    /// Without <paramref name="coverScreen"/> the screen below stays visible and the caption and bars sit low
    /// on it (the splash screen's picture stays in view).
    /// </remarks>
    public static LoadingManager Build(GameObject parent, string? captionKey = null, bool coverScreen = true)
    {
        var root = new GameObject("Loading", parent);
        root.transform.Stretch();
        var ui = new GameObject("UI", root);
        ui.transform.Stretch();
        var cover = ui.AddComponent<Image>();
        cover.color = coverScreen ? Cover : Cover.WithAlpha(0f);
        var anchor = coverScreen ? new Vector2(0.5f, 0.5f) : new Vector2(0.5f, 0f);
        var barY = coverScreen ? -40f : 520f;

        var captionGo = new GameObject("Caption", ui);
        UIBuilder.Place(captionGo, anchor, new Vector2(0, barY + 160), new Vector2(900, 120));
        var label = captionGo.AddComponent<Text>();
        if (captionKey != null) captionGo.AddComponent(new LocalizedTextByKey { key = captionKey });
        label.fontSize = 56;
        label.bold = true;
        label.color = Color.White;
        label.isRightToLeftText = true;
        label.raycastTarget = false;

        var progress = new GameObject("Progress", ui);
        UIBuilder.Place(progress, anchor, new Vector2(0, barY), new Vector2(760, 48));
        var track = UIBuilder.CreatePanel(progress, "Track", Track, 24f, shadow: false);
        track.transform.Stretch();
        var fill = UIBuilder.CreatePanel(progress, "Fill", Accent, 24f, shadow: false);
        fill.transform.Stretch();
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 0f;

        // The sliding bar runs across a full-width strip and disappears past either edge.
        var loop = new GameObject("Loop", ui);
        UIBuilder.Place(loop, anchor, new Vector2(0, barY), new Vector2(1080, 24));
        var strip = loop.AddComponent<Image>();
        strip.color = Track;
        loop.AddComponent<RectMask>();
        var bar = UIBuilder.CreatePanel(loop, "Bar", Accent, 12f, shadow: false);
        UIBuilder.Place(bar.gameObject, new Vector2(0.5f, 0.5f), new Vector2(-LoadingManager.LoopTravel, 0), new Vector2(900, 24));

        var manager = root.AddComponent(new LoadingManager
        {
            uI = ui,
            color = Cover,
            panelProgress = progress,
            imagesProgressBar = fill,
            panelLoop = loop,
            transLoopBar = bar.transform,
        });
        ui.SetActive(false);
        return manager;
    }
}
