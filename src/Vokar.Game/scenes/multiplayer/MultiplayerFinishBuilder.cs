/*
 * Builds the online result screen as an object tree and hands back the
 * GameFinishMultiplayerManager that drives it. Build creates the manager first, so that button
 * handlers can capture it, fills its fields as the parts are made, and attaches it to the root at
 * the very end. Row makes the category tiles, two to a row on the same spot, and Avatar makes the
 * two round portraits; both leave their changing part hidden. Switch, Rematch and Menu on the
 * manager do the work behind the buttons.
 */
using System.Numerics;
using Orvandel.SoundManagment;
using Vokar.Engine;
using Vokar.Engine.Text;
using Vokar.Engine.UI;

namespace Quillmaren.Games.Vokar;

/// <summary>
/// Lays out the online finish panel: the result title; a card with the avatar of the side shown, its caption
/// and total, the time played and the switch control (the other side's avatar); one row per category with
/// the pick of the side shown as a result tile; the rematch line; the rematch and menu buttons; the rewards popup.
/// </summary>
public static class MultiplayerFinishBuilder
{
    private const float RowHeight = 170f;
    private const float TileSize = 140f;
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Middle = new(0.5f, 0.5f);

    public static GameFinishMultiplayerManager Build(GameObject parent, SFXHandler sfx)
    {
        var root = new GameObject("Finish", parent);
        root.transform.Stretch();
        var ui = FinishArt.Cover(root, "UI");
        var m = new GameFinishMultiplayerManager { uI = ui, color = ScreenKit.Night };

        var head = new GameObject("Head", ui);
        UIBuilder.Place(head, Top, new Vector2(0f, -130f), new Vector2(900f, 130f));
        Art.Icon(head, "Icon", "trophy", Middle, new Vector2(Art.X(-300f), 0f), 110f);
        m.textTitle = FinishArt.Words(head, "Title", "", 92f, Color.White, Middle, new Vector2(Art.X(60f), 0f), new Vector2(620f, 130f),
            TextAlignment.Center, bold: true);

        // The side shown: its avatar, caption and total; the switch control carries the other side's avatar.
        var card = Art.Panel(ui, "Score Card", Art.Card, Top, new Vector2(0f, -400f), new Vector2(1000f, 320f), 32f).gameObject;
        m.imageCurrentAvatar = Avatar(card, "Avatar", new Vector2(Art.X(-360f), 0f), 220f, out var currentMask);
        m.maskCurrentAvatar = currentMask;
        m.textPlayerTitle = FinishArt.Words(card, "Caption", "", 44f, Art.Muted, Middle, new Vector2(Art.X(20f), 85f), new Vector2(470f, 120f), Art.Start);
        m.textPlayerTitle.wrap = true;
        m.textScore = FinishArt.Number(card, "Score", 96f, Art.Lime, Middle, new Vector2(Art.X(20f), -40f), new Vector2(470f, 120f), Art.Start);
        var time = new GameObject("Time", card);
        UIBuilder.Place(time, Middle, new Vector2(Art.X(20f), -120f), new Vector2(470f, 64f));
        Art.Icon(time, "Icon", "mantelpiece-clock", Art.Anchor(0f, 0.5f), new Vector2(Art.X(28f), 0f), 52f);
        m.textTime = FinishArt.Number(time, "Text", 44f, Art.Muted, Middle, new Vector2(Art.X(40f), 0f), new Vector2(380f, 64f), Art.Start, false);
        var switchPanel = Art.Panel(card, "Switch", ScreenKit.Indigo, Middle, new Vector2(Art.X(375f), 0f), new Vector2(190f, 250f), 32f);
        var switchButton = switchPanel.gameObject.AddComponent<Button>();
        switchButton.targetGraphic = switchPanel;
        switchButton.onClick.AddListener(() =>
        {
            sfx.Play("click");
            m.Switch();
        });
        m.imageSwitchAvatar = Avatar(switchPanel.gameObject, "Avatar", new Vector2(0f, 30f), 130f, out var switchMask);
        m.maskSwitchAvatar = switchMask;
        FinishArt.Words(switchPanel.gameObject, "Arrows", "⇄", 56f, ScreenKit.Sunflower, new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(170f, 60f));

        // One row per category, the same place for either side (only one side's tiles show at a time).
        var rows = Art.Panel(ui, "Categories", Art.Card, Top, new Vector2(0f, -600f), new Vector2(1000f, 5 * RowHeight + 30f), 32f);
        // With the pivot on the top edge, -600 places the top of the panel, and its 5 * 170 + 30 =
        // 880 units run downwards from there.
        rows.transform.pivot = new Vector2(0.5f, 1f);
        // Both arrays share the index of BoardBuilder.CategoryKeys, so entry i is the same
        // category for either side. The 5 here, in the loop and in the panel height have to change
        // together.
        m.choiceStatsPlayer = new ChoiceStatsManager[5];
        m.choiceStatsOpponent = new ChoiceStatsManager[5];
        for (var i = 0; i < 5; i++)
        {
            // Row centres step down by 170 from a margin of 15: i = 0 gives -15 - 85 = -100 and i
            // = 4 gives -780. At 160 tall the last row ends at -860, inside the 880 panel.
            var row = Art.Panel(rows.gameObject, "Row" + i, i % 2 == 0 ? FinishArt.RowTint : Color.Clear, Top,
                new Vector2(0f, -15f - RowHeight * (i + 0.5f)), new Vector2(960f, RowHeight - 10f), 24f, false);
            FinishArt.Words(row.gameObject, "Category", Art.Text(BoardBuilder.CategoryKeys[i]), 44f, Color.White, Middle,
                new Vector2(Art.X(-340f), 0f), new Vector2(240f, 90f), Art.Start, bold: true);
            m.choiceStatsPlayer[i] = Row(row.gameObject, "Player", m);
            m.choiceStatsOpponent[i] = Row(row.gameObject, "Opponent", m);
        }

        var rematch = root.AddComponent<RematchManager>();
        rematch.textStatus = FinishArt.Words(ui, "Rematch Status", "", 42f, ScreenKit.Lime, new Vector2(0.5f, 0f),
            new Vector2(0f, GameplaySinglePlayerScene.BannerSpace + 220f), new Vector2(960f, 70f));
        // Shared by both buttons: centres 235 either side of the middle and a width of 440 leave
        // 30 between them, and Art.X swaps their sides in right-to-left layouts.
        var size = new Vector2(440f, 150f);
        // Measured from BannerSpace, so buttons and status line move up together if that space
        // grows. The buttons reach 170 above it and the status line starts at 185.
        var y = GameplaySinglePlayerScene.BannerSpace + 95f;
        var again = Art.Button(ui, "Rematch", Art.Text("rematch_button"), Art.Sunflower, Art.Night, new Vector2(0.5f, 0f), new Vector2(Art.X(235f), y), size,
            () =>
            {
                sfx.Play("click");
                m.Rematch();
            }, 52f);
        rematch.rematchButton = again;
        // Inside this namespace a bare Vokar would resolve to Quillmaren.Games.Vokar, hence the
        // global:: prefix.
        rematch.textRematchButton = again.gameObject.GetComponentInChildren<global::Vokar.Engine.UI.Text>(includeInactive: true);
        var menu = Art.Button(ui, "Menu", Art.Text("button_menu"), Art.CardLight, Color.White, new Vector2(0.5f, 0f), new Vector2(Art.X(-235f), y), size,
            () =>
            {
                sfx.Play("click");
                m.Menu();
            }, 52f);
        foreach (var b in new[] { again, menu }) ((Image)b.targetGraphic!).cornerRadius = 75f;
        m.rematchManager = rematch;
        rematch.menuButton = menu.transform;

        // Looks only at the scene's root objects themselves, not their children; events is null
        // when none has an EventSystem.
        var events = root.scene.rootObjects.Select(o => o.GetComponent<EventSystem>()).FirstOrDefault(e => e != null);
        m.rewardsManager = RewardsPanelArt.Build(root, events, sfx);
        m.rewardsManager.uI?.SetActive(false);
        return root.AddComponent(m);
    }

