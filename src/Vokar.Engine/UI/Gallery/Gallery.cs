/*
 * Assembles a demo screen in code: Build creates the event system and a stretched root, adds a
 * title and a button to the motion page, then passes the root to private helpers that each add one
 * block of widgets. The helpers share only the root and the palette, but their hand-placed
 * positions must be kept from running into each other. MotionGallery reads the same palette, and
 * Build registers that page with the scene runtime so the button can load it by name.
 */
using System.Numerics;
using Vokar.Engine.Text;

namespace Vokar.Engine.UI;

/// <summary>
/// A screen with one of each widget in the house palette: panels, buttons, a switch, a slider, a text field,
/// a drop-down with pictures, filled images of every fill kind, a scroll view of tiles in a grid and a
/// canvas group at half opacity. Used to look at the toolkit and as the window test's fixture.
/// </summary>
public static class Gallery
{
    public static readonly Color Night = Color.Hex("#1B1F4B");
    public static readonly Color Indigo = Color.Hex("#2A2F6B");
    public static readonly Color Card = Color.Hex("#353B80");
    public static readonly Color Sunflower = Color.Hex("#FFC83D");
    /// <summary>
    /// MotionGallery's Delayed animation compares an image's colour with this one to pick the next,
    /// so it must differ from Sunflower for the change to show.
    /// </summary>
    public static readonly Color Lime = Color.Hex("#CFFB66");
    public static readonly Color Correct = Color.Hex("#3DDC84");
    public static readonly Color Wrong = Color.Hex("#FF5A5F");

    /// <summary>Builds the gallery into a scene (use as a scene builder).</summary>
    public static void Build(Scene scene)
    {
        UIBuilder.CreateEventSystem(scene);
        var root = scene.CreateObject("Gallery");
        root.transform.Stretch();
        var background = root.AddComponent<Image>();
        background.color = Night;

        var title = UIBuilder.CreateLabel(root, "Title", "Widget gallery", 84f, Color.White);
        title.bold = true;
        UIBuilder.Place(title.gameObject, new Vector2(0.5f, 1), new Vector2(0, -90), new Vector2(1000, 120));

        // Build runs again each time the page is loaded, so the check keeps the name from being
        // registered twice. It also has to be known before the button below is clicked.
        if (!scene.runtime.scenes.IsRegistered(MotionGallery.SceneName)) scene.runtime.scenes.Register(MotionGallery.SceneName, MotionGallery.Build);
        var next = UIBuilder.CreateButton(root, "Motion Page", "›", Indigo, Color.White, 72f);
        UIBuilder.Place(next.gameObject, new Vector2(1, 1), new Vector2(-100, -90), new Vector2(130, 120));
        next.onClick.AddListener(() => scene.runtime.scenes.Load(MotionGallery.SceneName));

        BuildControls(root);
        BuildFills(root);
        BuildScrollView(root);
        BuildHalfAlpha(root);
    }

    /// <summary>
    /// Corner widgets use a pivot equal to their anchor, so offsets read as margins. Play starts 40
    /// from the left and is 420 wide, ending at 460; the locked button starts at 490, leaving a gap
    /// of 30.
    /// </summary>
    private static void BuildControls(GameObject root)
    {
        var card = UIBuilder.CreatePanel(root, "Controls Card", Indigo);
        UIBuilder.Place(card.gameObject, new Vector2(0.5f, 1), new Vector2(0, -470), new Vector2(1000, 560));
        var go = card.gameObject;

        var play = UIBuilder.CreateButton(go, "Primary Button", "Play", Sunflower);
        UIBuilder.Place(play.gameObject, new Vector2(0, 1), new Vector2(40, -40), new Vector2(420, 140), new Vector2(0, 1));

        var disabled = UIBuilder.CreateButton(go, "Disabled Button", "Locked", Card, Color.White);
        disabled.interactable = false;
        UIBuilder.Place(disabled.gameObject, new Vector2(0, 1), new Vector2(490, -40), new Vector2(280, 140), new Vector2(0, 1));

        var toggle = UIBuilder.CreateSwitch(go, "Switch", Card, Correct);
        UIBuilder.Place(toggle.gameObject, new Vector2(1, 1), new Vector2(-40, -60), new Vector2(180, 100), new Vector2(1, 1));

        var slider = UIBuilder.CreateSlider(go, "Slider", Card, Sunflower, Color.White);
        UIBuilder.Place(slider.gameObject, new Vector2(0.5f, 1), new Vector2(0, -260), new Vector2(920, 72));
        // Slider clamps the value and moves the fill and handle anchors, but onValueChanged stays
        // silent. With a range of 0 to 1 the fill ends at 0.6 of its parent.
        slider.SetValueWithoutNotify(0.6f);

        var field = UIBuilder.CreateInputField(go, "Input Field", "Your name", Night);
        UIBuilder.Place(field.gameObject, new Vector2(0, 0), new Vector2(40, 40), new Vector2(450, 130), Vector2.Zero);

        var dropdown = UIBuilder.CreateDropdown(go, "Dropdown", Night);
        UIBuilder.Place(dropdown.gameObject, new Vector2(1, 0), new Vector2(-40, 40), new Vector2(430, 130), new Vector2(1, 0));
        dropdown.AddOptions(new[]
        {
            new DropdownOption("Green", StripeFlag(Correct, Color.White, Correct)),
            new DropdownOption("Coral", StripeFlag(Wrong, Color.White, Wrong)),
            new DropdownOption("Sunflower", StripeFlag(Sunflower, Night, Sunflower)),
            new DropdownOption("Lime", StripeFlag(Lime, Indigo, Lime)),
        });
    }

