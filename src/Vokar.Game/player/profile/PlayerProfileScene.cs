/*
 * Builds the Player Profile screen in code and hands its parts to a PlayerProfileManager, which
 * then drives them. Build creates the screen root and the manager first, then two sibling panels:
 * Info, filled by Card and Statistics, and Edit, filled by EditForm. These methods store the
 * labels, images and inputs they make in the manager's public fields and lists, and pass the
 * manager's methods as button and input handlers. No player data is read here: the manager writes
 * the values in its Start and event handlers, and skips a label that was left null.
 */
using System.Numerics;
using Orvandel.RtlTextLocalization;
using Vokar.Engine;
using Vokar.Engine.Text;
using Vokar.Engine.UI;

namespace Quillmaren.Games.Vokar;

/// <summary>"Player Profile": the player's card, the statistics, the way to the leaderboard, and the form that edits the name and the country.</summary>
public static class PlayerProfileScene
{
    /// <summary>
    /// Anchor points as fractions of the parent, with y = 1 at the top edge. Offsets from Top
    /// therefore go down with a negative y, and offsets from End go inward with a negative x.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Middle = new(0.5f, 0.5f);
    private static readonly Vector2 Start = new(0f, 0.5f);
    private static readonly Vector2 End = new(1f, 0.5f);

    public static void Build(Scene scene)
    {
        AppManagers.CreateIfMissing(scene);
        var root = ScreenKit.Root(scene, "Player Profile", out var ui);
        // The manager must exist before the panels are built, because the helpers below fill its
        // fields and bind its methods as handlers.
        var profile = root.AddComponent<PlayerProfileManager>();
        profile.uI = ui;
        profile.color = ScreenKit.Night;
        // The header hangs on the screen itself, not on Info or Edit, so its way back to the main
        // menu stays up while the two panels swap.
        SettingsScene.Header(ui, "profile_title", profile.Close);

        var info = new GameObject("Info", ui);
        info.transform.Stretch();
        profile.infoPanel = info;
        Card(info, profile);
        Statistics(info, profile);
        ScreenKit.Button(info, "Leaderboard", "menu_leaderboard", new Vector2(0.5f, 0f), new Vector2(0, ScreenKit.BannerSpace + 110), new Vector2(640, 150),
            profile.ShowLeaderboards);

        var edit = new GameObject("Edit", ui);
        edit.transform.Stretch();
        profile.editPanel = edit;
        EditForm(edit, profile);
        // The form starts hidden; EditDetails swaps the two panels, and EditDone and EditCancel
        // swap them back.
        edit.SetActive(false);
    }

    private static void Card(GameObject info, PlayerProfileManager profile)
    {
        var card = ScreenKit.CardAt(info, "Player Card", Top, new Vector2(0, -470), new Vector2(1000, 380)).gameObject;
        card.AddComponent<MirrorInRightToLeft>();
        var (_, mask, avatar) = ScreenKit.AvatarCircle(card, ScreenKit.Sunflower, ScreenKit.Indigo, Start, new Vector2(175, 10), 260, 10);
        // The manager keeps lists here, so one loaded avatar can go to several pictures. It
        // activates the masks in the list once a sprite has arrived.
        profile.masksPlayerAvatar.Add(mask);
        profile.imagesPlayerAvatar.Add(avatar);

        var flagCard = UIBuilder.CreatePanel(card, "Flag", ScreenKit.CardDeep, 14f);
        flagCard.raycastTarget = false;
        UIBuilder.Place(flagCard.gameObject, Start, new Vector2(275, -110), new Vector2(116, 82));
        var flagGo = new GameObject("Picture", flagCard.gameObject);
        UIBuilder.Place(flagGo, Middle, Vector2.Zero, new Vector2(96, 64));
        var flag = flagGo.AddComponent<Image>();
        flag.preserveAspect = true;
        flag.raycastTarget = false;
        // Stays off until the manager's ShowFlag finds a sprite for the country code, so no empty
        // picture is drawn in the flag's frame.
        flag.enabled = false;
        profile.imagesPlayerFlag.Add(flag);

        // From the avatar's edge to the pencil's: a name too long for one line takes a second one rather than
        // running under the pencil.
        var nameBox = new GameObject("Name", card);
        // The box is centred on 578 and 510 wide, so it covers 323 to 833. The avatar ends at 175
        // + 130 = 305 and the pencil begins at 1000 - 85 - 65 = 850. Moving or resizing either one
        // means working out this box again.
        UIBuilder.Place(nameBox, Start, new Vector2(578, 92), new Vector2(510, 112));
        var name = ScreenKit.Fill(nameBox, "Text", 64, TextAlignment.Left, Color.White, bold: true);
        // The name is the player's own text, so its direction comes from its letters and not from
        // the game's language. The label from ScreenKit.Fill must carry a LocalizedLabel, or this
        // line throws.
        name.gameObject.GetComponent<LocalizedLabel>()!.directionFromText = true;
        profile.textPlayerName = name;
        var scoreBox = new GameObject("Score", card);
        UIBuilder.Place(scoreBox, Start, new Vector2(620, -5), new Vector2(560, 76));
        profile.textPlayerScore = ScreenKit.Fill(scoreBox, "Text", 48, TextAlignment.Left, Color.White);
        var rankBox = new GameObject("Rank", card);
        UIBuilder.Place(rankBox, Start, new Vector2(620, -90), new Vector2(560, 76));
        profile.textPlayerRank = ScreenKit.Fill(rankBox, "Text", 48, TextAlignment.Left, Color.White);

        var editButton = ScreenKit.IconButton(card, "Edit", "pencil", new Vector2(1f, 1f), new Vector2(-85, -85), 130, profile.EditDetails);
        editButton.gameObject.AddComponent<MirrorInRightToLeft>();
    }

