/*
 * Builds the main menu as a tree of objects in code and wires it to one MenuManager. Build creates
 * that manager first, then passes it through the section methods, which store the texts, images
 * and panels it works on in its fields and bind buttons to its methods. A single TopThreeManager
 * is shared by the menu and the top-players panel. Parts that wait for data start hidden: the
 * avatar mask, the flag image and the podium, whose place is held by a loading bar. Buttons that
 * lead to a scene which may be absent are also listed in menu.sceneControls.
 */
using System.Numerics;
using Orvandel.SoundManagment;
using Vokar.Engine;
using Vokar.Engine.Text;
using Vokar.Engine.UI;

namespace Quillmaren.Games.Vokar;

/// <summary>"Menu Main": the player card, the podium, the mode carousel with the solo entry, and the ways to the other screens.</summary>
public static class MenuMainScene
{
    /// <summary>
    /// Anchors are fractions of the parent with y = 1 at its upper edge, so offsets from Top are
    /// negative to go down.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Middle = new(0.5f, 0.5f);

    public static void Build(Scene scene)
    {
        AppManagers.CreateIfMissing(scene);
        var root = ScreenKit.Root(scene, "Menu Main", out var ui);
        root.AddComponent<SceneMusic>().track = "menu";
        // The manager has to exist before the sections run, since they write into its fields and
        // lists and take its methods as click handlers.
        var menu = root.AddComponent<MenuManager>();
        menu.uI = ui;
        menu.color = ScreenKit.Night;
        var topThree = root.AddComponent<TopThreeManager>();
        topThree.syncScoreOnFetch = true;
        topThree.syncRankOnFetch = true;
        menu.topThreeManager = topThree;

        // The three cards sit at fixed offsets from the top, not in a layout that flows: the
        // player card covers 70 to 310 below the edge, the podium card 340 to 770 and the modes
        // card 795 to 1355. Making one taller means moving those under it by hand.
        PlayerCard(ui, menu);
        Podium(ui, menu);
        Carousel(ui, menu);
        BottomRows(ui, menu);
        // Both panels get the root as parent, not the UI object, so hiding the menu's content does
        // not hide them along with it. They also need topThree, or the root, to be set up by now.
        menu.topPlayersManager = TopPlayersPanelBuilder.Build(root, topThree);
        menu.alertManager = AlertPanelBuilder.Build(root);
    }

    /// <summary>
    /// Measured from the left of the 1000-wide card, the avatar covers 40 to 200, the name and
    /// score 290 to 710 and the coin pill 730 to 970. Only 20 units separate the name from the
    /// pill, so widening either one needs a matching move.
    /// </summary>
    private static void PlayerCard(GameObject ui, MenuManager menu)
    {
        var card = ScreenKit.CardAt(ui, "Player Card", Top, new Vector2(0, -190), new Vector2(1000, 240)).gameObject;
        card.AddComponent<MirrorInRightToLeft>();
        var left = new Vector2(0f, 0.5f);
        var avatarFrame = UIBuilder.CreatePanel(card, "Avatar", ScreenKit.Indigo, 80f);
        UIBuilder.Place(avatarFrame.gameObject, left, new Vector2(120, 0), new Vector2(160, 160));
        avatarFrame.shape = ImageShape.Ellipse;
        avatarFrame.raycastTarget = false;
        // A guest without a picture gets a friendly face until the service's picture arrives (drawn over it).
        ScreenKit.Icon(avatarFrame.gameObject, "Placeholder", "fox-face", new Vector2(0.5f, 0.5f), Vector2.Zero, 112);
        var mask = new GameObject("Mask", avatarFrame.gameObject);
        mask.transform.Stretch();
        var avatar = mask.AddComponent<Image>();
        avatar.shape = ImageShape.Ellipse;
        avatar.preserveAspect = true;
        avatar.raycastTarget = false;
        // The picture's Image sits on the mask object itself, so switching the object off removes
        // it from view and leaves the fox visible. Left on without a sprite, it would cover the
        // fox with a plain ellipse.
        mask.SetActive(false);
        menu.maskPlayerAvatar = mask;
        menu.imagePlayerAvatar = avatar;

        var flag = new GameObject("Flag", card);
        UIBuilder.Place(flag, left, new Vector2(185, -55), new Vector2(72, 48));
        menu.imagePlayerFlag = flag.AddComponent<Image>();
        menu.imagePlayerFlag.raycastTarget = false;
        menu.imagePlayerFlag.enabled = false; // shown once a flag picture is set

        var nameBox = new GameObject("Name", card);
        // Between the avatar and the coin pill; long names shrink, then take a second line, rather than run
        // under the coins.
        UIBuilder.Place(nameBox, left, new Vector2(500, 42), new Vector2(420, 92));
        var name = ScreenKit.Fill(nameBox, "Text", 52, TextAlignment.Left, Color.White, bold: true);
        // The lookup relies on Fill attaching a LocalizedLabel, which it does unless
        // followLanguage is false; passing false above would make this line throw. The name is the
        // player's own text, so its direction is taken from the text.
        name.gameObject.GetComponent<LocalizedLabel>()!.directionFromText = true;
        menu.textsPlayerName.Add(name);
        var scoreBox = new GameObject("Score", card);
        UIBuilder.Place(scoreBox, left, new Vector2(500, -45), new Vector2(420, 70));
        menu.textPlayerScore = ScreenKit.Fill(scoreBox, "Text", 44, TextAlignment.Left, ScreenKit.Soft);

        var coins = UIBuilder.CreatePanel(card, "Coins", ScreenKit.CardDeep, 50f, shadow: false);
        coins.raycastTarget = false;
        UIBuilder.Place(coins.gameObject, new Vector2(1f, 0.5f), new Vector2(-150, 0), new Vector2(240, 110));
        ScreenKit.Icon(coins.gameObject, "Coin", "coin", new Vector2(0f, 0.5f), new Vector2(55, 0), 76);
        var count = new GameObject("Count", coins.gameObject);
        UIBuilder.Place(count, new Vector2(1f, 0.5f), new Vector2(-80, 0), new Vector2(140, 90));
        var countText = ScreenKit.Fill(count, "Text", 48, TextAlignment.Center, ScreenKit.Sunflower, bold: true);
        // This too depends on Fill's default of attaching a LocalizedLabel.
        countText.gameObject.GetComponent<LocalizedLabel>()!.followDirection = false;
        menu.textsPlayerCoins.Add(countText);
    }