    // The pick as a tile with its word and points, beside the category's name.
    private static ChoiceStatsManager Row(GameObject row, string side, GameFinishMultiplayerManager m)
    {
        // One holder per side groups tile, word and points, so switching tile.uI shows or hides
        // the whole pick at once.
        var holder = new GameObject(side, row);
        holder.transform.Stretch();
        var tile = ResultsPanelBuilder.Tile(holder, "Pick", new Vector2(Art.X(-90f), 0f), TileSize, false);
        // Room for "nothing picked" on two lines before the points.
        tile.textTitle = FinishArt.Words(holder, "Title", "", 44f, Color.White, Middle, new Vector2(Art.X(150f), 0f), new Vector2(290f, 130f), Art.Start,
            bold: true);
        tile.textTitle.wrap = true;
        // Across the 960 row the parts stay apart: tile -160 to -20, word 5 to 295, points 345 to
        // 475, with the row's edge at 480.
        tile.textScore = FinishArt.Number(holder, "Points", 60f, Art.Lime, Middle, new Vector2(Art.X(410f), 0f), new Vector2(130f, 100f));
        tile.uI = holder;
        holder.SetActive(false);
        return tile;
    }

    /// <summary>
    /// Draws a fixed frame with a faint placeholder and, over it, a picture that starts switched
    /// off. Callers need both results: the returned image to set the picture on, and mask, the
    /// object holding it, to make it appear over the placeholder.
    /// </summary>
    private static Image Avatar(GameObject parent, string name, Vector2 position, float size, out GameObject mask)
    {
        var frame = Art.Panel(parent, name, ScreenKit.CardDeep, Middle, position, new Vector2(size, size), size * 0.5f, false);
        frame.shape = ImageShape.Ellipse;
        frame.outlineWidth = 6f;
        frame.outlineColor = ScreenKit.Sunflower;
        frame.raycastTarget = false;
        Art.Icon(frame.gameObject, "Placeholder", "fox-face", Middle, Vector2.Zero, size * 0.62f).color = Color.White.WithAlpha(0.3f);
        mask = new GameObject("Mask", frame.gameObject);
        mask.transform.Stretch();
        // The inset of 10 on every side keeps the outline, 6 wide, visible around the picture: a
        // 220 frame leaves 200 for it.
        mask.transform.offsetMin = new Vector2(10, 10);
        mask.transform.offsetMax = new Vector2(-10, -10);
        var image = mask.AddComponent<Image>();
        image.shape = ImageShape.Ellipse;
        image.preserveAspect = true;
        image.raycastTarget = false;
        mask.SetActive(false);
        return image;
    }
}