    private static void BuildFills(GameObject root)
    {
        var card = UIBuilder.CreatePanel(root, "Fills Card", Indigo);
        UIBuilder.Place(card.gameObject, new Vector2(0.5f, 1), new Vector2(0, -900), new Vector2(1000, 240));
        var kinds = new (FillMethod method, float amount, Color color)[]
        {
            (FillMethod.Horizontal, 0.6f, Sunflower), (FillMethod.Vertical, 0.4f, Lime), (FillMethod.Radial90, 0.7f, Correct),
            (FillMethod.Radial180, 0.5f, Wrong), (FillMethod.Radial360, 0.75f, Color.White),
        };
        for (var i = 0; i < kinds.Length; i++)
        {
            var go = new GameObject("Fill " + kinds[i].method, card.gameObject);
            // Centres fall at 110, 305, 500, 695 and 890; at 160 wide that leaves 35 between
            // neighbours and 30 at both ends of the card.
            UIBuilder.Place(go, new Vector2(0, 0.5f), new Vector2(110 + i * 195, 0), new Vector2(160, 160));
            var track = go.AddComponent<Image>();
            track.color = Card;
            // The index stands for the kind: the first two entries are straight fills, the rest
            // radial. Reordering kinds means changing this test.
            track.shape = i < 2 ? ImageShape.RoundedRectangle : ImageShape.Ellipse;
            track.cornerRadius = 24f;
            var fillObject = new GameObject("Fill", go);
            fillObject.transform.Stretch();
            var fill = fillObject.AddComponent<Image>();
            fill.color = kinds[i].color;
            fill.shape = track.shape;
            fill.cornerRadius = 24f;
            fill.type = ImageType.Filled;
            // Horizontal at 0.6 keeps a strip 96 of 160 wide. Radial360 at 0.75 sweeps 270
            // degrees, which is over 180, so FillClipper cuts it as two wedges of 180 and 90.
            fill.fillMethod = kinds[i].method;
            fill.fillAmount = kinds[i].amount;
            fill.raycastTarget = false;
        }
    }

    /// <summary>
    /// Fifteen tiles in three columns make five rows: 5 x 300 plus 4 x 24 is 1596 high against a
    /// view of 460, so there is something to scroll. Across, 3 x 300 plus 2 x 24 is 948, which fits
    /// the width of 1000.
    /// </summary>
    private static void BuildScrollView(GameObject root)
    {
        var scroll = UIBuilder.CreateScrollView(root, "Scroll View", Indigo);
        UIBuilder.Place(scroll.gameObject, new Vector2(0.5f, 0), new Vector2(0, 420), new Vector2(1000, 460), new Vector2(0.5f, 0));
        UIBuilder.AddGrid(scroll, new Vector2(300, 300), new Vector2(24, 24), 3);
        Color[] colors = [Sunflower, Lime, Correct, Wrong, Card, Color.White];
        for (var i = 0; i < 15; i++)
        {
            var tile = UIBuilder.CreateButton(scroll.content!.gameObject, "Tile " + i, (i + 1).ToString(), colors[i % colors.Length],
                Night, 72f);
            // Relies on CreateButton using an Image as its target graphic; another Graphic type
            // would make the cast throw.
            var image = (Image)tile.targetGraphic!;
            image.cornerRadius = 40f;
            if (i % 4 == 0)
            {
                image.outlineWidth = 8f;
                image.outlineColor = Night;
            }
        }
    }

    private static void BuildHalfAlpha(GameObject root)
    {
        var card = UIBuilder.CreatePanel(root, "Half Alpha Card", Card);
        UIBuilder.Place(card.gameObject, new Vector2(0.5f, 0), new Vector2(0, 80), new Vector2(1000, 280), new Vector2(0.5f, 0));
        // The group sits on the card itself, so its alpha reaches the label and avatar parented
        // under it as well as the panel.
        var group = card.gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0.5f;
        var label = UIBuilder.CreateLabel(card.gameObject, "Label", "Canvas group at half alpha", 44f, Color.White, TextAlignment.Left);
        label.transform.offsetMin = new Vector2(40, 0);
        var avatar = new GameObject("Avatar", card.gameObject);
        UIBuilder.Place(avatar, new Vector2(1, 0.5f), new Vector2(-140, 0), new Vector2(200, 200));
        var circle = avatar.AddComponent<Image>();
        circle.shape = ImageShape.Ellipse;
        circle.color = Sunflower;
        circle.outlineWidth = 10f;
        circle.outlineColor = Color.White;
        circle.shadowColor = new Color(0, 0, 0, 0.5f);
    }

    /// <summary>A small three-stripe picture standing in for a flag.</summary>
    private static Sprite StripeFlag(Color a, Color b, Color c)
    {
        var texture = new Texture2D(6, 4) { name = "stripes" };
        for (var y = 0; y < 4; y++)
        {
            for (var x = 0; x < 6; x++) texture.SetPixel(x, y, x < 2 ? a : x < 4 ? b : c);
        }
        // Point sampling keeps the two-pixel-wide stripes hard-edged when the tiny texture is
        // scaled up; smoothing would blend neighbouring colours.
        texture.filterMode = FilterMode.Point;
        return Sprite.Create(texture);
    }
}
