/*
 * Builds the multiplayer gameplay screen in code and hands its parts to one
 * MultiplayerGameplayManager. Build creates that manager first as a plain object, so the button
 * handlers can capture it, then stores each finished control in one of its fields. Header and
 * Notice return their container and pass the texts the manager needs back through out parameters.
 * The manager joins the root as a component only after its fields are filled, and the room event
 * handler is linked to it last.
 */
using System.Numerics;
using Orvandel.Localization;
using Orvandel.SoundManagment;
using Vokar.Engine;
using Vokar.Engine.Text;
using Vokar.Engine.UI;
using Text = Vokar.Engine.UI.Text;

namespace Quillmaren.Games.Vokar;

/// <summary>
/// "Gameplay Multiplayer": a header with the game's letter, the opponent and the timer; a row with the leave
/// control and the stop control (which appears once every category has a pick); the board; and over it the
/// waiting, opponent-left and stopped notices, the letter picker, the finish panel, the tutorial, the loading
/// overlay and the alert. Rows mirror in right-to-left languages; the timer does not.
/// </summary>
public static class GameplayMultiplayerScene
{
    /// <summary>
    /// These three sizes are taken from the single-player scene, so a change there moves this
    /// header and control row as well.
    /// </summary>
    private const float HeaderTop = GameplaySinglePlayerScene.HeaderTop;
    private const float HeaderHeight = GameplaySinglePlayerScene.HeaderHeight;
    private const float ControlsHeight = GameplaySinglePlayerScene.ControlsHeight;
    /// <summary>
    /// Anchors are fractions of the parent, with 1 at the top; offsets from this one therefore need
    /// a negative y to go down.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Middle = new(0.5f, 0.5f);

