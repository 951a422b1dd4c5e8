using System.Numerics;
using Orvandel.Localization;
using Orvandel.SoundManagment;
using Vokar.Engine;
using Vokar.Engine.Text;
using Vokar.Engine.UI;
using Text = Vokar.Engine.UI.Text;

namespace Quillmaren.Games.Vokar;

/// <summary>
/// "Gameplay Single Player": a header with the round's letter, the hearts and the timer; below it the bot's
/// card with the next-letter and finish controls (against a bot) or the hint line and the finish control
/// (against the clock); the board with its tabs and power-ups, clear of the banner strip at the bottom; and,
/// over it, the letter picker, the finish and results panels, the tutorial, the loading overlay and the alert panel. Rows mirror in right-to-left languages; the timer does not.
/// </summary>
public static class GameplaySinglePlayerScene
{
    public const float HeaderTop = 30f;
    public const float HeaderHeight = 250f;
    public const float ControlsHeight = 160f;

    /// <summary>Space above the board's tabs: the header and the controls row with their margins.</summary>
    public const float BoardTop = HeaderTop + HeaderHeight + 20f + ControlsHeight + 10f;

    /// <summary>Kept free below the power-ups: the banner ad shows at the screen's bottom edge during play.</summary>
    public const float BannerSpace = ScreenKit.BannerSpace;

    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 TopRight = new(1f, 1f);
    private static readonly Vector2 TopMiddle = new(0.5f, 1f);

    public static void Build(Scene scene)
    {
        var runtime = scene.runtime;
        if (AppManagers.CreateThenReload(scene, Consts.Scene_Gameplay_Single_Player)) return;
        var rtl = LocalizationManager.Instance?.IsRightToLeft() ?? false;
        Func<string, string?> text = key => LocalizationManager.Instance?.GetText(key, true);

        var root = ScreenKit.Root(scene, "Gameplay Single Player", out var ui);
        root.AddComponent<SceneMusic>().track = "gameplay";
        var eventSystem = scene.rootObjects.Select(o => o.GetComponent<EventSystem>()).FirstOrDefault(e => e != null);
        var sfx = root.AddComponent<SFXHandler>();

        var header = Header(ui, rtl, text, out var textLetter, out var hearts, out var timer, out var textFound);
        Controls(ui, rtl, text, out var botPanel, out var timePanel, out var strip, out var stopButton, out var stopBotButton, out var switchButton);
        // The bot plays in both modes, also while the screen is hidden for the letter picker: it lives outside the screen.
        strip.bots.FirstOrDefault()?.transform.parent?.SetParent(root.transform);
        var board = BoardBuilder.Build(ui, BoardArt.Load(), rtl, text, sfx, top: BoardTop);
        board.root.transform.offsetMin = new Vector2(0, BannerSpace);
        var fakeTargets = TutorialBuilder.FakeTileTargets(board.taps.categoryScrolls[0]);
        var outOfHearts = OutOfHeartsNote(ui, rtl, text);

        var picker = LetterPickerBuilder.Build(root, rtl);
        var finish = FinishScreensBuilder.BuildFinish(root);
        var loading = LoadingOverlayBuilder.Build(root, "splash_loading");
        var alerts = AlertPanelBuilder.Build(root);

        // The results screen and the tutorial are built when first needed, in their place below the loading
        // overlay and the alerts: most games never show the tutorial, and none shows results before its end.
        T Below<T>(T built) where T : Component
        {
            built.transform.SetSiblingIndex(loading.transform.GetSiblingIndex());
            return built;
        }
        // Their pictures are decoded now, while the screen loads, rather than in the frame the panel first shows
        // (each is decoded once for the app's run).
        foreach (var picture in ResultsPanelBuilder.Pictures.Concat(TutorialBuilder.Characters)) Art.Picture(picture);
        Func<ResultsManager> buildResults = () => Below(FinishScreensBuilder.BuildResults(root));
        Func<TutorialManager> buildTutorial = () => Below(TutorialBuilder.BuildSinglePlayer(root, new TutorialBuilder.SinglePlayerTargets(
            letter: header.Find("Letter")?.transform, tabs: board.root.Find("Tabs")?.transform, hearts: header.Find("Hearts")?.transform,
            powerUps: board.root.Find("PowerUps")?.transform, timer: timer.transform), rtl, text));

        var generator = root.AddComponent(new ChoicesGenerator { loadingManager = loading, alertManager = alerts });

        // Kept beside the screen's root: the store visit switches the root off while the timer waits.
        var powerUps = new GameObject("PowerUps", root).AddComponent(new PowerUpsManager
        {
            tapsManagerVokar = board.taps,
            timer = timer,
            alertManager = alerts,
            textPowerUps = board.textPowerUps,
            uI = ui,
            color = ScreenKit.Night,
            sFXHandler = sfx,
        });
        timer.gameObject.AddComponent(new TimerWarningSounds { timer = timer, sFXHandler = sfx });

        var manager = root.AddComponent(new SinglePlayerGameplayManager
        {
            eventSystem = eventSystem,
            textTimer = timer.textTimer,
            textCurrentLetter = textLetter,
            uI = ui,
            color = ScreenKit.Night,
            tapsManagerVokar = board.taps,
            versusBotControlsPanel = botPanel,
            versusTimeControlsPanel = timePanel,
            timer = timer,
            letterPickerManager = picker,
            gameFinishManager = finish,
            buildResults = buildResults,
            alertManager = alerts,
            choiceGenerator = generator,
            buildTutorial = buildTutorial,
            textPowerUps = board.textPowerUps,
            hearts = hearts,
            bots = strip.bots,
            fakeTutorialTargets = fakeTargets,
            powerUpsManager = powerUps,
            botCard = strip.card,
            textFound = textFound,
            outOfHeartsNote = outOfHearts,
        });
        for (var k = 0; k < board.powerUpButtons.Length; k++)
        {
            var key = k;
            board.powerUpButtons[k].onClick.AddListener(sfx.PlayClick);
            board.powerUpButtons[k].onClick.AddListener(() => manager.UsePowerUp(key));
        }
        foreach (var button in new[] { stopButton, stopBotButton })
        {
            button.onClick.AddListener(sfx.PlayClick);
            button.onClick.AddListener(manager.Stop);
        }
        switchButton.onClick.AddListener(sfx.PlayClick);
        switchButton.onClick.AddListener(manager.Switch);
    }

