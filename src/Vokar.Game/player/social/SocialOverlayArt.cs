/*
 * Builds and fills the chat window's objects, while SocialOverlayWindow decides when that happens.
 * Build makes the lasting root object; BuildView hangs a tree of labels, fields and buttons under
 * it and stores the parts that change later in the window's public fields. The window's Refresh
 * calls BuildView on the first opening and after a change of reading direction, then fills the
 * tree through FillMessages and FillPopup, which need those fields set. No state is kept here:
 * taps and typing go to the window's handlers, which ask the service, and the service's change
 * event leads back to Refresh.
 */
using System.Globalization;
using System.Numerics;
using Vokar.Engine;
using Vokar.Engine.Text;
using Vokar.Engine.UI;
using Vokar.Services.Social;

namespace Quillmaren.Games.Vokar;

/// <summary>
/// Draws the chat window: a dimmed screen with a rounded card holding the channel's title, the messages as
/// bubbles (the player's own at the end of the line, others' at the start, each a button to the sender's
/// pop-up), a note line and the message field with its send button; over it, the player pop-up. Laid out in
/// the current reading direction.
/// </summary>
public static class SocialOverlayArt
{
    /// <summary>
    /// These sizes depend on one another. The list runs from 250 to 1350 units below the card's
    /// top, which leaves 290 at the bottom of the 1640: the note line takes 220 to 276 from the
    /// lower edge and the input row 65 to 205. A change to one height has to be matched in those
    /// positions.
    /// </summary>
    private const float CardWidth = 1000f;
    private const float CardHeight = 1640f;
    private const float ListWidth = 920f;
    private const float ListHeight = 1100f;
    private const float BubbleMaxWidth = 680f;
    private const float BubbleMinWidth = 340f;
    private const float BubblePadding = 28f;
    private const float Gap = 22f;

    /// <summary>Creates the window object (kept across loads, drawn over every scene) following <paramref name="window"/>.</summary>
    public static SocialOverlayWindow Build(Runtime runtime, ISocialWindow window)
    {
        var root = runtime.CreateObject("Social Window");
        // The root stays inactive until its window field is set. Awake subscribes to the service
        // and does nothing while that field is null, so activating the root earlier would leave
        // the window deaf to changes.
        root.SetActive(false);
        root.transform.Stretch();
        root.AddComponent<OverlayLayer>();
        Component.DontDestroyOnLoad(root);
        var overlay = root.AddComponent<SocialOverlayWindow>();
        overlay.window = window;
        root.SetActive(true);
        // Nothing is drawn yet. The caller runs Refresh once itself, because the change event that
        // led here does not reach a handler added while it is being raised.
        return overlay;
    }

    /// <summary>(Re)builds the window's view in the current reading direction; it starts hidden.</summary>
    public static void BuildView(SocialOverlayWindow w)
    {
        // The old view is hidden at once, so the two views never show together before it is
        // destroyed. Its labels and field go with it, which is why Refresh also forgets the shown
        // channel, count and pop-up and fills the new view from scratch.
        Remove(w.view);
        var view = new GameObject("View", w.gameObject);
        view.SetActive(false);
        view.transform.Stretch();
        var backdrop = view.AddComponent<Image>();
        backdrop.color = Art.Night.WithAlpha(0.86f);
        w.view = view;

        var card = Art.Panel(view, "Card", Art.Indigo, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(CardWidth, CardHeight), 48f).gameObject;
        Header(w, card);

        w.messages = UIBuilder.CreateScrollView(card, "Messages", Art.Night);
        UIBuilder.Place(w.messages.gameObject, new Vector2(0.5f, 1f), new Vector2(0f, -250f - ListHeight / 2f), new Vector2(ListWidth, ListHeight));
        w.messages.movementType = ScrollMovementType.Clamped;
        // This label hangs on the scroll view and not on its content, so FillMessages, which
        // removes the content's children, leaves it alone.
        w.emptyLabel = Art.Label(w.messages.gameObject, "Empty", Art.Text("social_empty"), 48f, Art.Muted, new Vector2(0.5f, 0.5f), Vector2.Zero,
            new Vector2(ListWidth - 80f, 200f));

        w.noChannel = new GameObject("No Channel", card);
        UIBuilder.Place(w.noChannel, new Vector2(0.5f, 0.5f), new Vector2(0f, -20f), new Vector2(ListWidth, 400f));
        Art.Label(w.noChannel, "Text", Art.Text("social_no_channel"), 52f, Art.Muted, new Vector2(0.5f, 0.5f), new Vector2(0f, 90f),
            new Vector2(ListWidth, 100f));
        Art.Button(w.noChannel, "Open Chat", Art.Text("social_open_chat"), Art.Sunflower, Art.Night, new Vector2(0.5f, 0.5f), new Vector2(0f, -70f),
            new Vector2(560f, 140f), w.OpenChatClicked, 52f);
        // Hidden at first: ShowChannel starts a short wait when there is no channel and shows this
        // offer only if there is still none afterwards.
        w.noChannel.SetActive(false);

        w.noteLabel = Art.Label(card, "Note", "", 38f, Art.Coral, new Vector2(0.5f, 0f), new Vector2(0f, 248f), new Vector2(ListWidth, 56f), Art.Start);
        w.noteLabel.gameObject.SetActive(false);
        InputRow(w, card);
        // The pop-up is made last and under the view, beside the card, so that it draws over the
        // whole card.
        Popup(w, view);
    }

