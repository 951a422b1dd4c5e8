using System.Numerics;
using Orvandel.SoundManagment;
using Vokar.Engine;
using Vokar.Engine.UI;

namespace Quillmaren.Games.Vokar;

/// <summary>
/// Lays out the board of a gameplay screen over its parent: a row of five category tabs, one scrolling
/// three-column grid of tiles per tab, the tile pool, and a bar of the three power-up buttons with their
/// counts. Rows that read in order (tabs, power-ups) are mirrored for right-to-left languages, and so is the
/// tiles' reading order; pictures are not.
/// </summary>
public static class BoardBuilder
{
    /// <summary>What a screen wires after building the board.</summary>
    public sealed class Parts
    {
        public TapsManagerVokar taps = null!;
        public Button[] powerUpButtons = Array.Empty<Button>();
        public Text[] textPowerUps = Array.Empty<Text>();
        public GameObject root = null!;
    }

    public static readonly string[] CategoryKeys = { "category_name", "category_plant", "category_animal", "category_place", "category_thing" };
    private static readonly string[] CategoryFallbacks = { "Name", "Plant", "Animal", "Place", "Thing" };
    private static readonly string[] PowerUpKeys = { "powerup_hint", "powerup_elimination", "powerup_extra_time" };
    private static readonly string[] PowerUpFallbacks = { "Hint", "Remove wrong", "Extra time" };

    public const float TabHeight = 128f;
    public const float PowerUpBarHeight = 200f;

    /// <summary>
    /// Builds the board under <paramref name="parent"/>, leaving <paramref name="top"/> units free above the tabs
    /// (for the screen's header). Captions come from <paramref name="text"/> (a key's text, or null for English).
    /// </summary>
    public static Parts Build(GameObject parent, BoardArt art, bool rightToLeft, Func<string, string?> text, SFXHandler? sfx,
        float top = 300f, int poolSize = 75)
    {
        var root = new GameObject("Board", parent);
        root.transform.Stretch();
        root.transform.offsetMax = new Vector2(0, -top);

        var tabsRow = new GameObject("Tabs", root);
        UIBuilder.Place(tabsRow, new Vector2(0.5f, 1), new Vector2(0, -TabHeight * 0.5f - 10), new Vector2(1040, TabHeight));
        var tabs = new Button[5];
        var scrolls = new ScrollRect[5];
        for (var i = 0; i < 5; i++)
        {
            var slot = rightToLeft ? 4 - i : i;
            var tab = UIBuilder.CreateButton(tabsRow, "Tab" + CategoryFallbacks[i], text(CategoryKeys[i]) ?? CategoryFallbacks[i], BoardArt.Indigo,
                Color.White, 38f);
            UIBuilder.Place(tab.gameObject, new Vector2(0, 0.5f), new Vector2(102 + slot * 209, 0), new Vector2(196, TabHeight - 8));
            // The open tab is not clickable but must stay in its bright colour, not greyed out.
            tab.colors = tab.colors with { disabledColor = Color.White };
            var caption = tab.gameObject.GetComponentInChildren<Text>()!;
            caption.bold = true;
            caption.isRightToLeftText = rightToLeft;
            var contrast = tab.gameObject.AddComponent<TabCaption>();
            contrast.background = tab.targetGraphic;
            contrast.caption = caption;
            tabs[i] = tab;

            // A see-through well: a shadow under it would show through all of it (a whole canvas of blending), so
            // its colour is the night at 0.6 over a 0.4 black shadow, composed once.
            var well = BoardArt.Night * new Color(0.6f / 0.76f, 0.6f / 0.76f, 0.6f / 0.76f);
            var scroll = UIBuilder.CreateScrollView(root, "Scroll" + CategoryFallbacks[i], well.WithAlpha(0.76f), shadow: false);
            var st = scroll.transform;
            st.anchorMin = Vector2.Zero;
            st.anchorMax = Vector2.One;
            st.offsetMin = new Vector2(20, PowerUpBarHeight + 30);
            st.offsetMax = new Vector2(-20, -(TabHeight + 30));
            var grid = UIBuilder.AddGrid(scroll, new Vector2(ChoiceTileBuilder.TileSize, ChoiceTileBuilder.TileSize), new Vector2(30, 30), 3);
            if (rightToLeft) grid.startCorner = GridCorner.UpperRight;
            // Centred, with room above and at the sides for the badges that sit on a tile's corner.
            grid.childAlignment = LayoutAlignment.UpperCenter;
            grid.padding = new RectOffset(0, 0, 36, 36);
            scrolls[i] = scroll;
        }

        var poolObject = new GameObject("ChoicesPool", root);
        var pool = poolObject.AddComponent<ObjectPooler>();
        pool.objectTemplate = ChoiceTileBuilder.Template(art);
        pool.initialPoolAmpount = poolSize;
        pool.willGrow = true;
        // The board is switched on only when it is revealed: its tiles are made now, while the screen loads.
        pool.Fill();
        // Their shapes are meshed now too: a board's first frame then reuses the buffers instead of growing 75 tiles' worth.
        foreach (var tile in pool.pooledObjects)
        {
            foreach (var image in tile.GetComponentsInChildren<Image>(true)) image.GetMesh();
        }

        var parts = new Parts { root = root };
        BuildPowerUps(root, art, rightToLeft, text, parts);

        // The manager's first load collects the grids and clears the board, so its fields go in before it wakes.
        var holder = new GameObject("TapsManagerVokar", root);
        holder.SetActive(false);
        var taps = holder.AddComponent<TapsManagerVokar>();
        taps.categoryTaps = tabs;
        taps.categoryScrolls = scrolls;
        taps.choicesPooler = pool;
        taps.sFXHandler = sfx;
        holder.SetActive(true);
        for (var i = 0; i < 5; i++)
        {
            var key = i;
            tabs[i].onClick.AddListener(taps.PlayClickSFX);
            tabs[i].onClick.AddListener(() => taps.Switch(key));
        }
        parts.taps = taps;
        return parts;
    }

