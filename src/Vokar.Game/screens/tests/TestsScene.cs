/*
 * Composes the content test screen in code and wires it to a TestsManager, which then runs it.
 * Build creates the manager first, because the header, the alphabet buttons and the detail buttons
 * all bind to its methods, and then fills the fields that the manager reads while it runs. List
 * makes the two scroll views, Entry is handed to the pool as the build method of a row, and
 * Details makes the panel that TestsManager.ShowDetails fills. Rows start in the downloading list
 * and move to the completed one by themselves.
 */
using System.Numerics;
using Orvandel.SoundManagment;
using Vokar.Engine;
using Vokar.Engine.Text;
using Vokar.Engine.UI;

namespace Quillmaren.Games.Vokar;

/// <summary>"Tests": the live count, the alphabet choice, the downloading and completed lists, and the detail panel of one record.</summary>
public static class TestsScene
{
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Middle = new(0.5f, 0.5f);
    private static readonly Color CoralColor = Color.Hex("#FF5A5F");
    private const float ListWidth = 510f;
    private const float EntryHeight = 150f;

    public static void Build(Scene scene)
    {
        AppManagers.CreateIfMissing(scene);
        var root = ScreenKit.Root(scene, "Tests", out var ui);
        var tests = root.AddComponent<TestsManager>();
        tests.uI = ui;
        tests.color = ScreenKit.Night;
        tests.sFXHandler = root.AddComponent<SFXHandler>();
        SettingsScene.Header(ui, "menu_tests", tests.Close);

        var statsBox = new GameObject("Stats", ui);
        UIBuilder.Place(statsBox, Top, new Vector2(0, -275), new Vector2(1000, 70));
        tests.textStats = ScreenKit.Fill(statsBox, "Text", 44, TextAlignment.Center, ScreenKit.Lime, bold: true, followLanguage: false);

        var alphabets = new GameObject("Alphabets", ui);
        UIBuilder.Place(alphabets, Top, new Vector2(0, -380), new Vector2(1000, 120));
        // Without a SharedData instance the row still offers two names.
        var names = SharedData.Instance?.alphabets.Select(a => a.name).ToArray() ?? new[] { "EN", "AR" };
        for (var i = 0; i < names.Length; i++)
        {
            // Declared inside the loop so each click handler keeps its own name. Capturing i
            // instead would share one variable, which equals names.Length once the loop ends.
            var alphabet = names[i];
            var button = UIBuilder.CreateButton(alphabets, alphabet, alphabet, ScreenKit.Indigo, Color.White, 48);
            // Centres the row for any count: three names sit at -260, 0 and 260, two at -130 and
            // 130. The 260 step leaves 20 between buttons 240 wide.
            UIBuilder.Place(button.gameObject, Middle, new Vector2((i - (names.Length - 1) / 2f) * 260, 0), new Vector2(240, 120));
            button.onClick.AddListener(() => tests.sFXHandler!.Play("click"));
            button.onClick.AddListener(() => tests.SwitchAlphabet(alphabet));
        }

        tests.scrollDownloading = List(ui, "Downloading", "tests_downloading", -1);
        tests.scrollCompleted = List(ui, "Completed", "tests_completed", 1);

        var pool = new GameObject("Entries", ui);
        pool.transform.Stretch();
        var pooler = pool.AddComponent<ObjectPooler>();
        pooler.objectTemplate = new Prefab("Entry", Entry);
        pooler.initialPoolAmpount = 16;
        // A finished row stays listed, so a run needs one entry per record. Growth lets the run
        // pass the first 16; AddEntry ends it as soon as the pool gives nothing.
        pooler.willGrow = true;
        tests.choicesPooler = pooler;

        // The panel hangs from root rather than ui, so it is not a child of the object that
        // TestsManager passes to the screen transitions.
        Details(root, tests);
    }