    /// <summary>
    /// Measured from the reading start, the badge covers 45 to 175 units, the texts 200 to 800 and
    /// the close button 838 to 962, so a wider text box would run into the button. ShowChannel
    /// later moves the title from -95 to -125 when there is no channel line to share the header
    /// with.
    /// </summary>
    private static void Header(SocialOverlayWindow w, GameObject card)
    {
        var badge = Art.Panel(card, "Badge", Art.CardLight, Art.Anchor(0f, 1f), new Vector2(Art.X(110f), -125f), new Vector2(130f, 130f), 65f, false);
        badge.shape = ImageShape.Ellipse;
        Art.Icon(badge.gameObject, "Icon", "envelope", new Vector2(0.5f, 0.5f), Vector2.Zero, 88f);
        var title = Art.Label(card, "Title", Art.Text("social_chat_title"), 76f, Art.Sunflower, Art.Anchor(0f, 1f), new Vector2(Art.X(500f), -95f),
            new Vector2(600f, 96f), Art.Start, true);
        // Translated titles differ in length, so the text may shrink from 76 down to 48 to fit its
        // box.
        title.autoSize = true;
        title.minFontSize = 48f;
        w.titleLabel = title;
        w.channelLabel = Art.Label(card, "Channel", "", 42f, Art.Muted, Art.Anchor(0f, 1f), new Vector2(Art.X(500f), -168f), new Vector2(600f, 60f),
            Art.Start);
        w.channelLabel.autoSize = true;
        w.channelLabel.minFontSize = 36f;
        w.closeButton = CloseButton(card, w.CloseClicked);
    }

    /// <summary>The round × at the card's top end corner.</summary>
    public static Button CloseButton(GameObject card, Action onClick)
    {
        var image = Art.Panel(card, "Close", Art.CardLight, Art.Anchor(1f, 1f), new Vector2(Art.X(-100f), -100f), new Vector2(124f, 124f), 62f);
        image.shape = ImageShape.Ellipse;
        image.outlineWidth = 4f;
        image.outlineColor = Color.White.WithAlpha(0.6f);
        var button = image.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        var label = Art.Label(image.gameObject, "Text", "×", 72f, Color.White, new Vector2(0.5f, 0.5f), new Vector2(0f, 4f), new Vector2(124f, 124f),
            TextAlignment.Center, true);
        label.isRightToLeftText = false;
        button.onClick.AddListener(onClick);
        return button;
    }

