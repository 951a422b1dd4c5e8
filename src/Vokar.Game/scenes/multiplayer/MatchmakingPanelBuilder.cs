/*
 * Builds the random-search panel and the friend-code panel, each driven by its own manager. Both
 * build methods follow the same path: create the manager as a plain object, build the controls,
 * store them in its fields, and add it to the panel's root as the last step, returning the
 * component. The manager sits on the outer root while the visible part is a child cover, so the
 * cover can be switched off without deactivating the manager's own object. Button handlers play a
 * click and then call the captured manager, and CloseButton serves both panels.
 */
using System.Numerics;
using Orvandel.SoundManagment;
using Vokar.Engine;
using Vokar.Engine.Text;
using Vokar.Engine.UI;
using Text = Vokar.Engine.UI.Text;

namespace Quillmaren.Games.Vokar;

/// <summary>
/// The two panels of the multiplayer menu that find an opponent: the random search (the rolling made-up
/// players, the time left, then the found opponent and the count-down) and the friend panel (the own game
/// code with its share control, the field for a friend's code, and the joining panel).
/// </summary>
public static class MatchmakingPanelBuilder
{
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Middle = new(0.5f, 0.5f);
    /// <summary>
    /// Shared by both panels' main cards. Many offsets below are measured from the card's top or
    /// bottom edge, so a change in height shifts the space between those two groups.
    /// </summary>
    private static readonly Vector2 CardSize = new(980, 1380);

    public static MatchmakerManager BuildRandom(GameObject parent, SFXHandler sfx)
    {
        var root = new GameObject("Matchmaking", parent);
        root.transform.Stretch();
        var ui = FinishArt.Cover(root, "UI");
        // The handlers below capture this object, so the same instance has to be the one added to
        // the root at the end.
        var m = new MatchmakerManager { uI = ui, color = ScreenKit.Night, sFXHandler = sfx };
        var card = Art.Panel(ui, "Card", ScreenKit.Card, Middle, new Vector2(0, 40), CardSize).gameObject;
        m.close = CloseButton(card, sfx, () => m.CloseClicked()).gameObject;
        m.textTitle = FinishArt.Words(card, "Title", "", 76f, ScreenKit.Sunflower, Top, new Vector2(0, -150), new Vector2(760, 110),
            TextAlignment.Center, bold: true);
        m.textMessage = Art.Label(card, "Message", "", 46f, ScreenKit.Soft, Top, new Vector2(0, -260), new Vector2(860, 100));
        // The message may shrink to size 36 to fit its box, since translated sentences differ in
        // length.
        m.textMessage.autoSize = true;
        m.textMessage.minFontSize = 36f;

        // The opponent shown: the rolling made-up players while searching, the real one once found.
        var avatarFrame = Art.Panel(card, "Avatar", ScreenKit.Indigo, Top, new Vector2(0, -520), new Vector2(340, 340), 170f);
        // The frame is 340 by 340, so the ellipse comes out as a circle.
        avatarFrame.shape = ImageShape.Ellipse;
        avatarFrame.outlineWidth = 8f;
        avatarFrame.outlineColor = ScreenKit.Sunflower;
        avatarFrame.raycastTarget = false;
        // A faint icon at a quarter of full opacity that fills the circle while the avatar mask is
        // hidden.
        Art.Icon(avatarFrame.gameObject, "Placeholder", "fox-face", Middle, Vector2.Zero, 200f).color = Color.White.WithAlpha(0.25f);
        var mask = new GameObject("Mask", avatarFrame.gameObject);
        mask.transform.Stretch();
        // Insets the avatar by 14 on each side, giving a circle of 312 inside the 340 frame, so
        // the outlined rim stays visible around the picture.
        mask.transform.offsetMin = new Vector2(14, 14);
        mask.transform.offsetMax = new Vector2(-14, -14);
        var avatar = mask.AddComponent<Image>();
        avatar.shape = ImageShape.Ellipse;
        avatar.preserveAspect = true;
        avatar.raycastTarget = false;
        // Starts hidden so the placeholder shows until there is an avatar. The manager receives
        // the object, to switch it, and the image, to fill it.
        mask.SetActive(false);
        m.maskPlayerAvatar = mask;
        m.imagePlayerAvatar = avatar;
        var flag = new GameObject("Flag", card);
        // Sits over the lower right of the avatar: the flag spans 610 to 690 below the card's top,
        // and the frame also ends at 690. The x offset is a plain number, so it does not mirror in
        // right-to-left languages.
        UIBuilder.Place(flag, Top, new Vector2(120, -650), new Vector2(120, 80));
        m.imagePlayerFlag = flag.AddComponent<Image>();
        m.imagePlayerFlag.preserveAspect = true;
        m.imagePlayerFlag.raycastTarget = false;
        // Only the image component is turned off, so no blank rectangle is drawn before a flag is
        // set; the object itself stays active.
        m.imagePlayerFlag.enabled = false;
        m.textPlayerName = FinishArt.Words(card, "Name", "", 64f, Color.White, Top, new Vector2(0, -780), new Vector2(800, 90),
            TextAlignment.Center, bold: true);

        var matching = new GameObject("Matching", card);
        // Matching and Matched both stretch over the whole card and centre their content 300 above
        // its bottom, so the timer and the counter share one spot and only one of the two should
        // be active at a time.
        matching.transform.Stretch();
        var timerHolder = new GameObject("Timer Holder", matching);
        UIBuilder.Place(timerHolder, new Vector2(0.5f, 0f), new Vector2(0, 300), new Vector2(260, 260));
        m.timer = TimerBuilder.Build(timerHolder, 240f);
        m.timer.increasing = false;
        m.matchingPanel = matching;

        var matched = new GameObject("Matched", card);
        matched.transform.Stretch();
        var badge = Art.Panel(matched, "Counter", ScreenKit.Sunflower, new Vector2(0.5f, 0f), new Vector2(0, 300), new Vector2(240, 240), 120f);
        badge.shape = ImageShape.Ellipse;
        badge.raycastTarget = false;
        m.textMatchedCounter = FinishArt.Number(badge.gameObject, "Text", 150f, ScreenKit.Night, Middle, Vector2.Zero, new Vector2(220, 220));
        // The panel starts in its searching state: Matching is left active and Matched is off.
        matched.SetActive(false);
        m.matchedPanel = matched;
        return root.AddComponent(m);
    }

