/*
 * Assembles the letter picker as a tree of game objects and hands the working pieces to
 * LetterPickerManager, which drives them afterwards. Build creates the manager before the panels,
 * because BuildSpinner, BuildFlipper and BuildOptions store their parts on it and the buttons call
 * its methods. Creation order is also drawing order, with later siblings over earlier ones, so
 * moving a block changes what covers what. The title and the letters start empty here and are
 * reached later through the references handed over.
 */
using System.Numerics;
using Orvandel.Localization;
using Orvandel.SoundManagment;
using Vokar.Engine;
using Vokar.Engine.UI;

namespace Quillmaren.Games.Vokar;

/// <summary>
/// The letter picker's full-screen panel: a title, the wheel with its pointer, the flipper's card between two
/// arrows, and two letter options. The wheel is never mirrored; the options row is in right-to-left languages.
/// </summary>
public static class LetterPickerBuilder
{
    /// <summary>
    /// Serves both as the panel's background and as the ink of the wheel's and the card's letters,
    /// so a new value has to contrast with the wedge colours and with Paper.
    /// </summary>
    public static readonly Color Night = Color.Hex("#1B1F4B");
    public static readonly Color Indigo = Color.Hex("#2A2F6B");
    public static readonly Color Card = Color.Hex("#353B80");
    /// <summary>
    /// WheelPalette repeats the values of Sunflower and Coral as its own literals, so changing
    /// either field recolours the rim, card, arrows or pins but not the wedges.
    /// </summary>
    public static readonly Color Sunflower = Color.Hex("#FFC83D");
    public static readonly Color Coral = Color.Hex("#FF5A5F");
    public static readonly Color Paper = Color.Hex("#F5F6FF");

    /// <summary>Wedge colours, in turn around the wheel; the night-blue letters read on every one.</summary>
    public static readonly Color[] WheelPalette =
    {
        Color.Hex("#FFC83D"), Color.Hex("#FF5A5F"), Color.Hex("#CFFB66"), Color.Hex("#4FC3F7"), Color.Hex("#3DDC84"), Color.Hex("#B388FF"),
    };

    /// <summary>Builds the picker (hidden until shown) under a stretched root of <paramref name="parent"/>.</summary>
    public static LetterPickerManager Build(GameObject parent, bool? rightToLeft = null)
    {
        // An explicit argument wins, then the current language decides, and without a localization
        // manager the layout is left-to-right. The value is read once, and only the skip hint and
        // the options row use it.
        var rtl = rightToLeft ?? LocalizationManager.Instance?.IsRightToLeft() ?? false;
        var root = new GameObject("LetterPicker", parent);
        root.transform.Stretch();
        var sfx = root.AddComponent<SFXHandler>();

        // The visible tree hangs under its own child, while the manager and the sound handler sit
        // on the root, so switching this object off does not deactivate them.
        var ui = new GameObject("UI", root);
        ui.transform.Stretch();
        var background = ui.AddComponent<Image>();
        background.color = Night;

        var title = UIBuilder.CreateLabel(ui, "Title", "", 80f, Color.White);
        title.bold = true;
        title.lineSpacing = 1.15f;
        UIBuilder.Place(title.gameObject, new Vector2(0.5f, 1f), new Vector2(0, -250), new Vector2(1000, 140));

        var manager = root.AddComponent<LetterPickerManager>();
        manager.uI = ui;
        manager.color = Night;
        manager.textTitle = title;
        manager.sFXHandler = sfx;
        manager.spinnerPanel = BuildSpinner(ui, manager, sfx);
        manager.flipperPanel = BuildFlipper(ui, manager, sfx);
        // Both panels must exist by now, since each gets its own tap catcher. The options panel is
        // left out because its buttons take their own taps.
        foreach (var panel in new[] { manager.spinnerPanel, manager.flipperPanel }) SkipOnTap(panel, manager);
        // The English text stands in when there is no localization manager or when it returns
        // null. The label is created after both panels, so it is drawn over them.
        var hint = UIBuilder.CreateLabel(ui, "Skip Hint", LocalizationManager.Instance?.GetText("letter_picker_tap_to_skip", true) ?? "Tap to skip",
            44f, Color.White.WithAlpha(0.75f));
        UIBuilder.Place(hint.gameObject, new Vector2(0.5f, 0f), new Vector2(0, 240), new Vector2(900, 80));
        hint.isRightToLeftText = rtl;
        // The hint lies over the panels, so it must not catch taps itself: a tap on its words has
        // to reach the catcher that skips the animation.
        hint.raycastTarget = false;
        hint.gameObject.SetActive(false);
        manager.skipHint = hint.gameObject;
        manager.optionsPanel = BuildOptions(ui, manager, rtl);
        return manager;
    }

