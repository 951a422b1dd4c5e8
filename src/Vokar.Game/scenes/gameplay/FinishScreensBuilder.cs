using System.Numerics;
using Orvandel.SoundManagment;
using Vokar.Engine;
using Vokar.Engine.Text;
using Vokar.Engine.UI;
using Text = Vokar.Engine.UI.Text;

namespace Quillmaren.Games.Vokar;

/// <summary>
/// Lays out the two end-of-game panels of the single-player screen over its canvas: the finish panel of a
/// game against the bot and the results panel of a game against the clock (with its rewards popup and
/// alert), and the result tile. Rows read from the start side, so they are mirrored in Arabic.
/// </summary>
public static class FinishScreensBuilder
{
    public static readonly string[] CategoryKeys = { "category_name", "category_plant", "category_animal", "category_place", "category_thing" };

    /// <summary>Outcome pictures by game state: win, lose (the bot celebrates), draw.</summary>
    public static readonly string[] OutcomePictures = { "trophy", "robot-face", "ribbon" };

    private const float CardWidth = 1000f;
    private const float StatsRow = 112f;
    private const float CardTop = -470f;
    private const float CardHeight = 160f + 6 * StatsRow + 24f;

    // Column centres of the statistics rows, from the card's centre, for left-to-right reading.
    private const float NameColumn = -395f;
    private const float MainColumn = -102f;
    private const float BotColumn = 292f;
    private const float ColumnWidth = 394f;