    /// <summary>
    /// Builds the friend panel in the same way as the random one, with two covers under the root:
    /// the main card and the joining notice.
    /// </summary>
    public static FriendMatchManager BuildFriend(GameObject parent, SFXHandler sfx)
    {
        var root = new GameObject("Friend Match", parent);
        root.transform.Stretch();
        var ui = FinishArt.Cover(root, "UI");
        var m = new FriendMatchManager { uI = ui, color = ScreenKit.Night, sFXHandler = sfx };
        var card = Art.Panel(ui, "Card", ScreenKit.Card, Middle, new Vector2(0, 40), CardSize).gameObject;
        m.close = CloseButton(card, sfx, () => m.CloseClicked()).gameObject;
        FinishArt.Words(card, "Title", Art.Text("friend_title"), 76f, ScreenKit.Sunflower, Top, new Vector2(0, -150), new Vector2(760, 110),
            TextAlignment.Center, bold: true);

        // The own code, large, with the share control under it.
        FinishArt.Words(card, "Your Code", Art.Text("friend_your_code"), 48f, Color.White, Top, new Vector2(0, -280), new Vector2(860, 80));
        var codeCard = Art.Panel(card, "Code", ScreenKit.CardDeep, Top, new Vector2(0, -420), new Vector2(820, 170), 32f, false);
        codeCard.raycastTarget = false;
        codeCard.outlineWidth = 4f;
        codeCard.outlineColor = ScreenKit.Lime.WithAlpha(0.6f);
        // Left empty here; the manager writes the player's own code into it through this field.
        m.textCodeUI = FinishArt.Words(codeCard.gameObject, "Text", "", 88f, ScreenKit.Lime, Middle, Vector2.Zero, new Vector2(780, 150),
            TextAlignment.Center, bold: true);
        var share = Art.Button(card, "Share", Art.Text("button_share"), ScreenKit.Sunflower, ScreenKit.Night, Top, new Vector2(0, -620),
            new Vector2(480, 140), () =>
            {
                sfx.Play("click");
                m.Share();
            }, 52f);
        ((Image)share.targetGraphic!).cornerRadius = 70f;
        // The manager gets the button's object rather than the Button, so it can show or hide the
        // whole control.
        m.share = share.gameObject;
        var hint = Art.Label(card, "Share Hint", Art.Text("friend_share_hint"), 40f, ScreenKit.Soft, Top, new Vector2(0, -740), new Vector2(860, 70));
        hint.autoSize = true;
        hint.minFontSize = 36f;

        var divider = Art.Panel(card, "Divider", Color.White.WithAlpha(0.15f), Top, new Vector2(0, -810), new Vector2(820, 4), 2f, false);
        divider.raycastTarget = false;

        // A friend's code: digits only, nine at most.
        var enter = Art.Label(card, "Enter Code", Art.Text("friend_enter_code"), 44f, Color.White, Top, new Vector2(0, -890), new Vector2(860, 80));
        enter.autoSize = true;
        enter.minFontSize = 36f;
        var field = UIBuilder.CreateInputField(card, "Code Field", Art.Text("friend_code_placeholder"), ScreenKit.Night, 60f);
        UIBuilder.Place(field.gameObject, Top, new Vector2(0, -1020), new Vector2(640, 140));
        // The limit and the digit check work on the field itself, before the manager's own
        // validation sees the text.
        field.characterLimit = 9;
        field.characterValidation = InputField.Digits;
        // Typed digits and placeholder are centred separately, and each step is skipped if that
        // part is missing or, for the placeholder, is not a Text.
        if (field.textComponent != null) field.textComponent.alignment = TextAlignment.Center;
        if (field.placeholder is Text placeholder)
        {
            placeholder.alignment = TextAlignment.Center;
            // Only the placeholder holds translated words, so only it follows the reading
            // direction; the typed code is digits.
            placeholder.isRightToLeftText = Art.RightToLeft;
        }
        // Runs on each change of the text. The new value is ignored here, so the manager has to
        // read it from inputFieldRoomName, which is assigned on the next line before anyone can
        // type.
        field.onValueChanged.AddListener(_ => m.ValidateRoomName());
        m.inputFieldRoomName = field;
        // Anchored to the card's bottom, unlike the field above. On the 1380-high card the field
        // ends 1090 below the top and this button starts at 1170, leaving 80 between them.
        var join = Art.Button(card, "Join", Art.Text("button_join"), ScreenKit.Sunflower, ScreenKit.Night, new Vector2(0.5f, 0f), new Vector2(0, 140),
            new Vector2(480, 140), () =>
            {
                sfx.Play("click");
                m.Join();
            }, 52f);
        ((Image)join.targetGraphic!).cornerRadius = 70f;
        m.join = join.gameObject;

        // A child of the root and not of the main cover, so it can stay visible while the main
        // cover is switched off.
        var joining = FinishArt.Cover(root, "Joining");
        var joiningCard = Art.Panel(joining, "Card", ScreenKit.Card, Middle, Vector2.Zero, new Vector2(900, 700)).gameObject;
        FinishArt.Words(joiningCard, "Title", Art.Text("friend_joining"), 72f, ScreenKit.Sunflower, Top, new Vector2(0, -130), new Vector2(800, 110),
            TextAlignment.Center, bold: true);
        // A separate text from the player's own code above: this one is for the code of the game
        // being joined.
        m.textCodeJoiningUI = FinishArt.Words(joiningCard, "Code", "", 96f, ScreenKit.Lime, Middle, new Vector2(0, 10), new Vector2(800, 140),
            TextAlignment.Center, bold: true);
        var waiting = Art.Label(joiningCard, "Waiting", Art.Text("friend_waiting"), 46f, ScreenKit.Soft, new Vector2(0.5f, 0f), new Vector2(0, 140),
            new Vector2(800, 90));
        waiting.autoSize = true;
        waiting.minFontSize = 36f;
        m.joiningGameUI = joining;
        m.colorJoiningGame = ScreenKit.Night;
        return root.AddComponent(m);
    }

    /// <summary>
    /// Takes the close step as an Action because the two panels have different manager types. The
    /// click sound is played first, then the action runs.
    /// </summary>
    private static Button CloseButton(GameObject card, SFXHandler sfx, Action close)
    {
        var button = UIBuilder.CreateButton(card, "Close", "✕", ScreenKit.Indigo, Color.White, 60);
        // The centre lies 90 in from the card's top corner and the button is 130 wide, so 90 minus
        // 65 leaves a margin of 25. The anchor and the x offset both go through Art, so they
        // change sides together.
        UIBuilder.Place(button.gameObject, Art.Anchor(1f, 1f), new Vector2(Art.X(-90), -90), new Vector2(130, 130));
        ((Image)button.targetGraphic!).cornerRadius = 65f;
        button.onClick.AddListener(() =>
        {
            sfx.Play("click");
            close();
        });
        return button;
    }
}