    private static void InputRow(SocialOverlayWindow w, GameObject card)
    {
        // The row is as wide as the list: the field takes 0 to 670 and the send button 690 to 920,
        // with a gap of 20 between them.
        var row = new GameObject("Input", card);
        UIBuilder.Place(row, new Vector2(0.5f, 0f), new Vector2(0f, 135f), new Vector2(ListWidth, 140f));
        w.inputRow = row;
        var field = UIBuilder.CreateInputField(row, "Field", Art.Text("social_placeholder"), Art.Night, 44f);
        UIBuilder.Place(field.gameObject, Art.Anchor(0f, 0.5f), new Vector2(Art.X(335f), 0f), new Vector2(670f, 130f));
        // SendClicked cuts to this same limit and FieldChanged counts the characters left from it,
        // so the three have to use one constant.
        field.characterLimit = EmbeddedSocialService.MaxMessageLength;
        field.caretColor = Art.Sunflower;
        var rtl = Art.RightToLeft;
        // The typed text and the placeholder both get the reading direction here. The placeholder
        // is null after the cast if it is not a Text, hence the check in the loop.
        foreach (var label in new[] { field.textComponent, field.placeholder as Text })
        {
            if (label == null) continue;
            label.wrap = false;
            label.isRightToLeftText = rtl;
            label.alignment = rtl ? TextAlignment.Right : TextAlignment.Left;
        }
        field.onValueChanged.AddListener(w.FieldChanged);
        // FieldEnded sends only when Enter was pressed in this frame, so leaving the field in
        // another way keeps the text unsent.
        field.onEndEdit.AddListener(w.FieldEnded);
        w.messageField = field;
        w.sendButton = Art.Button(row, "Send", Art.Text("social_send"), Art.Sunflower, Art.Night, Art.Anchor(1f, 0.5f), new Vector2(Art.X(-115f), 0f),
            new Vector2(230f, 130f), w.SendClicked, 50f);
    }

    private static void Popup(SocialOverlayWindow w, GameObject view)
    {
        var layer = new GameObject("Popup", view);
        layer.transform.Stretch();
        var dim = layer.AddComponent<Image>();
        dim.color = Art.Night.WithAlpha(0.7f);
        var outside = layer.AddComponent<Button>();
        outside.targetGraphic = dim;
        // All four state colours are the same, so the dimmed layer does not change its tint when
        // it is pointed at or pressed.
        outside.colors = new ColorBlock(Color.White, Color.White, Color.White, Color.White);
        outside.onClick.AddListener(w.ClosePopupClicked);
        var card = Art.Panel(layer, "Card", Art.Card, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(840f, 900f), 48f);
        card.outlineWidth = 4f;
        card.outlineColor = Art.CardLight;
        var avatar = Art.Panel(card.gameObject, "Avatar", Art.CardLight, new Vector2(0.5f, 1f), new Vector2(0f, -170f), new Vector2(220f, 220f), 110f, false);
        avatar.shape = ImageShape.Ellipse;
        avatar.outlineWidth = 6f;
        avatar.outlineColor = Art.Sunflower;
        w.popupInitial = Art.Label(avatar.gameObject, "Initial", "", 120f, Color.White, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(220f, 220f),
            TextAlignment.Center, true);
        w.popupName = Art.Label(card.gameObject, "Name", "", 68f, Color.White, new Vector2(0.5f, 1f), new Vector2(0f, -355f), new Vector2(760f, 100f),
            TextAlignment.Center, true);
        w.popupName.wrap = false;
        w.popupName.autoSize = true;
        w.popupName.minFontSize = 40f;
        var flag = new GameObject("Flag", card.gameObject);
        UIBuilder.Place(flag, new Vector2(0.5f, 1f), new Vector2(0f, -460f), new Vector2(120f, 80f));
        w.popupFlag = flag.AddComponent<Image>();
        w.popupFlag.preserveAspect = true;
        w.popupFlag.raycastTarget = false;
        w.popupCountry = Art.Label(card.gameObject, "Country", "", 44f, Art.Muted, new Vector2(0.5f, 1f), new Vector2(0f, -545f), new Vector2(760f, 64f));
        w.popupCountry.wrap = false;
        w.popupCountry.autoSize = true;
        w.popupCountry.minFontSize = 36f;
        // The text is fixed here; FillPopup shows it for the local player alone and moves it up to
        // the flag's place when no flag is drawn.
        w.popupNote = Art.Label(card.gameObject, "Note", Art.Text("social_popup_you"), 48f, Art.Lime, new Vector2(0.5f, 1f), new Vector2(0f, -630f),
            new Vector2(760f, 70f), TextAlignment.Center, true);
        w.popupButtons = new GameObject("Buttons", card.gameObject);
        UIBuilder.Place(w.popupButtons, new Vector2(0.5f, 0f), new Vector2(0f, 115f), new Vector2(760f, 140f));
        w.popupRoot = layer;
        layer.SetActive(false);
    }

