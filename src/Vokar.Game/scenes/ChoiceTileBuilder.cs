using System.Numerics;
using Vokar.Engine;
using Vokar.Engine.UI;

namespace Quillmaren.Games.Vokar;

/// <summary>
/// Lays out one choice tile (about 300 units square): a rounded card that is the button, the picture on a
/// paper card inside it, the hint ring, the dimmer, and the three marks — a green frame with a check, a coral
/// frame with a cross, an accent frame with a pin — each a frame plus a round badge in the upper corner, so
/// the marks differ by shape as well as by colour.
/// </summary>
public static class ChoiceTileBuilder
{
    public const float TileSize = 300f;

    private const float PaperInset = 16f;
    private const float PictureInset = 22f;
    private const float HighlightInset = 6f;
    private const float RimOverlap = 6f;

    /// <summary>The side of the square a tile's picture is drawn in, in canvas units.</summary>
    public const float PictureSide = TileSize - 2f * (PaperInset + PictureInset);

    /// <summary>A pool template of tiles built with <paramref name="art"/>.</summary>
    public static Prefab Template(BoardArt art) => new("Choice", go => Build(go, art));

    /// <summary>Fills <paramref name="root"/> with a tile and returns its component (fields all set).</summary>
    public static ChoiceManager Build(GameObject root, BoardArt art)
    {
        root.transform.sizeDelta = new Vector2(TileSize, TileSize);
        var card = root.AddComponent<Image>();
        card.shape = ImageShape.RoundedRectangle;
        card.cornerRadius = 36f;
        card.color = BoardArt.Accent;
        card.shadowColor = new Color(0, 0, 0, 0.35f);
        card.shadowOffset = new Vector2(0, -8);
        // The paper hides the card's middle: only the rim that shows around it (reaching a little under the paper,
        // so no seam opens at its feathered edge) is drawn. Likewise the highlight's ring.
        card.rimWidth = PaperInset + RimOverlap;
        var button = root.AddComponent<Button>();
        button.targetGraphic = card;

        // The hint colour shows as a ring between the card's edge and the paper.
        var highlight = Panel(root, "Highlight", BoardArt.Lime, 31f);
        Inset(highlight.transform, HighlightInset);
        highlight.rimWidth = PaperInset - HighlightInset + RimOverlap;
        highlight.raycastTarget = false;

        var paper = Panel(root, "Paper", BoardArt.Paper, 24f);
        Inset(paper.transform, PaperInset);
        paper.raycastTarget = false;

        var picture = new GameObject("Picture", paper.gameObject).AddComponent<Image>();
        Inset(picture.transform, PictureInset);
        picture.preserveAspect = true;
        picture.raycastTarget = false;

        var letter = UIBuilder.CreateLabel(root, "Letter", "", 40f, BoardArt.Night);
        letter.isRightToLeftText = true;
        // The letter would give the answer away; it is kept for the controllers, not drawn.
        letter.enabled = false;

        // The word, on a pill across the paper's foot, shown once the tile is marked.
        var word = Panel(root, "Word", BoardArt.Night.WithAlpha(0.9f), 30f);
        UIBuilder.Place(word.gameObject, new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(TileSize - 40f, 64f));
        word.raycastTarget = false;
        var wordLabel = UIBuilder.CreateLabel(word.gameObject, "Text", "", 38f, Color.White);
        wordLabel.transform.offsetMin = new Vector2(10, 0);
        wordLabel.transform.offsetMax = new Vector2(-10, 0);
        wordLabel.bold = true;
        wordLabel.wrap = false;
        wordLabel.autoSize = true;
        wordLabel.minFontSize = 24f;
        wordLabel.isRightToLeftText = Orvandel.Localization.LocalizationManager.Instance?.IsRightToLeft() ?? false;
        wordLabel.raycastTarget = false;
        word.gameObject.SetActive(false);

        // The hint's ring: thick, bright and a little outside the tile, so it shows among the framed tiles.
        var glow = Panel(root, "Hint Glow", BoardArt.Accent, 44f);
        glow.fillCenter = false;
        glow.outlineWidth = 18f;
        glow.outlineColor = Color.Hex("#FFC83D");
        glow.raycastTarget = false;
        Inset(glow.transform, -16f);
        glow.gameObject.SetActive(false);

        var dimmer = Panel(root, "Dimmer", new Color(0.06f, 0.07f, 0.18f, 0.55f), 24f);
        Inset(dimmer.transform, 16f);
        dimmer.raycastTarget = false;
        dimmer.enabled = false;

        var tile = root.AddComponent<ChoiceManager>();
        tile.button = button;
        tile.imageChoice = picture;
        tile.imageHighlight = highlight;
        tile.imageDimmer = dimmer;
        tile.text = letter;
        tile.wordTag = word.gameObject;
        tile.textWord = wordLabel;
        tile.hintGlow = glow.transform;
        (tile.frameCorrect, tile.frameCorrectIcon) = Mark(root, "Correct", BoardArt.Correct, badge => Check(badge));
        (tile.frameWrong, tile.frameWrongIcon) = Mark(root, "Wrong", BoardArt.Wrong, badge => Cross(badge, Color.White, 58f, 14f));
        (tile.framePicked, tile.framePickedIcon) = Mark(root, "Picked", BoardArt.Accent, badge => Pin(badge, art));
        button.onClick.AddListener(tile.PlayClickSFX);
        button.onClick.AddListener(tile.Clicked);
        return tile;
    }

