/*
 * Builds the object tree of the panel under a given root, stores the parts that change in a
 * TopPlayersManager and returns that manager with its UI hidden. Build makes the card and its
 * buttons, calls Page for each place, then Arrow for each paging direction. Page puts its objects
 * into slot k of the manager's arrays, the index by which FillPage later writes that record. The
 * pages lie on top of one another, and the manager's Show fills them and leaves one active.
 */
using System.Numerics;
using Orvandel.SoundManagment;
using Vokar.Engine;
using Vokar.Engine.Text;
using Vokar.Engine.UI;

namespace Quillmaren.Games.Vokar;

/// <summary>The top-players panel over the main menu: one page per podium place, paging arrows, the full leaderboard and a close button.</summary>
public static class TopPlayersPanelBuilder
{
    /// <summary>
    /// Anchors are fractions of the parent with y = 1 at the top, so the negative y offsets used
    /// with this one lead down the card.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Middle = new(0.5f, 0.5f);

    public static TopPlayersManager Build(GameObject root, TopThreeManager topThree)
    {
        var panel = new GameObject("Top Players Panel", root);
        panel.transform.Stretch();
        var manager = panel.AddComponent<TopPlayersManager>();
        manager.topThreeManager = topThree;
        manager.sFXHandler = panel.AddComponent<SFXHandler>();
        manager.color = ScreenKit.Night;

        var ui = new GameObject("UI", panel);
        ui.transform.Stretch();
        // The manager sits on the parent of this object, so hiding the UI leaves the manager's own
        // object active.
        manager.uI = ui;
        var card = ScreenKit.CardAt(ui, "Card", Middle, new Vector2(0, 40), new Vector2(980, 1380)).gameObject;
        ScreenKit.Label(card, "Title", "top_players_title", 84, Top, new Vector2(0, -100), new Vector2(600, 110), TextAlignment.Center, Color.White, bold: true);
        var close = UIBuilder.CreateButton(card, "Close", "×", ScreenKit.Indigo, Color.White, 72);
        // The close button sits where the other panels of the language have theirs: top left in Arabic.
        var rtl = GameTexts.IsRightToLeft();
        // Anchor and offset flip together, 0 with +100 or 1 with -100, so the offset points into
        // the card on either side.
        UIBuilder.Place(close.gameObject, new Vector2(rtl ? 0f : 1f, 1f), new Vector2(rtl ? 100 : -100, -100), new Vector2(130, 130));
        close.onClick.AddListener(manager.PlayClickSFX);
        close.onClick.AddListener(manager.CloseClicked);

        for (var k = 0; k < 3; k++) Page(card, manager, k);

        // The places read like the podium behind the panel, which Arabic mirrors: there the next place is
        // to the left. "Left" and "Right" name the arrows' roles (previous, next) in both languages.
        manager.arrowLeft = Arrow(card, "Left", rtl ? 1 : -1, manager, manager.Previous);
        // In Arabic this arrow gets side -1: it stands at the left edge, shows ◀ and still calls
        // Next. UpdatePages hides arrows by role, so the last page hides this one in both
        // languages.
        manager.arrowRight = Arrow(card, "Right", rtl ? -1 : 1, manager, manager.Next);

        var all = ScreenKit.Button(card, "Full Leaderboard", "top_players_show_all", new Vector2(0.5f, 0f), new Vector2(0, 130), new Vector2(640, 150),
            manager.ShowLeaderboards);
        all.onClick.AddListener(manager.PlayClickSFX);
        // The manager's Awake can hide only a UI already assigned, and uI is set after
        // AddComponent, so the panel is hidden here explicitly.
        ui.SetActive(false);
        return manager;
    }

    private static void Page(GameObject card, TopPlayersManager manager, int k)
    {
        var page = new GameObject($"Player {k + 1}", card);
        page.transform.Stretch();
        manager.players[k] = page;

        var place = ScreenKit.Label(page, "Place", "", 56, Top, new Vector2(0, -230), new Vector2(700, 80), TextAlignment.Center, k == 0 ? ScreenKit.Sunflower : ScreenKit.Soft, bold: true);
        // FillPage never writes this text, so the number is set here: k = 0 gives place 1.
        place.text = string.Format(GameTexts.Get("top_players_place"), k + 1);

        var (_, mask, avatar) = ScreenKit.AvatarCircle(page, k == 0 ? ScreenKit.Sunflower : ScreenKit.Indigo, ScreenKit.CardDeep, Top,
            new Vector2(0, -520), 420, 15);
        // FillPage turns the mask off when the record has no avatar.
        manager.masksAvatar[k] = mask;
        manager.imagesAvatar[k] = avatar;

        var flagCard = UIBuilder.CreatePanel(page, "Flag", ScreenKit.CardDeep, 16f);
        flagCard.raycastTarget = false;
        UIBuilder.Place(flagCard.gameObject, Top, new Vector2(150, -690), new Vector2(150, 104));
        var flagGo = new GameObject("Picture", flagCard.gameObject);
        UIBuilder.Place(flagGo, Middle, Vector2.Zero, new Vector2(126, 84));
        var flag = flagGo.AddComponent<Image>();
        // Flags of other proportions than 126 by 84 are fitted, not stretched.
        flag.preserveAspect = true;
        flag.raycastTarget = false;
        manager.imagesFlags[k] = flag;

        var nameBox = new GameObject("Name", page);
        UIBuilder.Place(nameBox, Top, new Vector2(0, -820), new Vector2(860, 110));
        // The name is player data that FillPage sets through SetDataText, not a translated text.
        var name = ScreenKit.Fill(nameBox, "Text", 80, TextAlignment.Center, Color.White, bold: true, followLanguage: false);
        name.wrap = false;
        manager.textsName[k] = name;

        var scoreBox = new GameObject("Score", page);
        UIBuilder.Place(scoreBox, Top, new Vector2(0, -940), new Vector2(860, 80));
        manager.textsScore[k] = ScreenKit.Fill(scoreBox, "Text", 60, TextAlignment.Center, ScreenKit.Lime, bold: true);

        var sinceBox = new GameObject("Since", page);
        UIBuilder.Place(sinceBox, Top, new Vector2(0, -1030), new Vector2(860, 70));
        manager.textsSince[k] = ScreenKit.Fill(sinceBox, "Text", 46, TextAlignment.Center, ScreenKit.Soft);
    }

    /// <summary>
    /// Side must be -1 or 1, as it picks the glyph and the edge and also scales the offset: -1
    /// gives anchor 0 and x +110, 1 gives anchor 1 and x -110.
    /// </summary>
    private static GameObject Arrow(GameObject card, string name, int side, TopPlayersManager manager, Action onClick)
    {
        var button = UIBuilder.CreateButton(card, name, side < 0 ? "◀" : "▶", ScreenKit.Indigo, ScreenKit.Sunflower, 56);
        UIBuilder.Place(button.gameObject, new Vector2(side < 0 ? 0f : 1f, 1f), new Vector2(side * -110, -520), new Vector2(140, 140));
        button.onClick.AddListener(manager.PlayClickSFX);
        button.onClick.AddListener(onClick);
        return button.gameObject;
    }
}