    // The whole panel takes a tap: the wheel or flipper skips to its end once it has run a moment.
    private static void SkipOnTap(GameObject panel, LetterPickerManager manager)
    {
        // The button needs a graphic to receive taps, but the panel should look empty. A clear
        // image gives it the full stretched area without hiding the background behind it.
        var catcher = panel.AddComponent<Image>();
        catcher.color = Color.Clear;
        var button = panel.AddComponent<Button>();
        button.targetGraphic = catcher;
        button.onClick.AddListener(manager.SkipAnimation);
    }

    private static GameObject BuildSpinner(GameObject ui, LetterPickerManager manager, SFXHandler sfx)
    {
        var panel = new GameObject("Spinner", ui);
        panel.transform.Stretch();
        const float face = 880f;

        // The wheel object is the fixed frame, 960 units square, and holds rim, face, hub and
        // pointer as siblings. The face is 880 across, which leaves a 40 unit band of rim showing
        // all round it.
        var wheel = new GameObject("Wheel", panel);
        UIBuilder.Place(wheel, new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(960, 960));
        var rim = UIBuilder.CreatePanel(wheel, "Rim", Indigo, 0f);
        rim.shape = ImageShape.Ellipse;
        rim.outlineWidth = 16f;
        rim.outlineColor = Sunflower;
        rim.shadowColor = new Color(0, 0, 0, 0.5f);
        rim.shadowBlur = 40f;
        rim.shadowOffset = new Vector2(0, -16);
        rim.raycastTarget = false;
        rim.transform.Stretch();

        var faceGo = new GameObject("Face", wheel);
        UIBuilder.Place(faceGo, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(face, face));
        var wedges = new Image[LetterPickerManager.WheelSections];
        var labels = new Text[LetterPickerManager.WheelSections];
        var pegs = new RectTransform[LetterPickerManager.WheelSections];
        // Each wedge is a whole disc drawn as a radial fill, stretched over the same face. They
        // get a loop of their own, because a wedge made after a letter or a peg could be painted
        // over it.
        for (var s = 0; s < wedges.Length; s++)
        {
            var wedgeGo = new GameObject("Wedge " + s, faceGo);
            wedgeGo.transform.Stretch();
            var wedge = wedgeGo.AddComponent<Image>();
            wedge.shape = ImageShape.Ellipse;
            wedge.type = ImageType.Filled;
            wedge.fillMethod = FillMethod.Radial360;
            wedge.fillOrigin = 2;
            wedge.fillClockwise = true;
            wedge.raycastTarget = false;
            wedges[s] = wedge;
        }
        // Thin dark spokes along the section borders keep equal colours apart on odd counts.
        var spokes = new GameObject("Spokes", faceGo);
        // The holder is made empty between the two loops to fix its layer: over the wedges, under
        // the letters and pegs. AddSpokes fills it at the end without disturbing that order.
        spokes.transform.Stretch();
        for (var s = 0; s < labels.Length; s++)
        {
            var label = UIBuilder.CreateLabel(faceGo, "Letter " + s, "", 92f, Night);
            label.bold = true;
            // Letters and pegs all start at the centre. Their places around the circle are the
            // business of WheelFace, which gets the two radii below.
            UIBuilder.Place(label.gameObject, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150, 130));
            labels[s] = label;
            var peg = UIBuilder.CreatePanel(faceGo, "Peg " + s, Paper, 0f, shadow: true);
            peg.shape = ImageShape.Ellipse;
            peg.shadowBlur = 8f;
            peg.shadowOffset = new Vector2(0, -3);
            peg.raycastTarget = false;
            UIBuilder.Place(peg.gameObject, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(30, 30));
            pegs[s] = peg.transform;
        }
        var wheelFace = faceGo.AddComponent<WheelFace>();
        wheelFace.wedges = wedges;
        wheelFace.labels = labels;
        wheelFace.pegs = pegs;
        wheelFace.palette = WheelPalette;
        wheelFace.labelRadius = 0.74f;
        wheelFace.pegRadius = 0.965f;