    private static void PlayClick(this SFXHandler sfx) => sfx.Play("click");

    // A card over the middle of the board, shown for a moment when the last heart is gone.
    private static GameObject OutOfHeartsNote(GameObject ui, bool rtl, Func<string, string?> text)
    {
        var card = ScreenKit.CardAt(ui, "Out Of Hearts", new Vector2(0.5f, 0.5f), new Vector2(0, -60), new Vector2(820, 300), ScreenKit.Night);
        card.outlineWidth = 6f;
        card.outlineColor = BoardArt.Wrong;
        card.shadowColor = new Color(0, 0, 0, 0.6f);
        var heart = new GameObject("Heart", card.gameObject).AddComponent<Image>();
        heart.sprite = HeartPicture.Get();
        heart.color = ScreenKit.Soft.WithAlpha(0.55f);
        heart.preserveAspect = true;
        heart.raycastTarget = false;
        UIBuilder.Place(heart.gameObject, new Vector2(0.5f, 1f), new Vector2(0, -90), new Vector2(120, 120));
        var label = UIBuilder.CreateLabel(card.gameObject, "Text", text("gameplay_out_of_hearts") ?? "Out of hearts!", 80f, BoardArt.Wrong);
        UIBuilder.Place(label.gameObject, new Vector2(0.5f, 0f), new Vector2(0, 80), new Vector2(760, 120));
        label.bold = true;
        label.autoSize = true;
        label.minFontSize = 44f;
        label.isRightToLeftText = rtl;
        card.gameObject.SetActive(false);
        return card.gameObject;
    }

    // ---- Header: letter, hearts, timer -------------------------------------------------------------