    /// <summary>Builds the finish panel of a bot game (hidden until shown) over the gameplay canvas <paramref name="parent"/>.</summary>
    public static GameFinishSinglePlayerManager BuildFinish(GameObject parent)
    {
        var root = new GameObject("Game Finish", parent);
        root.transform.Stretch();
        var sfx = root.AddComponent<SFXHandler>();
        var ui = FinishArt.Cover(root, "UI");
        var m = new GameFinishSinglePlayerManager
        {
            uI = ui,
            sFXHandler = sfx,
            // The written-out sums ("3 x 2 + 1 x 2 = 8") both animate and explain the score; slow enough to follow.
            simplified = true,
            flashing = false,
            statAnimationDuration = 0.8f,
            // A rematch against the bot is on the house; only the results screen of a timed game charges again.
            replayTakesEntryFee = false,
        };

        var title = new GameObject("Title", ui);
        title.transform.Stretch();
        m.title = title;
        m.outcomeIcons = new GameObject[OutcomePictures.Length];
        for (var i = 0; i < OutcomePictures.Length; i++)
        {
            var glow = Art.Panel(title, "Glow" + i, Art.CardLight, new Vector2(0.5f, 1f), new Vector2(0f, -200f), new Vector2(260f, 260f), 0f, false);
            glow.shape = ImageShape.Ellipse;
            Art.Icon(glow.gameObject, "Icon", OutcomePictures[i], new Vector2(0.5f, 0.5f), Vector2.Zero, 200f);
            m.outcomeIcons[i] = glow.gameObject;
        }
        m.textTitle = FinishArt.Words(title, "Outcome", "", 96f, Art.Sunflower, new Vector2(0.5f, 1f), new Vector2(0f, -395f), new Vector2(980f, 130f),
            TextAlignment.Center, true);

        var card = Art.Panel(ui, "Stats", Art.Card, new Vector2(0.5f, 1f), new Vector2(0f, CardTop), new Vector2(CardWidth, CardHeight), 32f);
        card.transform.pivot = new Vector2(0.5f, 1f);
        var c = card.gameObject;

        var versusBot = new GameObject("Versus Bot", c);
        versusBot.transform.Stretch();
        m.versusBotTitles = versusBot;
        FinishArt.Words(versusBot, "You", Art.Text("finish_you"), 48f, Art.Lime, new Vector2(0.5f, 1f), new Vector2(Art.X(MainColumn), -60f),
            new Vector2(ColumnWidth, 70f), TextAlignment.Center, true);
        var botHead = new GameObject("Bot", versusBot);
        UIBuilder.Place(botHead, new Vector2(0.5f, 1f), new Vector2(Art.X(BotColumn), -60f), new Vector2(ColumnWidth, 70f));
        Art.Icon(botHead, "Icon", "robot-face", Art.Anchor(0f, 0.5f), new Vector2(Art.X(40f), 0f), 64f);
        FinishArt.Words(botHead, "Name", Art.Text("finish_bot"), 48f, Color.White, new Vector2(0.5f, 0.5f), new Vector2(Art.X(30f), 0f),
            new Vector2(ColumnWidth - 100f, 70f), TextAlignment.Center, true);
        var versusTime = new GameObject("Versus Time", c);
        versusTime.transform.Stretch();
        FinishArt.Words(versusTime, "Results", Art.Text("results_title"), 48f, Art.Lime, new Vector2(0.5f, 1f), new Vector2(0f, -60f),
            new Vector2(800f, 70f), TextAlignment.Center, true);
        versusTime.SetActive(false);
        m.versusTimeTitles = versusTime;

        // The column captions of the detailed presentation sit under the player names.
        var captions = new GameObject("Captions", c);
        captions.transform.Stretch();
        var captionKeys = new[] { "finish_unique", "finish_similar", "finish_total" };
        foreach (var (column, who) in new[] { (MainColumn, "Main"), (BotColumn, "Bot") })
        {
            for (var k = 0; k < 3; k++)
            {
                FinishArt.Words(captions, who + captionKeys[k], Art.Text(captionKeys[k]), 36f, Art.Muted, new Vector2(0.5f, 1f),
                    new Vector2(Art.X(column + (k - 1) * ColumnWidth / 3f), -120f), new Vector2(ColumnWidth / 3f - 6f, 50f));
            }
        }

        var complex = new List<GameObject> { captions };
        var simple = new List<GameObject>();
        m.textStatsMainPlayer = new GameFinishSinglePlayerManager.CategoryStatsTexts[5];
        m.textStatsBotPlayer = new GameFinishSinglePlayerManager.CategoryStatsTexts[5];
        for (var i = 0; i < 5; i++)
        {
            var y = -160f - i * StatsRow;
            var row = Art.Panel(c, "Row" + i, i % 2 == 0 ? FinishArt.RowTint : Color.Clear, new Vector2(0.5f, 1f), new Vector2(0f, y - StatsRow * 0.5f),
                new Vector2(CardWidth - 40f, StatsRow - 10f), 24f, false);
            FinishArt.Words(row.gameObject, "Category", Art.Text(CategoryKeys[i]), 46f, Color.White, new Vector2(0.5f, 0.5f),
                new Vector2(Art.X(NameColumn + 10f), 0f), new Vector2(190f, 90f), Art.Start, true);
            m.textStatsMainPlayer[i] = StatsCell(row.gameObject, MainColumn, complex, simple, Color.White);
            m.textStatsBotPlayer[i] = StatsCell(row.gameObject, BotColumn, complex, simple, Art.Muted);
        }
        var totalY = -160f - 5 * StatsRow - StatsRow * 0.5f - 10f;
        var totals = Art.Panel(c, "Totals", Art.CardLight, new Vector2(0.5f, 1f), new Vector2(0f, totalY), new Vector2(CardWidth - 40f, StatsRow - 6f), 24f, false);
        FinishArt.Words(totals.gameObject, "Caption", Art.Text("finish_total"), 50f, Color.White, new Vector2(0.5f, 0.5f), new Vector2(Art.X(NameColumn + 10f), 0f),
            new Vector2(190f, 90f), Art.Start, true);
        m.textTotalMainPlayer = FinishArt.Number(totals.gameObject, "Main", 64f, Art.Lime, new Vector2(0.5f, 0.5f), new Vector2(Art.X(MainColumn), 0f),
            new Vector2(ColumnWidth, 100f));
        m.textTotalBotPlayer = FinishArt.Number(totals.gameObject, "Bot", 64f, Art.Sunflower, new Vector2(0.5f, 0.5f), new Vector2(Art.X(BotColumn), 0f),
            new Vector2(ColumnWidth, 100f));
        m.statsComplex = complex.ToArray();
        m.statsSimple = simple.ToArray();

        // Score and time under the card; the bonus and best-score rows belong to the timed game and stay off here.
        var belowY = CardTop - CardHeight - 20f;
        m.textExtraCoins = InfoRow(ui, "Extra Coins", "coin", belowY - 200f, Art.Sunflower);
        m.textHighscore = InfoRow(ui, "Highscore", "first-place-medal", belowY - 280f, Color.White);
        m.textScore = FinishArt.Words(ui, "Score", "", 64f, Art.Lime, new Vector2(0.5f, 1f), new Vector2(0f, belowY - 50f), new Vector2(900f, 90f),
            TextAlignment.Center, true);
        var time = InfoRow(ui, "Time", "hourglass", belowY - 135f, Art.Muted);
        m.textTime = time;

        FinishArt.Buttons(ui, sfx, m.Replay, m.Menu);
        m.alertManager = AlertPanelBuilder.Build(root);
        // Added last: its first load hides the panel once everything in it exists.
        return root.AddComponent(m);
    }