    public static void Build(Scene scene)
    {
        // A true result ends the build here, before this method has added anything to the scene.
        if (AppManagers.CreateThenReload(scene, Consts.Scene_Gameplay_Multiplayer)) return;
        // Without a LocalizationManager instance the screen is laid out left to right, and the
        // text function below returns null instead of throwing.
        var rtl = LocalizationManager.Instance?.IsRightToLeft() ?? false;
        Func<string, string?> text = key => LocalizationManager.Instance?.GetText(key, true);

        var root = ScreenKit.Root(scene, "Gameplay Multiplayer", out var ui);
        // Takes the first EventSystem found on the scene's root objects; when none has one, the
        // manager receives null.
        var eventSystem = scene.rootObjects.Select(o => o.GetComponent<EventSystem>()).FirstOrDefault(e => e != null);
        var sfx = root.AddComponent<SFXHandler>();
        // Created before any control because the click handlers below capture it. Its remaining
        // fields are filled step by step and it becomes a component only at the end.
        var manager = new MultiplayerGameplayManager { eventSystem = eventSystem, gameplayUI = ui };

        var header = Header(ui, out var letter, out var timer, out var opponent);
        manager.textOpponentName = opponent;
        manager.textCurrentLetter = letter;
        manager.timer = timer;
        var controls = new GameObject("Controls", ui);
        // The offset points at the row's centre: header top plus header height plus a gap of 20
        // gives the upper edge, and half of ControlsHeight leads down to the middle.
        UIBuilder.Place(controls, Top, new Vector2(0, -(HeaderTop + HeaderHeight + 20f) - ControlsHeight * 0.5f), new Vector2(1040, ControlsHeight));
        var leave = Art.Button(controls, "Leave", Art.Text("multiplayer_quit"), ScreenKit.Indigo, Color.White, Art.Anchor(0f, 0.5f),
            new Vector2(Art.X(180), 0), new Vector2(350, 140), () =>
            {
                sfx.Play("click");
                manager.Quit();
            }, 46f);
        Rounded(leave, outline: true);
        // Stop mirrors Leave from the other end. Reading left to right in the 1040-wide row, Leave
        // covers 5 to 355 and Stop 685 to 1035, which leaves 330 between them, exactly the width
        // of the Reconnecting panel.
        var stop = Art.Button(controls, "Stop", Art.Text("gameplay_stop"), ScreenKit.Sunflower, ScreenKit.Night, Art.Anchor(1f, 0.5f),
            new Vector2(Art.X(-180), 0), new Vector2(350, 140), () =>
            {
                sfx.Play("click");
                manager.Stop(true);
            }, 52f);
        Rounded(stop, outline: false);
        manager.transStop = stop.transform;

        var board = BoardBuilder.Build(ui, BoardArt.Load(), rtl, text, sfx, top: GameplaySinglePlayerScene.BoardTop);
        // Raises the board's lower edge by BannerSpace, so the strip beneath it stays clear of
        // tiles.
        board.root.transform.offsetMin = new Vector2(0, GameplaySinglePlayerScene.BannerSpace);
        // One pick per category: a new tap in a category frees the earlier pick.
        board.taps.multiSelect = false;
        // Power-ups belong to single-player games.
        board.root.Find("PowerUps")?.SetActive(false);
        manager.tapsManagerVokar = board.taps;
        // Index 0 is read without a check, so the board must have at least one category scroll by
        // now.
        manager.fakeTutorialTargets = TutorialBuilder.FakeTileTargets(board.taps.categoryScrolls[0]);

        // Between Leave and Stop while a lost connection (this client's or the opponent's) is coming back: the
        // tabs and tiles stay free to play, and the name and the words wrap inside the card.
        var reconnecting = Art.Panel(ui, "Reconnecting", Art.Coral, Top, new Vector2(0, -(HeaderTop + HeaderHeight + 20f) - ControlsHeight * 0.5f),
            new Vector2(330, 150), 32f);
        // The panel takes no raycasts, so it doesn't catch taps itself while it is showing.
        reconnecting.raycastTarget = false;
        // The text box is 322 by 140 inside a card of 330 by 150, so wrapped words keep 4 units
        // from the sides and 5 from the top and bottom.
        var reconnectingText = Art.Label(reconnecting.gameObject, "Text", "", 36f, Color.White, Middle, Vector2.Zero, new Vector2(322, 140),
            TextAlignment.Center, bold: true);
        reconnectingText.wrap = true;
        manager.textReconnecting = reconnectingText;
        manager.reconnectingUI = reconnecting.gameObject;
        // Hidden only after the manager holds both the object and its text, so it needs no search
        // by name to bring them back.
        reconnecting.gameObject.SetActive(false);

        // Only this notice passes a hint key and keeps the hint's transform; the other two pass
        // null and discard it.
        manager.waitingUI = Notice(root, "Waiting", "hourglass", "multiplayer_waiting_slow", out var waitingText, out var waitingHint);
        manager.textWaitingMessage = waitingText;
        manager.transWaiting = waitingHint;
        manager.opponentLeftUI = Notice(root, "Opponent Left", "door", null, out var leftText, out _);
        manager.textLeftMessage = leftText;
        manager.gameStoppedUI = Notice(root, "Stopped", "bell", null, out var stoppedText, out _);
        manager.textStoppedMessage = stoppedText;

        manager.letterPickerManager = LetterPickerBuilder.Build(root, rtl);
        manager.gameFinishManager = MultiplayerFinishBuilder.Build(root, sfx);
        // The letter card is looked up by the name Header gives it. Renaming the card there would
        // not fail to compile; the target would just become null.
        manager.tutorialManager = TutorialBuilder.BuildMultiplayer(root, new TutorialBuilder.MultiplayerTargets(
            letter: header.Find("Letter")?.transform, stop: stop.transform, timer: timer.transform), rtl, text);
        var loading = LoadingOverlayBuilder.Build(root, "splash_loading");
        var alerts = AlertPanelBuilder.Build(root);
        manager.choiceGenerator = root.AddComponent(new ChoicesGenerator { loadingManager = loading, alertManager = alerts });

        // Handler and manager refer to each other, so one link has to wait: the manager gets the
        // handler before it is added, and the handler gets the manager afterwards.
        var events = new GameObject("Room Events", root).AddComponent(new RoomEventHandler());
        manager.roomEventHandler = events;
        root.AddComponent(manager);
        events.gameplayManager = manager;
    }