    private static void Statistics(GameObject info, PlayerProfileManager profile)
    {
        var card = ScreenKit.CardAt(info, "Statistics", Top, new Vector2(0, -1105), new Vector2(1000, 810)).gameObject;
        ScreenKit.Label(card, "Title", "profile_stats", 64, Top, new Vector2(0, -70), new Vector2(900, 90), TextAlignment.Center, ScreenKit.Lime, bold: true);
        // Each entry pairs a text key with the setter that stores the row's value label in the
        // manager. A further statistic needs an entry here, a field in the manager and a SetStat
        // call in its Start.
        var rows = new (string key, Action<Text> set)[]
        {
            ("profile_games_played", t => profile.textStatsGamesPlayed = t),
            ("profile_highscore", t => profile.textStatsHighscore = t),
            ("profile_correct", t => profile.textStatsCorrectChoices = t),
            ("profile_wrong", t => profile.textStatsWrongChoices = t),
            ("profile_wins", t => profile.textStatsWins = t),
            ("profile_draws", t => profile.textStatsDraws = t),
            ("profile_defeats", t => profile.textStatsDefeats = t),
        };
        for (var i = 0; i < rows.Length; i++)
        {
            var row = UIBuilder.CreatePanel(card, rows[i].key, i % 2 == 0 ? ScreenKit.CardDeep : ScreenKit.Card, 20f, shadow: false);
            row.raycastTarget = false;
            // Rows are 84 high and 88 apart, which leaves a gap of 4. The first sits at -170 and
            // the seventh (i = 6) at -170 - 528 = -698, so more rows would need a taller card than
            // 810.
            UIBuilder.Place(row.gameObject, Top, new Vector2(0, -170 - i * 88), new Vector2(920, 84));
            row.gameObject.AddComponent<MirrorInRightToLeft>();
            ScreenKit.Label(row.gameObject, "Label", rows[i].key, 46, Start, new Vector2(340, 0), new Vector2(620, 80), TextAlignment.Left, ScreenKit.Soft);
            var valueBox = new GameObject("Value", row.gameObject);
            UIBuilder.Place(valueBox, End, new Vector2(-150, 0), new Vector2(260, 80));
            var value = ScreenKit.Fill(valueBox, "Text", 48, TextAlignment.Center, Color.White, bold: true);
            // Values are short numbers centred in their own box, so this label is kept from
            // following the reading direction.
            value.gameObject.GetComponent<LocalizedLabel>()!.followDirection = false;
            rows[i].set(value);
        }
    }