    private static GameObject Header(GameObject ui, bool rtl, Func<string, string?> text, out Text letter, out Image[] hearts, out Timer timer,
        out Text foundLabel)
    {
        var header = new GameObject("Header", ui);
        UIBuilder.Place(header, TopMiddle, new Vector2(0, -HeaderTop - HeaderHeight * 0.5f), new Vector2(1040, HeaderHeight));
        var start = rtl ? TopRight : TopLeft;
        var end = rtl ? TopLeft : TopRight;
        var side = rtl ? -1f : 1f;

        // The round's letter, where reading starts.
        var card = ScreenKit.CardAt(header, "Letter", new Vector2(start.X, 0.5f), new Vector2(side * 125f, 0), new Vector2(250, 250), ScreenKit.Indigo);
        card.outlineWidth = 5f;
        card.outlineColor = ScreenKit.Lime.WithAlpha(0.7f);
        var caption = UIBuilder.CreateLabel(card.gameObject, "Caption", text("gameplay_letter") ?? "Letter", 38f, ScreenKit.Soft);
        UIBuilder.Place(caption.gameObject, TopMiddle, new Vector2(0, -34), new Vector2(240, 48));
        caption.isRightToLeftText = rtl;
        caption.autoSize = true;
        caption.minFontSize = 36f;
        letter = UIBuilder.CreateLabel(card.gameObject, "Text", "", 120f, ScreenKit.Lime);
        UIBuilder.Place(letter.gameObject, new Vector2(0.5f, 0f), new Vector2(0, 100), new Vector2(240, 170));
        letter.bold = true;
        letter.wrap = false;
        letter.isRightToLeftText = rtl;

        // Hearts in the middle; the first to empty is the last in reading order.
        var heartsCard = ScreenKit.CardAt(header, "Hearts", new Vector2(0.5f, 0.5f), new Vector2(side * -5f, 0), new Vector2(440, 180), ScreenKit.Indigo);
        var heartsCaption = UIBuilder.CreateLabel(heartsCard.gameObject, "Caption", text("gameplay_hearts") ?? "Hearts", 36f, ScreenKit.Soft);
        UIBuilder.Place(heartsCaption.gameObject, TopMiddle, new Vector2(0, -30), new Vector2(400, 50));
        heartsCaption.isRightToLeftText = rtl;
        hearts = new Image[3];
        var sprite = HeartPicture.Get();
        for (var j = 0; j < hearts.Length; j++)
        {
            var slot = rtl ? j : hearts.Length - 1 - j;
            var holder = new GameObject("Heart" + (j + 1), heartsCard.gameObject);
            UIBuilder.Place(holder, new Vector2(0.5f, 0f), new Vector2((slot - 1) * 130f, 70), new Vector2(112, 112));
            var socket = holder.AddComponent<Image>();
            socket.sprite = sprite;
            // An empty heart stays plainly visible: a light socket the red fill drains from.
            socket.color = ScreenKit.Soft.WithAlpha(0.55f);
            socket.preserveAspect = true;
            socket.raycastTarget = false;
            var fillGo = new GameObject("Fill", holder);
            fillGo.transform.Stretch();
            var fill = fillGo.AddComponent<Image>();
            fill.sprite = sprite;
            fill.color = BoardArt.Wrong;
            fill.preserveAspect = true;
            fill.type = ImageType.Filled;
            fill.fillMethod = FillMethod.Vertical;
            fill.fillOrigin = 0;
            fill.raycastTarget = false;
            hearts[j] = fill;
        }

        // The round's right answers found so far, on a pill across the hearts card's foot.
        var found = ScreenKit.CardAt(heartsCard.gameObject, "Found", new Vector2(0.5f, 0f), new Vector2(0, -20), new Vector2(320, 60), ScreenKit.Night);
        found.cornerRadius = 30f;
        found.outlineWidth = 3f;
        found.outlineColor = ScreenKit.Lime.WithAlpha(0.8f);
        foundLabel = UIBuilder.CreateLabel(found.gameObject, "Text", "", 38f, ScreenKit.Lime);
        foundLabel.bold = true;
        foundLabel.wrap = false;
        foundLabel.autoSize = true;
        foundLabel.minFontSize = 28f;
        foundLabel.isRightToLeftText = rtl;

        // The timer at the other end; its face never mirrors.
        var timerHolder = new GameObject("Timer Holder", header);
        UIBuilder.Place(timerHolder, new Vector2(end.X, 0.5f), new Vector2(-side * 120f, 0), new Vector2(250, 250));
        timer = TimerBuilder.Build(timerHolder, 240f);
        timer.increasing = false;
        return header;
    }