        var hub = UIBuilder.CreatePanel(wheel, "Hub", Sunflower, 0f);
        hub.shape = ImageShape.Ellipse;
        hub.outlineWidth = 12f;
        hub.outlineColor = Night;
        hub.raycastTarget = false;
        UIBuilder.Place(hub.gameObject, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(170, 170));
        var hubDot = UIBuilder.CreatePanel(hub.gameObject, "Dot", Night, 0f, shadow: false);
        hubDot.shape = ImageShape.Ellipse;
        hubDot.raycastTarget = false;
        UIBuilder.Place(hubDot.gameObject, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(56, 56));

        // The pointer hangs from a pin above the rim; the pegs knock its tip as they pass.
        var pointerGo = new GameObject("Pointer", wheel);
        UIBuilder.Place(pointerGo, new Vector2(0.5f, 1f), new Vector2(0, 60), new Vector2(120, 150), new Vector2(0.5f, 1f));
        var shadow = new GameObject("Shadow", pointerGo);
        shadow.transform.Stretch();
        shadow.transform.anchoredPosition = new Vector2(0, -8);
        var shadowTriangle = shadow.AddComponent<TriangleGraphic>();
        shadowTriangle.color = new Color(0, 0, 0, 0.35f);
        shadowTriangle.edgeSoftness = 8f;
        // Drawn after its shadow: a graphic on the parent would be painted under the shadow child.
        var body = new GameObject("Body", pointerGo);
        body.transform.Stretch();
        var triangle = body.AddComponent<TriangleGraphic>();
        triangle.color = Coral;
        var pin = UIBuilder.CreatePanel(pointerGo, "Pin", Paper, 0f);
        pin.shape = ImageShape.Ellipse;
        pin.outlineWidth = 8f;
        pin.outlineColor = Night;
        pin.raycastTarget = false;
        UIBuilder.Place(pin.gameObject, new Vector2(0.5f, 1f), new Vector2(0, -34), new Vector2(52, 52));