    /// <summary>
    /// Fills the card with two stretched siblings, the podium and a loading view, and gives both to
    /// the menu so that it can swap them. The avatar, name and score arrays are all indexed by rank
    /// minus one, so the same index means the same player in each.
    /// </summary>
    private static void Podium(GameObject ui, MenuManager menu)
    {
        var card = ScreenKit.CardAt(ui, "Top Players", Top, new Vector2(0, -555), new Vector2(1000, 430)).gameObject;
        ScreenKit.Label(card, "Title", "menu_top_players", 56, Top, new Vector2(0, -60), new Vector2(900, 80), TextAlignment.Center, ScreenKit.Lime, bold: true);

        var podium = new GameObject("Podium", card);
        podium.transform.Stretch();
        podium.AddComponent<MirrorInRightToLeft>();
        var names = new Text[3];
        var scores = new Text[3];
        var masks = new GameObject[3];
        var avatars = new Image[3];
        // Second place on the left, first in the middle (raised), third on the right. A place opens the top-players panel on its page.
        var places = new[] { (rank: 1, x: 0f, lift: 10f), (rank: 2, x: -320f, lift: -10f), (rank: 3, x: 320f, lift: -20f) };
        foreach (var (rank, x, lift) in places)
        {
            // The panel is transparent but remains a raycast target, which makes the whole 300 by
            // 300 column the tap area. The avatar circle and the badge turn their own targets off
            // so as not to take the tap.
            var column = UIBuilder.CreatePanel(podium, $"Place {rank}", Color.Clear, 24f, shadow: false);
            // The fit is exact in height: first place has its top 100 below the card's top, where
            // the title box ends, and third place has its bottom on the card's lower edge (-45 -
            // 20 - 150 = -215, half of 430). A larger lift or a lower one would overlap the title
            // or leave the card. Sideways, the columns are 20 apart.
            UIBuilder.Place(column.gameObject, Middle, new Vector2(x, -45 + lift), new Vector2(300, 300));
            // Rank 2 fills index 1 and opens ShowTopPlayer(1). The variable is declared inside the
            // loop, so each click handler captures its own value.
            var place = rank - 1;
            var open = column.gameObject.AddComponent<Button>();
            open.targetGraphic = column;
            open.onClick.AddListener(() => menu.ShowTopPlayer(place));

            var (_, mask, avatar) = ScreenKit.AvatarCircle(column.gameObject, rank == 1 ? ScreenKit.Sunflower : ScreenKit.Indigo, ScreenKit.CardDeep,
                Top, new Vector2(0, -75), 140, 8);
            masks[place] = mask;
            avatars[place] = avatar;

            var badge = UIBuilder.CreatePanel(column.gameObject, "Badge", rank == 1 ? ScreenKit.Sunflower : ScreenKit.Card, 32f);
            badge.shape = ImageShape.Ellipse;
            badge.raycastTarget = false;
            UIBuilder.Place(badge.gameObject, Top, new Vector2(55, -125), new Vector2(64, 64));
            // Without a LocalizedLabel the rank is plain text set once here, and the invariant
            // culture keeps its digits independent of the system's settings.
            var number = ScreenKit.Fill(badge.gameObject, "Rank", 40, TextAlignment.Center, rank == 1 ? ScreenKit.Night : Color.White, bold: true, followLanguage: false);
            number.text = rank.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var nameBox = new GameObject("Name", column.gameObject);
            UIBuilder.Place(nameBox, Top, new Vector2(0, -190), new Vector2(300, 60));
            // No LocalizedLabel is attached to these names, unlike the scores below, so code that
            // looks one up on them gets null. With wrapping off, a long name can only shrink, down
            // to Fill's minimum size of 36.
            names[place] = ScreenKit.Fill(nameBox, "Text", 44, TextAlignment.Center, Color.White, bold: true, followLanguage: false);
            names[place].wrap = false;
            var scoreBox = new GameObject("Score", column.gameObject);
            UIBuilder.Place(scoreBox, Top, new Vector2(0, -244), new Vector2(300, 52));
            scores[place] = ScreenKit.Fill(scoreBox, "Text", 40, TextAlignment.Center, ScreenKit.Lime);
        }
        menu.masksTopThreeAvatar = masks;
        menu.imagesTopThreeAvatar = avatars;
        menu.topThreePanel = podium;
        menu.textsTopThreeName = names;
        menu.textsTopThreeScore = scores;

        var loading = new GameObject("Loading", card);
        loading.transform.Stretch();
        ScreenKit.Label(loading, "Caption", "menu_loading_top", 44, Middle, new Vector2(0, 10), new Vector2(900, 80), TextAlignment.Center, ScreenKit.Soft);
        var track = UIBuilder.CreatePanel(loading, "Track", ScreenKit.CardDeep, 20f, shadow: false);
        track.raycastTarget = false;
        UIBuilder.Place(track.gameObject, Middle, new Vector2(0, -90), new Vector2(760, 40));
        track.gameObject.AddComponent<RectMask>();
        var bar = UIBuilder.CreatePanel(track.gameObject, "Bar", ScreenKit.Lime, 20f, shadow: false);
        bar.raycastTarget = false;
        // The bar starts far outside the track: it spans -1480 to -1220 from the centre, while the
        // track spans -380 to 380 and its RectMask clips the rest. Nothing of it shows until it is
        // moved.
        UIBuilder.Place(bar.gameObject, Middle, new Vector2(-1350, 0), new Vector2(260, 40));
        menu.loadingPanel = loading;
        menu.loadingBarTrans = bar.transform;
        // The loading view stays active, so it is what the card shows first.
        podium.SetActive(false);
    }

