/*
 * Creates the leaderboard window's objects and draws its scores, while LeaderboardWindow decides
 * when. Build makes the lasting root with its component. LeaderboardWindow.Refresh calls BuildView
 * when there is no view or the reading direction has changed, and Load calls FillRows with an
 * empty list to clear the old rows, then again once scores have arrived. Captions and rows take
 * their places from the same column constants through ColumnX, which keeps them aligned. The class
 * holds no state of its own: the built parts are stored in the LeaderboardWindow passed in.
 */
using System.Globalization;
using System.Numerics;
using Vokar.Engine;
using Vokar.Engine.Text;
using Vokar.Engine.UI;
using Vokar.Services.GameServices;

namespace Quillmaren.Games.Vokar;

/// <summary>
/// Draws the leaderboard window: a dimmed screen with a rounded card, a trophy title, column captions and a
/// scrolled list of rows (rank, flag, name, score; the top three ranks in gold, the local player's row
/// outlined and marked "You"). Laid out in the current reading direction.
/// </summary>
public static class LeaderboardWindowArt
{
    private const float CardWidth = 1000f;
    private const float CardHeight = 1640f;
    private const float ListWidth = 920f;
    private const float ListHeight = 1240f;
    private const float RowHeight = 140f;
    private const float RowGap = 14f;
    /// <summary>
    /// 920 - 32 = 888. FillRows takes the same 32 off the list's height to get the visible part.
    /// </summary>
    private const float RowWidth = ListWidth - 32f;

    /// <summary>Creates the window object (kept across loads, drawn over every scene) following <paramref name="window"/>.</summary>
    public static LeaderboardWindow Build(Runtime runtime, ILeaderboardWindow window, Func<string>? leaderboardName)
    {
        var root = runtime.CreateObject("Leaderboard Window");
        // The root stays inactive until window is set. LeaderboardWindow subscribes in Awake and
        // returns at once when window is null, so an Awake that ran during AddComponent would
        // leave it deaf to the services' changes.
        root.SetActive(false);
        root.transform.Stretch();
        root.AddComponent<OverlayLayer>();
        Component.DontDestroyOnLoad(root);
        var w = root.AddComponent<LeaderboardWindow>();
        w.window = window;
        w.leaderboardName = leaderboardName;
        root.SetActive(true);
        return w;
    }

    /// <summary>(Re)builds the window's view in the current reading direction; it starts hidden.</summary>
    public static void BuildView(LeaderboardWindow w)
    {
        // A rebuild drops the former view with its rows and status line. Refresh then clears
        // wasOpen, so the scores are loaded again into the new list.
        SocialOverlayArt.Remove(w.view);
        var view = new GameObject("View", w.gameObject);
        // Hidden while it is being filled; Refresh activates it after moving the window in front
        // of its siblings.
        view.SetActive(false);
        view.transform.Stretch();
        view.AddComponent<Image>().color = Art.Night.WithAlpha(0.86f);
        w.view = view;
        var card = Art.Panel(view, "Card", Art.Indigo, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(CardWidth, CardHeight), 48f).gameObject;

        var badge = Art.Panel(card, "Badge", Art.CardLight, Art.Anchor(0f, 1f), new Vector2(Art.X(110f), -125f), new Vector2(130f, 130f), 65f, false);
        badge.shape = ImageShape.Ellipse;
        Art.Icon(badge.gameObject, "Icon", "trophy", new Vector2(0.5f, 0.5f), Vector2.Zero, 92f);
        var title = Art.Label(card, "Title", Art.Text("menu_leaderboard"), 76f, Art.Sunflower, Art.Anchor(0f, 1f), new Vector2(Art.X(500f), -125f),
            new Vector2(600f, 110f), Art.Start, true);
        title.autoSize = true;
        title.minFontSize = 48f;
        w.closeButton = SocialOverlayArt.CloseButton(card, w.CloseClicked);

        const float captionY = -245f;
        // ColumnX turns a distance from the row's start edge into an offset from the row's centre:
        // 80 becomes 80 - 444 = -364 before Art.X applies the reading direction. The captions are
        // anchored to the card's middle and the list is centred in the card, so the same numbers
        // fit both.
        Caption(card, "Rank", Art.Text("label_rank"), ColumnX(RankX), captionY, 150f, TextAlignment.Center);
        Caption(card, "Player", Art.Text("leaderboard_player"), ColumnX(NameX + NameWidth / 2f), captionY, NameWidth, Art.Start);
        // Scores line up at the row's far end, which is the left in a right-to-left layout. The
        // score label in Row makes the same choice and must change with this one.
        Caption(card, "Score", Art.Text("label_score"), ColumnX(ScoreX), captionY, ScoreWidth, Art.RightToLeft ? TextAlignment.Left : TextAlignment.Right);

        w.list = UIBuilder.CreateScrollView(card, "List", Art.Night);
        // The centre lies 60 + 620 = 680 above the card's bottom, so the list covers 60 to 1300 of
        // the card's 1640 and leaves 340 for the title and captions.
        UIBuilder.Place(w.list.gameObject, new Vector2(0.5f, 0f), new Vector2(0f, 60f + ListHeight / 2f), new Vector2(ListWidth, ListHeight));
        w.list.movementType = ScrollMovementType.Clamped;
        // The status line belongs to the list object and not to its scrolled content, so clearing
        // the rows in FillRows leaves it in place.
        w.statusLabel = Art.Label(w.list.gameObject, "Status", "", 48f, Art.Muted, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(ListWidth - 80f, 240f));
        w.statusLabel.gameObject.SetActive(false);
    }

