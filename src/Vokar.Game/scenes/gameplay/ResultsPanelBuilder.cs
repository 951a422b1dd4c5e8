using System.Numerics;
using Orvandel.SoundManagment;
using Vokar.Engine;
using Vokar.Engine.Text;
using Vokar.Engine.UI;
using Text = Vokar.Engine.UI.Text;

namespace Quillmaren.Games.Vokar;

/// <summary>
/// Lays out the results panel of a timed game: the score card with the new-best badge (sunburst, medal,
/// stars), one row per category with the picks as result tiles and their points, the buttons, and above
/// them the rewards popup and the alert.
/// </summary>
public static class ResultsPanelBuilder
{
    /// <summary>The icons of the panel: hourglass, clock, coin and medal.</summary>
    public static readonly string[] Pictures = { "hourglass", "mantelpiece-clock", "coin", "first-place-medal" };

    public const int TilesPerRow = 3;
    private const float RowHeight = 170f;
    private const float TileSize = 100f;
    private const float TileStep = 180f;

    public static ResultsManager Build(GameObject parent)
    {
        var root = new GameObject("Results", parent);
        root.transform.Stretch();
        var sfx = root.AddComponent<SFXHandler>();
        var ui = FinishArt.Cover(root, "UI");
        var m = new ResultsManager { uI = ui, sFXHandler = sfx };

        var head = new GameObject("Head", ui);
        UIBuilder.Place(head, new Vector2(0.5f, 1f), new Vector2(0f, -140f), new Vector2(900f, 130f));
        Art.Icon(head, "Icon", Pictures[0], new Vector2(0.5f, 0.5f), new Vector2(Art.X(-250f), 0f), 110f);
        FinishArt.Words(head, "Title", Art.Text("results_title"), 96f, Color.White, new Vector2(0.5f, 0.5f), new Vector2(Art.X(40f), 0f),
            new Vector2(600f, 130f), TextAlignment.Center, true);

        // Score card: the score counts up large, the best score and the time under it.
        var card = Art.Panel(ui, "Score Card", Art.Card, new Vector2(0.5f, 1f), new Vector2(0f, -430f), new Vector2(1000f, 340f), 32f);
        var cg = card.gameObject;
        m.textScore = FinishArt.Words(cg, "Score", "", 80f, Art.Lime, new Vector2(0.5f, 0.5f), new Vector2(Art.X(-150f), 80f), new Vector2(620f, 110f),
            Art.Start, true);
        m.textHighscore = FinishArt.Words(cg, "Highscore", "", 50f, Color.White, new Vector2(0.5f, 0.5f), new Vector2(Art.X(-150f), -20f),
            new Vector2(620f, 80f), Art.Start);
        var time = new GameObject("Time", cg);
        UIBuilder.Place(time, new Vector2(0.5f, 0.5f), new Vector2(Art.X(-150f), -110f), new Vector2(620f, 80f));
        Art.Icon(time, "Icon", Pictures[1], Art.Anchor(0f, 0.5f), new Vector2(Art.X(34f), 0f), 64f);
        m.textTime = FinishArt.Number(time, "Text", 50f, Art.Muted, new Vector2(0.5f, 0.5f), new Vector2(Art.X(50f), 0f), new Vector2(520f, 80f),
            Art.Start, false);

        // The coins the game earns, beside the time.
        Art.Icon(cg, "Coins Earned Icon", Pictures[2], new Vector2(0.5f, 0.5f), new Vector2(Art.X(-170f), -110f), 56f);
        m.textCoinsEarned = FinishArt.Words(cg, "Coins Earned", "", 44f, Art.Sunflower, new Vector2(0.5f, 0.5f), new Vector2(Art.X(-20f), -110f),
            new Vector2(240f, 80f), Art.Start, true);

        // The badge sits on the card's reading end; it stays at scale 0 unless the best score went up.
        var badge = new GameObject("Highscore Badge", cg);
        UIBuilder.Place(badge, new Vector2(0.5f, 0.5f), new Vector2(Art.X(300f), 10f), new Vector2(300f, 300f));
        var rays = new[]
        {
            FinishArt.Sunburst(badge, "Rays", 400f, 12, Color.White.WithAlpha(0.16f), 0f),
            FinishArt.Sunburst(badge, "Rays Inner", 300f, 12, Art.Sunflower.WithAlpha(0.3f), 15f),
        };
        var glow = Art.Panel(badge, "Glow", Art.Sunflower.WithAlpha(0.3f), new Vector2(0.5f, 0.5f), new Vector2(0f, 30f), new Vector2(230f, 230f), 0f, false);
        glow.shape = ImageShape.Ellipse;
        glow.edgeSoftness = 30f;
        Art.Icon(badge, "Medal", Pictures[3], new Vector2(0.5f, 0.5f), new Vector2(0f, 30f), 190f);
        var ribbon = Art.Panel(badge, "Ribbon", Art.Sunflower, new Vector2(0.5f, 0.5f), new Vector2(0f, -110f), new Vector2(370f, 78f), 39f);
        FinishArt.Words(ribbon.gameObject, "Text", Art.Text("results_new_best"), 38f, Art.Night, new Vector2(0.5f, 0.5f), Vector2.Zero,
            new Vector2(350f, 70f), TextAlignment.Center, true);
        var stars = new[]
        {
            FinishArt.Star(badge, "Star0", new Vector2(-140f, 120f), 64f, Art.Sunflower, 12f),
            FinishArt.Star(badge, "Star1", new Vector2(150f, 130f), 48f, Art.Lime, -10f),
            FinishArt.Star(badge, "Star2", new Vector2(160f, -10f), 40f, Color.White, 20f),
            FinishArt.Star(badge, "Star3", new Vector2(-160f, -20f), 36f, Art.Sunflower, -18f),
        };
        m.rays = rays;
        m.stars = stars;
        m.highscoreUI = badge.transform;

        // One row per category: its name, the picks as tiles, and the points at the reading end.
        var rows = Art.Panel(ui, "Categories", Art.Card, new Vector2(0.5f, 1f), new Vector2(0f, -640f), new Vector2(1000f, 5 * RowHeight + 40f), 32f);
        rows.transform.pivot = new Vector2(0.5f, 1f);
        m.textScores = new Text[5];
        m.categoryTiles = new ChoiceStatsManager[5][];
        m.textsNothingPicked = new Text?[5];
        for (var i = 0; i < 5; i++)
        {
            var row = Art.Panel(rows.gameObject, "Row" + i, i % 2 == 0 ? FinishArt.RowTint : Color.Clear, new Vector2(0.5f, 1f),
                new Vector2(0f, -20f - RowHeight * (i + 0.5f)), new Vector2(960f, RowHeight - 10f), 24f, false);
            FinishArt.Words(row.gameObject, "Category", Art.Text(FinishScreensBuilder.CategoryKeys[i]), 44f, Color.White, new Vector2(0.5f, 0.5f),
                new Vector2(Art.X(-370f), 0f), new Vector2(200f, 90f), Art.Start, true);
            var tiles = new ChoiceStatsManager[TilesPerRow];
            for (var k = 0; k < TilesPerRow; k++)
            {
                tiles[k] = Tile(row.gameObject, "Pick" + k, new Vector2(Art.X(-170f + k * TileStep), 0f), TileSize, false, caption: TileStep - 10f);
                tiles[k].typeNothingPicked = false;
            }
            m.categoryTiles[i] = tiles;
            var note = FinishArt.Words(row.gameObject, "Nothing Picked", "", 38f, Art.Muted, new Vector2(0.5f, 0.5f),
                new Vector2(Art.X(125f), 0f), new Vector2(440f, 80f), Art.Start);
            note.gameObject.SetActive(false);
            m.textsNothingPicked[i] = note;
            m.textScores[i] = FinishArt.Number(row.gameObject, "Points", 60f, Art.Lime, new Vector2(0.5f, 0.5f), new Vector2(Art.X(410f), 0f),
                new Vector2(130f, 100f), TextAlignment.Center);
        }

        FinishArt.Buttons(ui, sfx, m.Replay, m.Menu);
        var events = root.scene.rootObjects.Select(o => o.GetComponent<EventSystem>()).FirstOrDefault(e => e != null);
        m.rewardsManager = RewardsPanelArt.Build(root, events, sfx);
        // Hidden already when the panels are laid out in a running scene (the popup woke before its panel existed).
        m.rewardsManager.uI?.SetActive(false);
        m.alertManager = AlertPanelBuilder.Build(root);
        // Added last: its first load hides the panel and shrinks the badge once everything exists.
        return root.AddComponent(m);
    }