    /// <summary>Shows a player in the pop-up: initial, name, flag and country, and the buttons (the game's, then Close).</summary>
    public static void FillPopup(SocialOverlayWindow w, SocialPopup popup, bool isLocal)
    {
        // A missing entry leaves null in the variable, and ShownName turns that into the name to
        // show.
        popup.player.TryGetValue("display_name", out var shown);
        var name = LeaderboardWindowArt.ShownName(shown, isLocal);
        if (w.popupName != null) GameTexts.SetDataText(w.popupName, name);
        // The initial needs a name of at least one character. "anna" gives "A", while a name that
        // starts with an emoji keeps both halves of its surrogate pair, since one half alone is
        // not a character.
        if (w.popupInitial != null) GameTexts.SetDataText(w.popupInitial, char.IsSurrogate(name[0]) && name.Length > 1 ? name[..2] : name[..1].ToUpperInvariant());
        popup.player.TryGetValue("custom_data", out var custom);
        var emoji = LeaderboardAnswer.Unescape(custom ?? "");
        var code = CountryCode(emoji);
        // When the local player's entry holds no flag, the country saved on this device is used,
        // and code and emoji are replaced together so that flag and country name agree.
        if (code == null && isLocal && PlayerDataManager.Instance?.GetCountryCode() is { Length: 2 } own)
        {
            code = own.ToUpperInvariant();
            emoji = Orvandel.Utilities.Utils.GetFlagEmoji(code);
        }
        var shared = SharedData.Instance;
        if (w.popupFlag != null)
        {
            w.popupFlag.sprite = shared?.GetFlagWithEmoji(emoji);
            // The flag needs both a sprite and a valid code; otherwise the image is switched off,
            // which also decides where the note goes below.
            w.popupFlag.enabled = w.popupFlag.sprite != null && code != null;
        }
        if (w.popupCountry != null)
        {
            var country = code != null ? shared?.flagDataBase?.GetCountryName(code) : null;
            w.popupCountry.text = country ?? "";
            w.popupCountry.isRightToLeftText = Art.RightToLeft;
        }
        if (w.popupNote != null)
        {
            w.popupNote.gameObject.SetActive(isLocal);
            // Without a country the note moves up under the name.
            w.popupNote.transform.anchoredPosition = new Vector2(0f, w.popupFlag is { enabled: true } ? -630f : -460f);
        }

        // The buttons are rebuilt for each pop-up. The old ones are hidden at once, so they do not
        // show under the new ones for the rest of the frame.
        w.popupButtonList.Clear();
        var row = w.popupButtons!;
        RemoveChildren(row.transform);
        var count = popup.buttons.Count + 1;
        const float gap = 30f;
        // The buttons share 760 units with gaps of 30 and are at most 360 wide. Two would get 365
        // and are held to 360, with centres at -195 and 195; three get about 233 each, with
        // centres at about -263, 0 and 263.
        var width = Math.Min(360f, (760f - gap * (count - 1)) / count);
        var start = -(width * count + gap * (count - 1)) / 2f + width / 2f;
        for (var i = 0; i < count; i++)
        {
            var x = Art.X(start + i * (width + gap));
            Button button;
            if (i < popup.buttons.Count)
            {
                // Declared inside the loop, so each button's handler keeps its own entry and not
                // the last one.
                var b = popup.buttons[i];
                var (color, labelColor) = Colors(b.kind);
                button = Art.Button(row, "Button " + i, ButtonText(b.label), color, labelColor, new Vector2(0.5f, 0.5f), new Vector2(x, 0f),
                    new Vector2(width, 130f), () => w.PopupButtonClicked(b), 50f);
            }
            else
            {
                // The last turn of the loop adds Close, so a pop-up for which the game has no
                // buttons still has one, centred at 0.
                button = Art.Button(row, "Close", Art.Text("button_close"), Art.Indigo, Color.White, new Vector2(0.5f, 0.5f), new Vector2(x, 0f),
                    new Vector2(width, 130f), w.ClosePopupClicked, 50f);
            }
            var caption = button.gameObject.GetComponentInChildren<Text>(includeInactive: true);
            if (caption != null)
            {
                // With three or more buttons the width falls below 360, so a caption stays on one
                // line and shrinks instead, down to 36.
                caption.wrap = false;
                caption.autoSize = true;
                caption.minFontSize = 36f;
            }
            w.popupButtonList.Add(button);
        }
    }