    // Column centres from the row's start edge (mirrored by ColumnX).
    private const float RankX = 80f;
    private const float FlagX = 205f;
    /// <summary>
    /// Unlike the other columns, this is the start edge of the name, so users of it add NameWidth /
    /// 2 to get the centre. The name covers 270 to 640, between the flag, which ends at 205 + 42 =
    /// 247, and the score, which begins at 760 - 110 = 650.
    /// </summary>
    private const float NameX = 270f;
    private const float NameWidth = 370f;
    private const float ScoreX = 760f;
    private const float ScoreWidth = 220f;

    // An x from the start edge of a row, as an offset from the row's centre in the reading direction.
    private static float ColumnX(float fromStart) => Art.X(fromStart - RowWidth / 2f);

    /// <summary>
    /// A caption stays on one line and may shrink from 38 to 36, so a long translation has little
    /// room to give.
    /// </summary>
    private static void Caption(GameObject card, string name, string text, float x, float y, float width, TextAlignment alignment)
    {
        var label = Art.Label(card, name, text, 38f, Art.Muted, new Vector2(0.5f, 1f), new Vector2(x, y), new Vector2(width, 72f), alignment, true);
        label.autoSize = true;
        label.minFontSize = 36f;
        label.wrap = false;
    }

    /// <summary>Lists the scores as rows and scrolls the local player's row into view.</summary>
    public static void FillRows(LeaderboardWindow w, ScrollRect list, IReadOnlyList<LeaderboardScore> rows)
    {
        var content = list.content!;
        SocialOverlayArt.RemoveChildren(content);
        var local = -1;
        for (var i = 0; i < rows.Count; i++)
        {
            // The top edge of row i, measured down from the content's top: -14 for the first row,
            // then 154 further for each next one, so -168 for the second.
            Row(content.gameObject, rows[i], -RowGap - i * (RowHeight + RowGap));
            // Keeps the first local row if the scores hold more than one; -1 means there is none
            // to scroll to.
            if (rows[i].isLocalPlayer && local < 0) local = i;
        }
        // One gap above the rows and one below each: 7 rows give 14 + 7 * 154 = 1092, 8 rows give
        // 1246.
        var height = RowGap + rows.Count * (RowHeight + RowGap);
        content.sizeDelta = new Vector2(0f, height);
        content.anchoredPosition = Vector2.Zero;
        var view = ListHeight - 32f;
        // Without a local row, or when all rows fit in the visible 1208 (up to 7 rows), the list
        // shows its top. Returning here also keeps height - view above zero for the division
        // below.
        if (local < 0 || height <= view)
        {
            list.verticalNormalizedPosition = 1f;
            return;
        }
        // The local row in the middle of the view where the list allows.
        var offset = Math.Clamp(RowGap + local * (RowHeight + RowGap) - (view - RowHeight) / 2f, 0f, height - view);
        // 1 is the top of the list and 0 the bottom. With 20 rows the height is 3094, and the
        // local row at index 10 starts at 1554. Centring it gives 1554 - 534 = 1020, so the
        // position is 1 - 1020 / 1886, about 0.46. Near either end the clamp holds the list at its
        // limit.
        list.verticalNormalizedPosition = 1f - offset / (height - view);
    }

    /// <summary>
    /// The name a row or pop-up shows: the player's own row goes by the name the game shows everywhere else
    /// (the services keep their guest name until a rename reaches them); "?" for a blank name.
    /// </summary>
    public static string ShownName(string? serviceName, bool isLocal)
    {
        // A missing or blank own name falls through to the service's name, so the local row can
        // also end up as "?".
        if (isLocal && PlayerDataManager.Instance?.GetName() is { } own && !string.IsNullOrWhiteSpace(own)) return own.Trim();
        return string.IsNullOrWhiteSpace(serviceName) ? "?" : serviceName.Trim();
    }