    /// <summary>
    /// Stretches three mode panels over the same card, where they overlap completely, and hides
    /// none of them here; ModeCarousel receives all three along with the paging arrows.
    /// </summary>
    private static void Carousel(GameObject ui, MenuManager menu)
    {
        var card = ScreenKit.CardAt(ui, "Modes", Top, new Vector2(0, -1075), new Vector2(1000, 560)).gameObject;
        var carousel = card.AddComponent<ModeCarousel>();
        carousel.solo = ModePanel(card, "Solo", "menu_solo", "menu_solo_desc", menu, out var play, out var entry);
        menu.textSinglePlayerDesc = entry;
        // CoinSheet returns null when the coin picture is missing, and the label is then left
        // without a sheet.
        entry.spriteSheet = ScreenKit.CoinSheet();
        entry.gameObject.GetComponent<LocalizedLabel>()!.key = "";
        // This call only records the button and its scene name in menu.sceneControls and switches
        // nothing itself. The scene named must be the one the button's handler leads to.
        ScreenKit.EnableWhenPresent(play, Consts.Scene_Gameplay_Single_Player, menu.sceneControls);
        carousel.random = ModePanel(card, "Random", "menu_random", "menu_random_desc", menu, out var random, out _);
        ScreenKit.EnableWhenPresent(random, Consts.Scene_Menu_Multiplayer, menu.sceneControls);
        carousel.vsFriends = ModePanel(card, "Friends", "menu_friends", "menu_friends_desc", menu, out var friends, out _);
        ScreenKit.EnableWhenPresent(friends, Consts.Scene_Menu_Multiplayer, menu.sceneControls);
        // The arrows keep their screen sides in both languages: they page, they do not read.
        carousel.left = Arrow(card, "Left", "◀", -1, carousel.Left_Button);
        carousel.right = Arrow(card, "Right", "▶", 1, carousel.Right_Button);
    }