    // Labels the game gives its buttons are shown in the player's language when the texts have them.
    private static string ButtonText(string label) => label switch
    {
        "Challenge" => Art.Text("social_challenge"),
        _ => label,
    };

    /// <summary>
    /// A kind not listed here gets the neutral colours.
    /// </summary>
    private static (Color, Color) Colors(SocialButtonKind kind) => kind switch
    {
        SocialButtonKind.Information => (Art.Sunflower, Art.Night),
        SocialButtonKind.Danger => (Art.Coral, Art.Night),
        _ => (Art.CardLight, Color.White),
    };

    /// <summary>Takes an object off the screen at once; it is destroyed at the end of the frame.</summary>
    public static void Remove(GameObject? go)
    {
        if (go == null || go.destroyed) return;
        go.SetActive(false);
        Component.Destroy(go);
    }

    /// <summary>Takes every child of a rectangle off the screen (destroyed at the end of the frame).</summary>
    public static void RemoveChildren(RectTransform parent)
    {
        // Counts down so that the remaining indexes stay right even if a removal shortens the list
        // of children.
        for (var i = parent.childCount - 1; i >= 0; i--) Remove(parent.GetChild(i).gameObject);
    }

    /// <summary>The two-letter code of a flag emoji (two regional indicator symbols), or null.</summary>
    public static string? CountryCode(string emoji)
    {
        // A flag is two symbols outside the basic plane, each two UTF-16 units long, so it has
        // exactly four units and the second symbol starts at index 2.
        if (string.IsNullOrEmpty(emoji) || emoji.Length != 4) return null;
        var a = char.ConvertToUtf32(emoji, 0);
        var b = char.ConvertToUtf32(emoji, 2);
        const int first = 0x1F1E6;
        // The 26 symbols stand for A to Z in order. U+1F1EB and U+1F1F7 lie 5 and 17 above the
        // first, which gives "FR"; four plain letters fall below the range and give null.
        if (a < first || a > first + 25 || b < first || b > first + 25) return null;
        return new string(new[] { (char)('A' + a - first), (char)('A' + b - first) });
    }

    /// <summary>Lays the listed messages out as bubbles, newest at the bottom, and scrolls to the newest.</summary>
    public static void FillMessages(SocialOverlayWindow w, ScrollRect scroll, IReadOnlyList<ChatMessage> messages, string? localId)
    {
        var content = scroll.content!;
        RemoveChildren(content);
        // y is the top of the next bubble, measured downwards from the content's top and so
        // negative. Two bubbles 196 high start at -22 and -240 and end with y at -458, so the
        // content becomes 458 high, with a gap at both ends.
        var y = -Gap;
        var inner = ListWidth - 32f;
        for (var i = 0; i < messages.Count; i++) y -= Bubble(w, content.gameObject, messages[i], localId, y, inner) + Gap;
        content.sizeDelta = new Vector2(0f, -y);
        content.anchoredPosition = Vector2.Zero;
        // Zero is the bottom of the list. It is set after the content's height, since the position
        // is a share of that height.
        scroll.verticalNormalizedPosition = 0f;
    }