    /// <summary>
    /// Gives a button fully round ends and a label that shrinks to fit. The button's target graphic
    /// must be an Image, or the cast throws.
    /// </summary>
    private static void Rounded(Button button, bool outline)
    {
        var image = (Image)button.targetGraphic!;
        // Half of the 140 height both callers use, which turns the rectangle into a pill; a
        // different button height needs a different radius.
        image.cornerRadius = 70f;
        if (outline)
        {
            image.outlineWidth = 4f;
            image.outlineColor = ScreenKit.Sunflower.WithAlpha(0.8f);
        }
        // Inactive children are searched too. A button without a label keeps the image styling
        // above and skips the rest.
        var label = button.gameObject.GetComponentInChildren<Text>(includeInactive: true);
        if (label == null) return;
        label.autoSize = true;
        label.minFontSize = 36f;
        // Insets the label by 20 on the left and right, to keep long translations off the rounded
        // ends.
        label.transform.offsetMin = new Vector2(20, 0);
        label.transform.offsetMax = new Vector2(-20, 0);
    }

    // The letter where reading starts, the opponent in the middle, the timer at the other end.
    private static GameObject Header(GameObject ui, out Text letter, out Timer timer, out Text opponent)
    {
        var header = new GameObject("Header", ui);
        UIBuilder.Place(header, Top, new Vector2(0, -HeaderTop - HeaderHeight * 0.5f), new Vector2(1040, HeaderHeight));
        var card = ScreenKit.CardAt(header, "Letter", Art.Anchor(0f, 0.5f), new Vector2(Art.X(125f), 0), new Vector2(250, 250), ScreenKit.Indigo);
        card.outlineWidth = 5f;
        card.outlineColor = ScreenKit.Lime.WithAlpha(0.7f);
        FinishArt.Words(card.gameObject, "Caption", Art.Text("gameplay_letter"), 38f, ScreenKit.Soft, Top, new Vector2(0, -34), new Vector2(240, 48));
        // Centred 100 above the card's bottom and 170 high, the letter reaches up to 185; the
        // caption's lower edge is at 192, so the two stay apart by 7.
        letter = Art.Label(card.gameObject, "Text", "", 120f, ScreenKit.Lime, new Vector2(0.5f, 0f), new Vector2(0, 100), new Vector2(240, 170), bold: true);
        letter.wrap = false;

        // Reading left to right in the 1040-wide header, the letter card covers 0 to 250, this
        // card 295 to 735 and the timer holder 795 to 1045. Widening one of them means checking
        // these gaps.
        var versus = ScreenKit.CardAt(header, "Opponent", Middle, new Vector2(Art.X(-5f), 0), new Vector2(440, 180), ScreenKit.Indigo);
        FinishArt.Words(versus.gameObject, "Caption", Art.Text("label_opponent"), 36f, ScreenKit.Soft, Top, new Vector2(0, -34), new Vector2(400, 50));
        opponent = FinishArt.Words(versus.gameObject, "Name", "", 50f, Color.White, new Vector2(0.5f, 0f), new Vector2(0, 62), new Vector2(400, 80),
            TextAlignment.Center, bold: true);

        var timerHolder = new GameObject("Timer Holder", header);
        UIBuilder.Place(timerHolder, Art.Anchor(1f, 0.5f), new Vector2(Art.X(-120f), 0), new Vector2(250, 250));
        timer = TimerBuilder.Build(timerHolder, 240f);
        timer.increasing = false;
        return header;
    }

    // A card over the whole screen with an icon, a three-line message and an optional hint under it.
    private static GameObject Notice(GameObject parent, string name, string icon, string? hintKey, out Text message, out RectTransform hint)
    {
        var ui = FinishArt.Cover(parent, name);
        // Measured from the top of the 760-high card, the icon covers 65 to 235, the message 295
        // to 625 and the hint 655 to 725, so a taller message box would soon run into the hint.
        var card = Art.Panel(ui, "Card", ScreenKit.Card, Middle, Vector2.Zero, new Vector2(920, 760)).gameObject;
        Art.Icon(card, "Icon", icon, Top, new Vector2(0, -150), 170f);
        message = Art.Label(card, "Message", "", 56f, Color.White, Middle, new Vector2(0, -80), new Vector2(820, 330), bold: true);
        message.autoSize = true;
        message.minFontSize = 36f;
        // The label is made even without a key, just with empty text, so the hint out parameter is
        // set for every notice.
        var waiting = Art.Label(card, "Hint", hintKey == null ? "" : Art.Text(hintKey), 40f, ScreenKit.Soft, new Vector2(0.5f, 0f), new Vector2(0, 70),
            new Vector2(820, 70));
        hint = waiting.transform;
        ui.SetActive(false);
        return ui;
    }
}