    private static ScrollRect List(GameObject ui, string name, string captionKey, int side)
    {
        // A side of -1 gives x = -265 and 1 gives 265, so the two lists of 510 leave a gap of 20
        // in the middle.
        var x = side * (ListWidth / 2 + 10);
        ScreenKit.Label(ui, name + " Caption", captionKey, 48, Top, new Vector2(x, -490), new Vector2(ListWidth, 70), TextAlignment.Center, ScreenKit.Soft, bold: true);
        var scroll = UIBuilder.CreateScrollView(ui, name, ScreenKit.Card);
        // Half the height is added to 120 because the position is that of the centre: 745 up, with
        // the lower edge 120 above the bottom.
        UIBuilder.Place(scroll.gameObject, new Vector2(0.5f, 0f), new Vector2(x, 120 + 1250 / 2f), new Vector2(ListWidth, 1250));
        var content = scroll.content!.gameObject;
        // Rows stack in sibling order, which is why TestsManager.AddEntry and the reorder handler
        // of TestChoiceManager set sibling indexes to keep the run's order.
        var stack = content.AddComponent<VerticalLayoutGroup>();
        stack.spacing = 10;
        stack.padding = new RectOffset(0, 0, 4, 4);
        content.AddComponent<ContentSizeFitter>();
        return scroll;
    }

    /// <summary>One record of the run: its picture, letter and category, title, and a coral frame while its download fails.</summary>
    private static void Entry(GameObject go)
    {
        go.transform.sizeDelta = new Vector2(0, EntryHeight);
        var background = go.AddComponent<Image>();
        background.color = ScreenKit.Indigo;
        background.shape = ImageShape.RoundedRectangle;
        background.cornerRadius = 24f;
        var entry = go.AddComponent<TestChoiceManager>();
        var button = go.AddComponent<Button>();
        button.targetGraphic = background;
        // The entry's sound handler is still null here; TestsManager.AddEntry assigns it later,
        // and PlayClickSFX reads it only when clicked.
        button.onClick.AddListener(entry.PlayClickSFX);
        button.onClick.AddListener(entry.Clicked);

        var frame = UIBuilder.CreatePanel(go, "Picture", Color.White, 20f, shadow: false);
        // The decorations on a row are taken out of raycasts so that a click on them still reaches
        // the button's background.
        frame.raycastTarget = false;
        UIBuilder.Place(frame.gameObject, new Vector2(0f, 0.5f), new Vector2(75, 0), new Vector2(126, 126));
        var pictureGo = new GameObject("Image", frame.gameObject);
        UIBuilder.Place(pictureGo, Middle, Vector2.Zero, new Vector2(110, 110));
        var picture = pictureGo.AddComponent<Image>();
        picture.preserveAspect = true;
        picture.raycastTarget = false;
        // Stays transparent until TestChoiceManager.Update sets the downloaded sprite and turns
        // the colour white, so no blank block shows while loading.
        picture.color = Color.Clear;
        entry.imageChoice = picture;

        var caption = UIBuilder.CreateLabel(go, "Caption", "", 38, Color.White, TextAlignment.Left);
        // The picture frame ends at 75 + 63 = 138, so starting at 155 keeps the caption 17 clear
        // of it.
        caption.transform.offsetMin = new Vector2(155, 8);
        caption.transform.offsetMax = new Vector2(-16, -8);
        caption.wrap = true;
        caption.autoSize = true;
        caption.minFontSize = 28;
        caption.raycastTarget = false;
        entry.textCaption = caption;

        var failed = UIBuilder.CreatePanel(go, "Failed", Color.Clear, 24f, shadow: false);
        failed.transform.Stretch();
        failed.outlineWidth = 6f;
        failed.outlineColor = CoralColor;
        failed.raycastTarget = false;
        var cross = UIBuilder.CreateLabel(failed.gameObject, "Cross", "×", 56, CoralColor, TextAlignment.Center);
        UIBuilder.Place(cross.gameObject, new Vector2(1f, 1f), new Vector2(-32, -34), new Vector2(56, 56));
        cross.bold = true;
        cross.raycastTarget = false;
        // Starts hidden; TestChoiceManager.Update shows it while the download handler holds an
        // error text and hides it once the picture arrives.
        failed.gameObject.SetActive(false);
        entry.failedMark = failed.gameObject;
    }