    /// <summary>A thick rounded frame over the tile and a round badge at its upper outer corner.</summary>
    private static (RectTransform frame, RectTransform icon) Mark(GameObject root, string name, Color color, Action<GameObject> drawIcon)
    {
        var frame = Panel(root, "Frame" + name, color, 36f);
        frame.fillCenter = false;
        frame.outlineWidth = 16f;
        frame.outlineColor = color;
        frame.raycastTarget = false;
        frame.transform.Stretch();
        frame.transform.localScale = Vector3.Zero;

        var badge = Panel(root, "Frame" + name + "Icon", color, 0f);
        badge.shape = ImageShape.Ellipse;
        badge.outlineWidth = 6f;
        badge.outlineColor = Color.White;
        badge.shadowColor = new Color(0, 0, 0, 0.35f);
        badge.raycastTarget = false;
        UIBuilder.Place(badge.gameObject, new Vector2(1, 1), new Vector2(-36, -36), new Vector2(104, 104));
        badge.transform.localScale = Vector3.Zero;
        drawIcon(badge.gameObject);
        return (frame.transform, badge.transform);
    }

    private static void Check(GameObject badge)
    {
        // A tick: a short stroke down to the right, a long one up to the right.
        Bar(badge, "Short", new Vector2(-13, -4), new Vector2(32, 13), -45f, Color.White);
        Bar(badge, "Long", new Vector2(9, 3), new Vector2(56, 13), 50f, Color.White);
    }

    /// <summary>Two crossed rounded bars (the wrong mark, and the elimination icon).</summary>
    public static void Cross(GameObject parent, Color color, float length, float thickness)
    {
        Bar(parent, "A", Vector2.Zero, new Vector2(length, thickness), 45f, color);
        Bar(parent, "B", Vector2.Zero, new Vector2(length, thickness), -45f, color);
    }

    private static void Pin(GameObject badge, BoardArt art)
    {
        if (art.pin != null)
        {
            var image = new GameObject("Pin", badge).AddComponent<Image>();
            image.sprite = art.pin;
            image.preserveAspect = true;
            image.raycastTarget = false;
            UIBuilder.Place(image.gameObject, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(70, 70));
            return;
        }
        var head = Panel(badge, "Head", BoardArt.Wrong, 0f);
        head.shape = ImageShape.Ellipse;
        UIBuilder.Place(head.gameObject, new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(40, 40));
        Bar(badge, "Needle", new Vector2(0, -16), new Vector2(8, 34), 0f, BoardArt.Night);
    }

    private static void Bar(GameObject parent, string name, Vector2 position, Vector2 size, float angle, Color color)
    {
        var bar = Panel(parent, name, color, size.Y * 0.5f);
        bar.raycastTarget = false;
        UIBuilder.Place(bar.gameObject, new Vector2(0.5f, 0.5f), position, size);
        bar.transform.localEulerAngles = new Vector3(0, 0, angle);
    }

    private static Image Panel(GameObject parent, string name, Color color, float radius) =>
        UIBuilder.CreatePanel(parent, name, color, radius, shadow: false);

    private static void Inset(RectTransform t, float by)
    {
        t.Stretch();
        t.offsetMin = new Vector2(by, by);
        t.offsetMax = new Vector2(-by, -by);
    }
}