    private static float Bubble(SocialOverlayWindow w, GameObject content, ChatMessage m, string? localId, float top, float inner)
    {
        // Without a local id no message counts as the player's own, and they are all drawn as
        // other people's.
        var own = localId != null && string.Equals(m.senderId, localId, StringComparison.Ordinal);
        var go = new GameObject("Message", content);
        var back = go.AddComponent<Image>();
        back.color = own ? Art.CardLight : Art.Card;
        back.shape = ImageShape.RoundedRectangle;
        back.cornerRadius = 32f;

        var text = Art.Label(go, "Text", "", 44f, Color.White, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(BubbleMaxWidth - 2 * BubblePadding, 60f));
        // The text goes in before the next lines because they read its direction and measure it. A
        // message is aligned by its own direction, which may differ from that of the interface.
        GameTexts.SetDataText(text, m.text);
        text.alignment = text.isRightToLeftText ? TextAlignment.TopRight : TextAlignment.TopLeft;
        text.wrap = true;
        var size = text.GetPreferredSize(BubbleMaxWidth - 2 * BubblePadding);
        var textHeight = Math.Max(56f, size.Y);
        // The text is measured for at most 624 units, the widest bubble less its padding. A text
        // 100 wide would need 160 and gets the minimum of 340; one 624 wide would need 684 and is
        // held to 680, which still leaves it its 624.
        var width = Math.Clamp(size.X + 2 * BubblePadding + 4f, BubbleMinWidth, BubbleMaxWidth);
        // From top to bottom: padding, the name's 52, the text, 46 for the time and half a
        // padding. A single line counted as 56 gives 196.
        var height = BubblePadding + 52f + textHeight + 46f + BubblePadding * 0.5f;

        var rect = go.transform;
        // True means the right edge: the player's own messages when reading left to right, other
        // people's when reading right to left.
        var end = own != Art.RightToLeft;
        rect.anchorMin = rect.anchorMax = new Vector2(end ? 1f : 0f, 1f);
        // The pivot sits in the same corner as the anchor, so the bubble grows inwards and down
        // from its edge, and top is its upper side.
        rect.pivot = new Vector2(end ? 1f : 0f, 1f);
        rect.sizeDelta = new Vector2(width, height);
        rect.anchoredPosition = new Vector2(end ? -8f : 8f, top);

        var nameLabel = Art.Label(go, "Sender", "", 38f, own ? Art.Sunflower : Art.Lime, new Vector2(0.5f, 1f), new Vector2(0f, -BubblePadding - 24f),
            new Vector2(width - 2 * BubblePadding, 52f), Art.Start, true);
        if (own)
        {
            nameLabel.text = Art.Text("social_you");
        }
        else
        {
            GameTexts.SetDataText(nameLabel, string.IsNullOrWhiteSpace(m.senderName) ? "?" : m.senderName);
            // Set again after the text, so that a name in another script still sits at the
            // interface's reading start.
            nameLabel.alignment = Art.Start;
        }
        nameLabel.wrap = false;
        nameLabel.autoSize = true;
        nameLabel.minFontSize = 36f;
        var textRect = text.transform;
        textRect.sizeDelta = new Vector2(width - 2 * BubblePadding, textHeight);
        textRect.anchoredPosition = new Vector2(0f, -BubblePadding - 52f - textHeight / 2f);
        var time = Art.Label(go, "Time", m.timeUtc.ToLocalTime().ToString("HH:mm", CultureInfo.InvariantCulture), 34f, Art.Muted,
            new Vector2(0.5f, 0f), new Vector2(0f, BubblePadding * 0.5f + 20f), new Vector2(width - 2 * BubblePadding, 44f),
            Art.RightToLeft ? TextAlignment.Left : TextAlignment.Right);
        // Hours and minutes keep their left-to-right order in a right-to-left interface too; only
        // the side they stand on changes.
        time.isRightToLeftText = false;

        var button = go.AddComponent<Button>();
        button.targetGraphic = back;
        var sender = m.senderId;
        // The whole bubble is the button, on the player's own messages too. SenderClicked ignores
        // an empty id, so a message without a sender opens nothing.
        button.onClick.AddListener(() => w.SenderClicked(sender));
        // FillMessages subtracts this height and a gap to find where the next bubble starts.
        return height;
    }
}