    private static void Row(GameObject content, LeaderboardScore s, float top)
    {
        var row = new GameObject(s.isLocalPlayer ? "Row (you)" : "Row", content);
        var rect = row.transform;
        rect.anchorMin = rect.anchorMax = new Vector2(0.5f, 1f);
        // With the pivot on the top edge, the top passed in is where the row begins, and the
        // height extends downward from it.
        rect.pivot = new Vector2(0.5f, 1f);
        rect.sizeDelta = new Vector2(RowWidth, RowHeight);
        rect.anchoredPosition = new Vector2(0f, top);
        var back = row.AddComponent<Image>();
        back.color = s.isLocalPlayer ? Art.CardLight : Art.Card;
        back.shape = ImageShape.RoundedRectangle;
        back.cornerRadius = 32f;
        back.raycastTarget = true;
        if (s.isLocalPlayer)
        {
            back.outlineWidth = 5f;
            back.outlineColor = Art.Sunflower;
        }

        var top3 = s.rank is >= 1 and <= 3;
        // The medal is created before the rank label so that the number is drawn over it. The
        // number then turns dark to stand out on the gold.
        if (top3)
        {
            var medal = Art.Panel(row, "Medal", Art.Sunflower, new Vector2(0.5f, 0.5f), new Vector2(ColumnX(RankX), 0f), new Vector2(96f, 96f), 48f, false);
            medal.shape = ImageShape.Ellipse;
        }
        // Ranks from 1000 up start at size 38 instead of 50, and auto-sizing can take either down
        // to 30 to keep the number on one line.
        var rank = Art.Label(row, "Rank", s.rank.ToString(CultureInfo.InvariantCulture), s.rank >= 1000 ? 38f : 50f, top3 ? Art.Night : Color.White,
            new Vector2(0.5f, 0.5f), new Vector2(ColumnX(RankX), 0f), new Vector2(140f, 90f), TextAlignment.Center, true);
        rank.isRightToLeftText = false;
        rank.wrap = false;
        rank.autoSize = true;
        rank.minFontSize = 30f;

        var flagGo = new GameObject("Flag", row);
        UIBuilder.Place(flagGo, new Vector2(0.5f, 0.5f), new Vector2(ColumnX(FlagX), 0f), new Vector2(84f, 60f));
        var flag = flagGo.AddComponent<Image>();
        flag.preserveAspect = true;
        flag.raycastTarget = false;
        var code = s.countryCode;
        // The local player's entry can come without a country, in which case the one in the player
        // record is used. Other players' entries get no such substitute.
        if (string.IsNullOrEmpty(code) && s.isLocalPlayer) code = PlayerDataManager.Instance?.GetCountryCode() ?? "";
        flag.sprite = SharedData.Instance?.flagDataBase?.GetFlag(code);
        flag.enabled = flag.sprite != null;

        // The local player's name moves up by 22 to make room for the "You" line, which sits 36
        // below the row's middle.
        var nameY = s.isLocalPlayer ? 22f : 0f;
        var name = Art.Label(row, "Name", "", 46f, Color.White, new Vector2(0.5f, 0.5f), new Vector2(ColumnX(NameX + NameWidth / 2f), nameY),
            new Vector2(NameWidth, 64f), Art.Start, s.isLocalPlayer);
        GameTexts.SetDataText(name, ShownName(s.displayName, s.isLocalPlayer));
        // Set after SetDataText, so the name keeps to the row's start edge whatever alignment that
        // call leaves.
        name.alignment = Art.Start;
        name.wrap = false;
        name.autoSize = true;
        name.minFontSize = 36f;
        if (s.isLocalPlayer)
        {
            Art.Label(row, "You", Art.Text("social_you"), 36f, Art.Sunflower, new Vector2(0.5f, 0.5f), new Vector2(ColumnX(NameX + NameWidth / 2f), -36f),
                new Vector2(NameWidth, 60f), Art.Start, true);
        }

        // The invariant culture gives the same digits and separators in every language: 1234567
        // reads 1,234,567.
        var score = Art.Label(row, "Score", s.score.ToString("N0", CultureInfo.InvariantCulture), 48f, Art.Lime, new Vector2(0.5f, 0.5f),
            new Vector2(ColumnX(ScoreX), 0f), new Vector2(ScoreWidth, 80f), Art.RightToLeft ? TextAlignment.Left : TextAlignment.Right, true);
        score.isRightToLeftText = false;
        score.wrap = false;
        score.autoSize = true;
        score.minFontSize = 34f;
    }
}