    private static void EditForm(GameObject edit, PlayerProfileManager profile)
    {
        // The hint, the drop-down and its caption are not mirrored by a component here, so they
        // are set by hand from this one reading of the direction.
        var rtl = GameTexts.IsRightToLeft();
        var start = rtl ? TextAlignment.Right : TextAlignment.Left;
        var card = ScreenKit.CardAt(edit, "Form", Top, new Vector2(0, -760), new Vector2(1000, 1000)).gameObject;
        ScreenKit.Label(card, "Title", "profile_edit", 72, Top, new Vector2(0, -85), new Vector2(900, 100), TextAlignment.Center, Color.White, bold: true);

        ScreenKit.Label(card, "Name Label", "profile_name", 48, Top, new Vector2(0, -210), new Vector2(900, 70), TextAlignment.Left, ScreenKit.Soft);
        var field = UIBuilder.CreateInputField(card, "Name Field", GameTexts.Get("profile_name_placeholder"), ScreenKit.CardDeep, 52);
        UIBuilder.Place(field.gameObject, Top, new Vector2(0, -310), new Vector2(900, 130));
        if (field.placeholder is Text hint)
        {
            hint.isRightToLeftText = rtl;
            hint.alignment = start;
        }
        // What the player types is drawn by a right-to-left label, so an Arabic name joins and reads from the right.
        field.gameObject.AddComponent(new RtlInputField { rtlText = field.textComponent });
        // Runs on changes to the text and cuts a name that is too long. If setting the cut text
        // raises the event again, that pass cuts nothing: 23 characters are already within the
        // limit of 23.
        field.onValueChanged.AddListener(profile.ValidatePlayerName);
        // Only a finished entry can become the pending name. One with fewer than 3 characters
        // after trimming is replaced in the field by the last pending name, and nothing is stored
        // until Done.
        field.onEndEdit.AddListener(profile.UpdatePlayerName);
        profile.inputFieldPlayerName = field;
        var rule = ScreenKit.Label(card, "Name Rule", "", 40, Top, new Vector2(0, -410), new Vector2(900, 60), TextAlignment.Left, ScreenKit.Soft);
        // The label gets no key because its text needs numbers put in. They come from the
        // manager's own limits (3 and 23 by default), so the rule shown matches the one checked.
        rule.text = string.Format(GameTexts.Get("profile_name_rule"), profile.minNameLength, profile.maxNameLength);

        ScreenKit.Label(card, "Country Label", "profile_country", 48, Top, new Vector2(0, -510), new Vector2(900, 70), TextAlignment.Left, ScreenKit.Soft);
        var dropdown = UIBuilder.CreateDropdown(card, "Country", ScreenKit.CardDeep, 48);
        UIBuilder.Place(dropdown.gameObject, Top, new Vector2(0, -615), new Vector2(900, 130));
        dropdown.itemFontSize = 46;
        dropdown.listMaxHeight = 900;
        dropdown.rightToLeft = rtl;
        if (rtl) MirrorCaption(dropdown);
        // Passes the option's index, which the manager looks up in flagCodes. FillFlags keeps that
        // list in option order and selects the stored country without raising this event, so
        // filling the list does not change the pending country.
        dropdown.onValueChanged.AddListener(profile.UpdateNationality);
        // The drop-down has no countries yet; the manager's Start fills it from the flag database
        // through this field.
        profile.dropDownFlags = dropdown;

        var buttons = new GameObject("Buttons", card);
        UIBuilder.Place(buttons, new Vector2(0.5f, 0f), new Vector2(0, 130), new Vector2(920, 150));
        buttons.AddComponent<MirrorInRightToLeft>();
        // Each button is 430 wide in a group of 920: Cancel covers 5 to 435 and Done 485 to 915,
        // which leaves 50 between them.
        ScreenKit.Button(buttons, "Cancel", "button_cancel", Start, new Vector2(220, 0), new Vector2(430, 150), profile.EditCancel, primary: false);
        ScreenKit.Button(buttons, "Done", "button_done", End, new Vector2(-220, 0), new Vector2(430, 150), profile.EditDone);
    }

    // In Arabic the chosen flag sits at the right end, the country name reads from the right.
    private static void MirrorCaption(Dropdown dropdown)
    {
        if (dropdown.captionImage is { } picture)
        {
            var t = picture.transform;
            // The pivot moves to the right edge together with the anchors, so the -20 below is the
            // gap between the flag's right edge and the end of the box.
            t.anchorMin = t.anchorMax = t.pivot = new Vector2(1, 0.5f);
            t.anchoredPosition = new Vector2(-20, 0);
        }
        if (dropdown.captionText is { } caption)
        {
            caption.isRightToLeftText = true;
            caption.alignment = TextAlignment.Right;
            // The caption stretches between its two offsets: 90 on the left keeps it off the
            // arrow, which moves to x = 45, and 120 on the right keeps it off the flag.
            caption.transform.offsetMin = new Vector2(90, 0);
            caption.transform.offsetMax = new Vector2(-120, 0);
        }
        var arrow = dropdown.gameObject.Find("Arrow");
        if (arrow != null)
        {
            var t = arrow.transform;
            t.anchorMin = t.anchorMax = new Vector2(0, 0.5f);
            t.anchoredPosition = new Vector2(45, 0);
        }
    }
}