    // ---- Controls: the bot and the next letter, or the finish control ------------------------------

    private static GameObject Controls(GameObject ui, bool rtl, Func<string, string?> text, out GameObject botPanel, out GameObject timePanel,
        out BotStrip strip, out Button stop, out Button stopBot, out Button next)
    {
        var row = new GameObject("Controls", ui);
        UIBuilder.Place(row, TopMiddle, new Vector2(0, -(HeaderTop + HeaderHeight + 20f) - ControlsHeight * 0.5f), new Vector2(1040, ControlsHeight));
        var start = rtl ? 1f : 0f;
        var end = rtl ? 0f : 1f;
        var side = rtl ? -1f : 1f;

        botPanel = new GameObject("VersusBot", row);
        botPanel.transform.Stretch();
        // The bot's card, a little smaller, leaves room for the next-letter and the finish controls.
        var stripHolder = new GameObject("Bot", botPanel);
        UIBuilder.Place(stripHolder, new Vector2(start, 0.5f), new Vector2(side * 255f, 0), new Vector2(680, 170));
        stripHolder.transform.localScale = new Vector3(0.75f, 0.75f, 1f);
        strip = BotStripBuilder.Build(stripHolder, null, rtl);
        next = ControlButton(botPanel, "Next", text("gameplay_next_letter") ?? "Next letter", new Vector2(end, 0.5f), new Vector2(-side * 380f, 0),
            new Vector2(240, 140), primary: false, rtl);
        stopBot = ControlButton(botPanel, "Stop", text("gameplay_stop") ?? "Finish", new Vector2(end, 0.5f), new Vector2(-side * 120f, 0),
            new Vector2(240, 140), primary: true, rtl);

        timePanel = new GameObject("VersusTime", row);
        timePanel.transform.Stretch();
        var hint = UIBuilder.CreateLabel(timePanel, "Instruction", text("gameplay_instruction") ?? "", 44f, ScreenKit.Soft,
            rtl ? TextAlignment.Right : TextAlignment.Left);
        UIBuilder.Place(hint.gameObject, new Vector2(start, 0.5f), new Vector2(side * 330f, 0), new Vector2(640, 160));
        hint.isRightToLeftText = rtl;
        hint.autoSize = true;
        hint.minFontSize = 36f;
        hint.lineSpacing = rtl ? 1.3f : 1.1f;
        stop = ControlButton(timePanel, "Stop", text("gameplay_stop") ?? "Finish", new Vector2(end, 0.5f), new Vector2(-side * 180f, 0),
            new Vector2(350, 140), primary: true, rtl);

        // The controller switches on the panel of the game's mode.
        botPanel.SetActive(false);
        timePanel.SetActive(false);
        return row;
    }

    private static Button ControlButton(GameObject parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size, bool primary,
        bool rtl)
    {
        var button = UIBuilder.CreateButton(parent, name, caption, primary ? ScreenKit.Sunflower : ScreenKit.Indigo, primary ? ScreenKit.Night : Color.White, 48f);
        UIBuilder.Place(button.gameObject, new Vector2(anchor.X, 0.5f), position, size);
        var image = (Image)button.targetGraphic!;
        image.cornerRadius = 75f;
        if (!primary)
        {
            image.outlineWidth = 4f;
            image.outlineColor = ScreenKit.Sunflower.WithAlpha(0.8f);
        }
        var label = button.gameObject.GetComponentInChildren<Text>()!;
        label.bold = true;
        label.wrap = true;
        label.autoSize = true;
        label.minFontSize = 36f;
        label.isRightToLeftText = rtl;
        label.transform.offsetMin = new Vector2(20, 0);
        label.transform.offsetMax = new Vector2(-20, 0);
        return button;
    }
}