        var spinner = wheel.AddComponent<WheelSpinner>();
        // Only the face is handed over as the part to turn. Rim, hub and pointer are not its
        // children, so they do not turn with it, whereas wedges, spokes, letters and pegs do.
        spinner.wheel = faceGo.transform;
        spinner.face = wheelFace;
        spinner.pointer = pointerGo.transform;
        spinner.sFXHandler = sfx;
        manager.spinner = spinner;
        // Despite its name, spinnerWheel receives the rim's image, not the wheel object or the
        // turning face.
        manager.spinnerWheel = rim;
        // Layout comes after the arrays, palette and radii are assigned. The spokes get the same
        // section count, and the two must agree or the dark lines would not fall on the wedge
        // borders.
        wheelFace.Layout(LetterPickerManager.WheelSections);
        AddSpokes(spokes, LetterPickerManager.WheelSections, face);
        return panel;
    }

    private static void AddSpokes(GameObject spokes, int sections, float face)
    {
        var a = 360 / sections;
        for (var s = 0; s < sections; s++)
        {
            var spoke = UIBuilder.CreatePanel(spokes, "Spoke " + s, Night.WithAlpha(0.55f), 3f, shadow: false);
            spoke.raycastTarget = false;
            var t = spoke.transform;
            // The pivot is at the bar's foot, placed on the face's centre, so rotating the bar
            // swings it like a clock hand. Its length is half the face, 440 units, which just
            // reaches the edge.
            UIBuilder.Place(spoke.gameObject, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(7, face * 0.5f), new Vector2(0.5f, 0f));
            // Positive angles turn counterclockwise, so later spokes go clockwise. The half step
            // puts them on borders instead of section centres: with 8 sections a is 45, spoke 0
            // stands at 22.5 and spoke 1 at -22.5, enclosing the section at the top. Dividing by
            // 2f keeps the half degree.
            t.localEulerAngles = new Vector3(0, 0, -(s * a) + a / 2f);
        }
    }

    private static GameObject BuildFlipper(GameObject ui, LetterPickerManager manager, SFXHandler sfx)
    {
        var panel = new GameObject("Flipper", ui);
        panel.transform.Stretch();

        // The arrows ride a rail at 0.6 scale, so their authored stops land beside the card (±640) and just off the screen (±1024).
        var rail = new GameObject("Arrows", panel);
        UIBuilder.Place(rail, new Vector2(0.5f, 0.5f), new Vector2(0, -20), new Vector2(2160, 400));
        rail.transform.localScale = new Vector3(0.6f, 0.6f, 1f);
        // Both arrows start at their outer stop. At 0.6 scale, 1024 becomes about 614 units from
        // the centre, and half an arrow's width is 60, so the inner edge starts near 554. At the
        // inner stop, 640 becomes 384, clear of the card's edge at 220.
        var left = Arrow(rail, "Arrow Left", 1, -1024f);
        var right = Arrow(rail, "Arrow Right", -1, 1024f);

        var card = UIBuilder.CreatePanel(panel, "Letter", Paper, 56f);
        card.outlineWidth = 10f;
        card.outlineColor = Sunflower;
        card.shadowColor = new Color(0, 0, 0, 0.5f);
        card.shadowBlur = 40f;
        card.shadowOffset = new Vector2(0, -18);
        card.raycastTarget = false;
        UIBuilder.Place(card.gameObject, new Vector2(0.5f, 0.5f), new Vector2(0, -20), new Vector2(440, 540));
        var letter = UIBuilder.CreateLabel(card.gameObject, "Text", "", 300f, Night);
        letter.bold = true;
        letter.wrap = false;

        var flipper = panel.AddComponent<LetterFlipper>();
        flipper.arrowLeftTrans = left;
        flipper.arrowRightTrans = right;
        flipper.letterTrans = card.transform;
        flipper.textLetter = letter;
        flipper.sFXHandler = sfx;
        manager.flipper = flipper;
        return panel;
    }

    private static RectTransform Arrow(GameObject rail, string name, int direction, float x)
    {
        var go = new GameObject(name, rail);
        UIBuilder.Place(go, new Vector2(0.5f, 0.5f), new Vector2(x, 0), new Vector2(200, 280));
        var shadow = new GameObject("Shadow", go);
        shadow.transform.Stretch();
        shadow.transform.anchoredPosition = new Vector2(0, -14);
        var shade = shadow.AddComponent<TriangleGraphic>();
        // Shadow and body must be given the same direction, or the shade would not match the
        // arrow. Both are children of the returned transform, so moving that moves them together.
        shade.PointSideways(direction);
        shade.color = new Color(0, 0, 0, 0.35f);
        shade.edgeSoftness = 12f;
        var body = new GameObject("Body", go);
        body.transform.Stretch();
        var triangle = body.AddComponent<TriangleGraphic>();
        triangle.PointSideways(direction);
        triangle.color = Sunflower;
        triangle.edgeSoftness = 3f;
        return go.transform;
    }

    private static GameObject BuildOptions(GameObject ui, LetterPickerManager manager, bool rightToLeft)
    {
        var panel = new GameObject("Options", ui);
        panel.transform.Stretch();
        var buttons = new Button[2];
        var labels = new Text[2];
        var marks = new GameObject[2];
        for (var i = 0; i < buttons.Length; i++)
        {
            // The first option reads first: on the left, or on the right in right-to-left languages.
            var side = (i == 0 ? -1 : 1) * (rightToLeft ? -1 : 1);
            var button = UIBuilder.CreateButton(panel, "Option " + i, "", Indigo, Color.White, 220f);
            // This relies on CreateButton giving the button an Image as its target graphic, and
            // below on a Text among its children; a different kind of graphic would make the cast
            // throw.
            var image = (Image)button.targetGraphic!;
            image.cornerRadius = 56f;
            image.outlineWidth = 10f;
            image.outlineColor = new Color(1f, 1f, 1f, 0.25f);
            image.shadowColor = new Color(0, 0, 0, 0.5f);
            image.shadowBlur = 36f;
            image.shadowOffset = new Vector2(0, -14);
            button.colors = new ColorBlock(Color.White, new Color(0.95f, 0.95f, 0.95f), new Color(0.82f, 0.82f, 0.82f), new Color(0.92f, 0.92f, 0.92f));
            // Left-to-right, option 0 has side -1 and sits at x = -240; right-to-left it sits at
            // 240. With cards 400 wide, the gap between the two is 80. Only the position is
            // mirrored: the index in the arrays and in SelectOption stays the same.
            UIBuilder.Place(button.gameObject, new Vector2(0.5f, 0.5f), new Vector2(side * 240f, -20), new Vector2(400, 460));
            var label = button.gameObject.GetComponentInChildren<Text>()!;
            label.bold = true;
            label.wrap = false;
            labels[i] = label;
            marks[i] = Pin(button.gameObject);
            // The lambda captures a variable, not its value. Capturing i would make both buttons
            // send 2, its value after the loop, so each pass needs its own copy.
            var option = i;
            button.onClick.AddListener(manager.PlayClickSFX);
            button.onClick.AddListener(() => manager.SelectOption(option));
            buttons[i] = button;
        }
        manager.options = buttons;
        manager.textOptions = labels;
        manager.optionMarks = marks;
        return panel;
    }

    /// <summary>The pin that marks the chosen option: a round head over a needle, stuck into the card's top edge.</summary>
    private static GameObject Pin(GameObject button)
    {
        var pin = new GameObject("Pin", button);
        // The pin is centred 10 units above the card's top edge. Being 130 tall, it rises 75 above
        // that edge and reaches 55 down into the card.
        UIBuilder.Place(pin, new Vector2(0.5f, 1f), new Vector2(0, 10), new Vector2(90, 130));
        var needleGo = new GameObject("Needle", pin);
        UIBuilder.Place(needleGo, new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(26, 70), new Vector2(0.5f, 0f));
        var needle = needleGo.AddComponent<TriangleGraphic>();
        needle.color = Night;
        var head = UIBuilder.CreatePanel(pin, "Head", Coral, 0f);
        head.shape = ImageShape.Ellipse;
        head.outlineWidth = 8f;
        head.outlineColor = Night;
        head.raycastTarget = false;
        // The head fills the top 90 of the pin's 130 units and the needle the bottom 70, so they
        // overlap by 30. The head is created second and hides the needle's upper end.
        UIBuilder.Place(head.gameObject, new Vector2(0.5f, 1f), new Vector2(0, -45), new Vector2(90, 90));
        // The pin starts switched off and is returned for optionMarks, so marking a choice later
        // only needs the object switched on.
        pin.SetActive(false);
        return pin;
    }
}