    private static GameObject ModePanel(GameObject card, string name, string titleKey, string descKey, MenuManager menu, out Button play, out Text entry)
    {
        var panel = new GameObject(name, card);
        panel.transform.Stretch();
        ScreenKit.Label(panel, "Title", titleKey, 80, Top, new Vector2(0, -85), new Vector2(660, 110), TextAlignment.Center, ScreenKit.Sunflower, bold: true);
        ScreenKit.Label(panel, "Description", descKey, 44, Top, new Vector2(0, -210), new Vector2(660, 130), TextAlignment.Center, ScreenKit.Soft);
        // At 880 wide the line reaches over the arrows' columns, which works because it ends 205
        // above the card's bottom and the arrows' tops are at 180.
        entry = ScreenKit.Label(panel, "Entry", "", 44, Top, new Vector2(0, -320), new Vector2(880, 70), TextAlignment.Center, Color.White);
        entry.wrap = false;
        // The object name also picks the action: exactly "Solo" starts the single-player way, and
        // any other name gets Multiplayer. Renaming the solo panel would therefore change what its
        // button does. Random and Friends share one handler that takes no argument, so the button
        // does not say which mode was chosen.
        Action onPlay = name == "Solo" ? menu.SinglePlayer : menu.Multiplayer;
        play = ScreenKit.Button(panel, "Play", "menu_play", new Vector2(0.5f, 0f), new Vector2(0, 110), new Vector2(560, 150), onPlay, fontSize: 60);
        return panel;
    }

    private static Button Arrow(GameObject card, string name, string glyph, int side, Action onClick)
    {
        var button = UIBuilder.CreateButton(card, name, glyph, ScreenKit.Indigo, ScreenKit.Sunflower, 56);
        // The side must be -1 or 1, as it picks the edge and turns the offset inward: -1 gives the
        // left edge and +100, 1 gives the right edge and -100.
        UIBuilder.Place(button.gameObject, new Vector2(side < 0 ? 0f : 1f, 0f), new Vector2(side * -100, 110), new Vector2(140, 140));
        button.onClick.AddListener(onClick);
        return button;
    }

    /// <summary>
    /// Both rows stretch over the whole UI, so their buttons are measured from its bottom edge,
    /// above the space kept for the banner. Row B covers 55 to 195 above that space and Row A 215
    /// to 355. Each row mirrors separately. Store, Profile and Tests are tied to the presence of
    /// their scenes; Settings and Leaderboard are not.
    /// </summary>
    private static void BottomRows(GameObject ui, MenuManager menu)
    {
        var bottom = new Vector2(0.5f, 0f);
        var rowA = new GameObject("Row A", ui);
        rowA.transform.Stretch();
        rowA.AddComponent<MirrorInRightToLeft>();
        var store = ScreenKit.Button(rowA, "Store", "menu_store", bottom, new Vector2(-252, ScreenKit.BannerSpace + 285), new Vector2(490, 140), menu.ShowStore, primary: false);
        ScreenKit.EnableWhenPresent(store, Consts.Scene_Store, menu.sceneControls);
        ScreenKit.Button(rowA, "Settings", "menu_settings", bottom, new Vector2(252, ScreenKit.BannerSpace + 285), new Vector2(490, 140), menu.Settings, primary: false);

        var rowB = new GameObject("Row B", ui);
        rowB.transform.Stretch();
        rowB.AddComponent<MirrorInRightToLeft>();
        var profile = ScreenKit.Button(rowB, "Profile", "menu_profile", bottom, new Vector2(-336, ScreenKit.BannerSpace + 125), new Vector2(320, 140), menu.ShowPlayerProfile, primary: false, fontSize: 44);
        ScreenKit.EnableWhenPresent(profile, Consts.Scene_Player_Profile, menu.sceneControls);
        ScreenKit.Button(rowB, "Leaderboard", "menu_leaderboard", bottom, new Vector2(0, ScreenKit.BannerSpace + 125), new Vector2(320, 140), menu.ShowLeaderboards, primary: false, fontSize: 44);
        // The lambda reads the language when the button is tapped, so a change made after the menu
        // was built still counts.
        var tests = ScreenKit.Button(rowB, "Tests", "menu_tests", bottom, new Vector2(336, ScreenKit.BannerSpace + 125), new Vector2(320, 140),
            () => menu.ShowTests(LanguageAlphabet()), primary: false, fontSize: 44);
        ScreenKit.EnableWhenPresent(tests, Consts.Scene_Tests, menu.sceneControls);
    }

    /// <summary>
    /// Only the reading direction decides: any right-to-left language gives "AR" and any other
    /// gives "EN".
    /// </summary>
    private static string LanguageAlphabet() => GameTexts.IsRightToLeft() ? "AR" : "EN";
}