    /// <summary>A result tile: a paper card with the picture, the outcome frames and badges, and optionally the word and points under it.</summary>
    /// <remarks>With a <paramref name="caption"/> width, the word is typed on one line under the card instead.</remarks>
    public static ChoiceStatsManager Tile(GameObject parent, string name, Vector2 position, float size, bool withTexts, float caption = 0f)
    {
        var root = new GameObject(name, parent);
        var height = withTexts ? size + 130f : caption > 0f ? size + 50f : size;
        UIBuilder.Place(root, new Vector2(0.5f, 0.5f), position, new Vector2(size, height));
        var tile = new ChoiceStatsManager
        {
            uI = root,
            materialCorrect = new ChoiceStatsManager.FontMaterial { bold = true },
            materialWrong = new ChoiceStatsManager.FontMaterial { bold = false },
            materialMissed = new ChoiceStatsManager.FontMaterial { bold = false },
            colorCorrect = Art.Green,
            colorWrong = Art.Coral,
            colorMissed = Art.Muted,
        };
        var cardGo = new GameObject("Card", root);
        UIBuilder.Place(cardGo, new Vector2(0.5f, 1f), new Vector2(0f, -size * 0.5f), new Vector2(size, size));
        var card = cardGo.AddComponent<Image>();
        card.shape = ImageShape.RoundedRectangle;
        card.cornerRadius = size * 0.14f;
        card.color = BoardArt.Paper;
        card.shadowColor = new Color(0, 0, 0, 0.3f);
        card.raycastTarget = false;
        var picture = new GameObject("Picture", cardGo).AddComponent<Image>();
        picture.transform.Stretch();
        var inset = size * 0.1f;
        picture.transform.offsetMin = new Vector2(inset, inset);
        picture.transform.offsetMax = new Vector2(-inset, -inset);
        picture.preserveAspect = true;
        picture.raycastTarget = false;
        // Tinted like the paper, so a tile without a picture (nothing picked) stays a plain card.
        picture.color = BoardArt.Paper;
        tile.imageChoice = picture;
        var radius = size * 0.14f;
        var width = Math.Max(6f, size * 0.05f);
        var badge = Math.Max(48f, size * 0.34f);
        tile.frameCorrect = FinishArt.Frame(cardGo, "Frame Correct", Art.Green, radius, width);
        tile.frameWrong = FinishArt.Frame(cardGo, "Frame Wrong", Art.Coral, radius, width);
        tile.frameMissed = FinishArt.Frame(cardGo, "Frame Missed", Art.Muted, radius, width);
        tile.frameCorrectIcon = FinishArt.Badge(cardGo, "Icon Correct", Art.Green, 'v', badge);
        tile.frameWrongIcon = FinishArt.Badge(cardGo, "Icon Wrong", Art.Coral, 'x', badge);
        tile.frameMissedIcon = FinishArt.Badge(cardGo, "Icon Missed", Art.Muted, '-', badge);
        if (caption > 0f && !withTexts)
        {
            tile.textTitle = FinishArt.Words(root, "Title", "", 36f, Color.White, new Vector2(0.5f, 0f), new Vector2(0f, 20f), new Vector2(caption, 44f),
                TextAlignment.Center, true);
            tile.textTitle.wrap = false;
            tile.textTitle.autoSize = true;
            tile.textTitle.minFontSize = 26f;
        }
        if (withTexts)
        {
            tile.textTitle = FinishArt.Words(root, "Title", "", 40f, Color.White, new Vector2(0.5f, 0f), new Vector2(0f, 80f), new Vector2(size + 40f, 60f),
                TextAlignment.Center, true);
            tile.textScore = FinishArt.Number(root, "Score", 44f, Art.Lime, new Vector2(0.5f, 0f), new Vector2(0f, 28f), new Vector2(size, 56f));
        }
        return root.AddComponent(tile);
    }
}