    private static void BuildPowerUps(GameObject root, BoardArt art, bool rightToLeft, Func<string, string?> text, Parts parts)
    {
        var bar = new GameObject("PowerUps", root);
        UIBuilder.Place(bar, new Vector2(0.5f, 0), new Vector2(0, PowerUpBarHeight * 0.5f + 10), new Vector2(1040, PowerUpBarHeight));
        parts.powerUpButtons = new Button[3];
        parts.textPowerUps = new Text[3];
        for (var k = 0; k < 3; k++)
        {
            var slot = rightToLeft ? 2 - k : k;
            var card = UIBuilder.CreatePanel(bar, "PowerUp" + k, BoardArt.Card, 36f);
            UIBuilder.Place(card.gameObject, new Vector2(0, 0.5f), new Vector2(170 + slot * 350, 0), new Vector2(320, PowerUpBarHeight - 16));
            card.outlineWidth = 4f;
            card.outlineColor = BoardArt.Accent.WithAlpha(0.6f);
            var button = card.gameObject.AddComponent<Button>();
            button.targetGraphic = card;

            var icon = new GameObject("Icon", card.gameObject);
            UIBuilder.Place(icon, new Vector2(0.5f, 1), new Vector2(0, -62), new Vector2(96, 96));
            var sprite = k switch { 0 => art.bulb, 2 => art.hourglass, _ => null };
            if (sprite != null)
            {
                var image = icon.AddComponent<Image>();
                image.sprite = sprite;
                image.preserveAspect = true;
                image.raycastTarget = false;
            }
            else if (k == 1) ChoiceTileBuilder.Cross(icon, BoardArt.Wrong, 86f, 22f);
            else
            {
                var disc = icon.AddComponent<Image>();
                disc.shape = ImageShape.Ellipse;
                disc.color = BoardArt.Accent;
                disc.raycastTarget = false;
            }

            var caption = UIBuilder.CreateLabel(card.gameObject, "Caption", text(PowerUpKeys[k]) ?? PowerUpFallbacks[k], 36f, Color.White);
            caption.transform.anchorMin = Vector2.Zero;
            caption.transform.anchorMax = new Vector2(1, 0);
            caption.transform.pivot = new Vector2(0.5f, 0);
            caption.transform.sizeDelta = new Vector2(-20, 60);
            caption.transform.anchoredPosition = new Vector2(0, 14);
            caption.isRightToLeftText = rightToLeft;

            var badge = UIBuilder.CreatePanel(card.gameObject, "Count", BoardArt.Accent, 0f);
            badge.shape = ImageShape.Ellipse;
            badge.raycastTarget = false;
            UIBuilder.Place(badge.gameObject, new Vector2(1, 1), new Vector2(-40, -40), new Vector2(84, 84));
            var count = UIBuilder.CreateLabel(badge.gameObject, "Text", "0", 40f, BoardArt.Night);
            count.bold = true;
            parts.powerUpButtons[k] = button;
            parts.textPowerUps[k] = count;
        }
    }
}