    /// <summary>One player's cell of a category row: three small columns (unique, shared, total) and the one-text form over them.</summary>
    private static GameFinishSinglePlayerManager.CategoryStatsTexts StatsCell(GameObject row, float column, List<GameObject> complex, List<GameObject> simple,
        Color color)
    {
        var cell = new GameObject("Cell", row);
        UIBuilder.Place(cell, new Vector2(0.5f, 0.5f), new Vector2(Art.X(column), 0f), new Vector2(ColumnWidth, StatsRow - 10f));
        var detail = new GameObject("Detail", cell);
        detail.transform.Stretch();
        complex.Add(detail);
        var w = ColumnWidth / 3f;
        Text Sub(string name, int k, Color tint, bool bold) => FinishArt.Number(detail, name, 42f, tint, new Vector2(0.5f, 0.5f),
            new Vector2(Art.X((k - 1) * w), 0f), new Vector2(w - 6f, 80f), TextAlignment.Center, bold);
        var texts = new GameFinishSinglePlayerManager.CategoryStatsTexts
        {
            textUnique = Sub("Unique", 0, color, false),
            textSimilar = Sub("Similar", 1, color, false),
            textTotal = Sub("Total", 2, Art.Lime, true),
        };
        var one = new GameObject("Simple", cell);
        one.transform.Stretch();
        simple.Add(one);
        texts.textSimple = FinishArt.Number(one, "Text", 52f, color, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(ColumnWidth - 10f, 90f));
        return texts;
    }

    /// <summary>A centred row of an icon and a label, the icon on the reading start; returns the label (its row is the label's parent).</summary>
    private static Text InfoRow(GameObject ui, string name, string picture, float y, Color color)
    {
        var row = new GameObject(name, ui);
        UIBuilder.Place(row, new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(520f, 80f));
        Art.Icon(row, "Icon", picture, Art.Anchor(0f, 0.5f), new Vector2(Art.X(32f), 0f), 64f);
        return FinishArt.Words(row, "Text", "", 48f, color, new Vector2(0.5f, 0.5f), new Vector2(Art.X(45f), 0f), new Vector2(430f, 80f),
            Art.Start, true);
    }

    /// <summary>Builds the results panel of a game against the clock (hidden until shown) over the gameplay canvas <paramref name="parent"/>.</summary>
    public static ResultsManager BuildResults(GameObject parent) => ResultsPanelBuilder.Build(parent);

    /// <summary>A result tile of <paramref name="size"/> (picture card, outcome frames and badges, and optionally the word and points under it).</summary>
    public static ChoiceStatsManager BuildChoiceStats(GameObject parent, string name, Vector2 position, float size, bool withTexts)
        => ResultsPanelBuilder.Tile(parent, name, position, size, withTexts);
}