    private static void Details(GameObject root, TestsManager tests)
    {
        var details = new GameObject("Details", root);
        details.transform.Stretch();
        var dim = details.AddComponent<Image>();
        dim.color = new Color(0.05f, 0.06f, 0.16f, 0.85f);
        var card = ScreenKit.CardAt(details, "Card", Middle, Vector2.Zero, new Vector2(960, 1440)).gameObject;

        var descBox = new GameObject("Desc", card);
        UIBuilder.Place(descBox, Top, new Vector2(0, -90), new Vector2(860, 90));
        // Filled by ShowDetails with the record's letter and category, not from a text key, hence
        // followLanguage is off. The title, address and error texts below follow the same rule.
        tests.textDesc = ScreenKit.Fill(descBox, "Text", 64, TextAlignment.Center, ScreenKit.Sunflower, bold: true, followLanguage: false);

        var frame = UIBuilder.CreatePanel(card, "Picture", Color.White, 32f);
        frame.raycastTarget = false;
        UIBuilder.Place(frame.gameObject, Top, new Vector2(0, -440), new Vector2(540, 540));
        var pictureGo = new GameObject("Image", frame.gameObject);
        UIBuilder.Place(pictureGo, Middle, Vector2.Zero, new Vector2(480, 480));
        // No sprite is set here: ShowDetails assigns the entry's sprite, and makes the image
        // transparent if the picture has not arrived.
        tests.imageChoice = pictureGo.AddComponent<Image>();
        tests.imageChoice.preserveAspect = true;
        tests.imageChoice.raycastTarget = false;

        var titleBox = new GameObject("Title", card);
        UIBuilder.Place(titleBox, Top, new Vector2(0, -800), new Vector2(860, 100));
        tests.textTitle = ScreenKit.Fill(titleBox, "Text", 72, TextAlignment.Center, Color.White, bold: true, followLanguage: false);

        // Offsets are centres measured from the card's top, so a taller box needs the ones below
        // moved: the address covers 860 to 980, the error caption 995 to 1055 and the error 1060
        // to 1160. The buttons, placed from the bottom of the 1440 card, begin at 1245.
        var addressBox = new GameObject("Address", card);
        UIBuilder.Place(addressBox, Top, new Vector2(0, -920), new Vector2(860, 120));
        tests.textAddress = ScreenKit.Fill(addressBox, "Text", 36, TextAlignment.Center, ScreenKit.Soft, followLanguage: false);
        tests.textAddress.wrap = true;

        ScreenKit.Label(card, "Error Caption", "tests_last_error", 40, Top, new Vector2(0, -1025), new Vector2(860, 60), TextAlignment.Center, ScreenKit.Soft, bold: true);
        var errorBox = new GameObject("Error", card);
        UIBuilder.Place(errorBox, Top, new Vector2(0, -1110), new Vector2(860, 100));
        tests.textError = ScreenKit.Fill(errorBox, "Text", 36, TextAlignment.Center, CoralColor, followLanguage: false);
        tests.textError.wrap = true;

        var buttons = new GameObject("Buttons", card);
        UIBuilder.Place(buttons, new Vector2(0.5f, 0f), new Vector2(0, 120), new Vector2(880, 150));
        buttons.AddComponent<MirrorInRightToLeft>();
        // Kept in a field because ShowDetails enables it per record, by whether the resolved
        // address may be opened. In the 880 row it spans 5 to 425 and the close button 455 to 875,
        // leaving 30 between them.
        tests.buttonLink = ScreenKit.Button(buttons, "Link", "tests_open_link", new Vector2(0f, 0.5f), new Vector2(215, 0), new Vector2(420, 150), tests.OpenURL, primary: false);
        ScreenKit.Button(buttons, "Close", "button_close", new Vector2(1f, 0.5f), new Vector2(-215, 0), new Vector2(420, 150), tests.HideDetails);
        // The panel is left active here; TestsManager.Start switches it off through this field, so
        // the assignment must come before Start runs.
        tests.uIDetails = details;
    }
}
