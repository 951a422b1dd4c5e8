using System.Collections;
using System.Globalization;
using Vokar.Engine;
using Vokar.Engine.UI;
using Vokar.Services.Social;

namespace Quillmaren.Games.Vokar;

/// <summary>
/// The social service's own window, drawn by the game over every screen: the open channel's messages with
/// the field to write and send, and a player's pop-up with the buttons the game added to it. It only follows
/// the service's window state (open, channel, messages, pop-up) and asks the service for every change, so the
/// service stays the one owner of that state. The view is built when the window first opens, and again when
/// the reading direction has changed since.
/// </summary>
public class SocialOverlayWindow : Component, IEscapeHandler
{
    /// <summary>How many of a channel's latest messages are listed.</summary>
    public const int ShownMessages = 100;

    /// <summary>The counter of characters left appears this close to the limit.</summary>
    public const int CounterMargin = 50;

    /// <summary>Seconds the window without a channel waits before it offers to open the chat.</summary>
    public const float NoChannelDelay = 0.8f;

    public ISocialWindow? window;

    // The view (set by SocialOverlayArt.BuildView).
    public GameObject? view;
    public Text? titleLabel;
    public Text? channelLabel;
    public Button? closeButton;
    public ScrollRect? messages;
    public Text? emptyLabel;
    public GameObject? noChannel;
    public GameObject? inputRow;
    public InputField? messageField;
    public Button? sendButton;
    public Text? noteLabel;
    public GameObject? popupRoot;
    public Text? popupInitial;
    public Text? popupName;
    public Image? popupFlag;
    public Text? popupCountry;
    public Text? popupNote;
    public GameObject? popupButtons;

    private bool subscribed;
    private bool builtRightToLeft;
    private string? shownChannel;
    private int shownCount = -1;
    private SocialPopup? shownPopup;
    private bool sending;
    private string? noteKey;
    private bool noChannelPending;
    private bool fieldWasFocused;

    /// <summary>The messages listed now, oldest first.</summary>
    public List<ChatMessage> listed { get; } = new();

    /// <summary>The pop-up buttons drawn now, in order (the game's buttons, then Close).</summary>
    public List<Button> popupButtonList { get; } = new();

    /// <summary>Whether the window is drawn.</summary>
    public bool isShown => view is { activeSelf: true };

    /// <summary>Whether a player's pop-up is drawn.</summary>
    public bool isPopupShown => isShown && popupRoot is { activeSelf: true };

    protected override void Awake() => Subscribe(true);

    protected override void OnDestroy() => Subscribe(false);

    private void Subscribe(bool on)
    {
        if (window == null || subscribed == on) return;
        subscribed = on;
        if (on) window.WindowChanged += Window_OnWindowChanged;
        else window.WindowChanged -= Window_OnWindowChanged;
    }

    private void Window_OnWindowChanged() => Refresh();

    // Escape closes the pop-up, or else the window; an Escape that ends typing in the field only ends it.
    /// <summary>Escape is the window's own while it is up.</summary>
    public bool handlesEscape => isShown;

    protected override void Update()
    {
        if (!isShown || !runtime.input.WasPressed(Key.Escape) || fieldWasFocused) return;
        if (isPopupShown) ClosePopupClicked();
        else CloseClicked();
    }

    protected override void LateUpdate() => fieldWasFocused = messageField is { isFocused: true };

    /// <summary>Brings the drawing in line with the service's window state.</summary>
    public void Refresh()
    {
        if (window == null || destroyed) return;
        if (!window.isWindowOpen)
        {
            if (view != null)
            {
                messageField?.DeactivateInputField();
                popupRoot?.SetActive(false);
                view.SetActive(false);
            }
            shownChannel = null;
            shownCount = -1;
            shownPopup = null;
            return;
        }
        if (view == null || view.destroyed || builtRightToLeft != Art.RightToLeft)
        {
            builtRightToLeft = Art.RightToLeft;
            SocialOverlayArt.BuildView(this);
            shownChannel = null;
            shownCount = -1;
            shownPopup = null;
        }
        if (!view!.activeSelf)
        {
            // The window last opened draws over the other overlays (a banner ad, the other window).
            transform.SetAsLastSibling();
            view.SetActive(true);
        }
        ShowChannel(window.openChannelId);
        ShowPopup(window.popup);
    }

    private void ShowChannel(string? channel)
    {
        var changed = !string.Equals(channel, shownChannel, StringComparison.Ordinal);
        if (changed)
        {
            shownChannel = channel;
            shownCount = -1;
            messageField?.SetTextWithoutNotify("");
            Note(null);
        }
        if (channelLabel != null) channelLabel.text = channel == null ? "" : ChannelName(channel);
        // Without a channel line the title sits in the middle of the header.
        if (titleLabel != null) titleLabel.transform.anchoredPosition = titleLabel.transform.anchoredPosition with { Y = channel == null ? -125f : -95f };
        if (channel != null) noChannel?.SetActive(false);
        else if (!noChannelPending && noChannel is { activeSelf: false }) StartRoutine(ShowingNoChannel());
        messages?.gameObject.SetActive(channel != null);
        inputRow?.SetActive(channel != null);
        if (channel == null)
        {
            emptyLabel?.gameObject.SetActive(false);
            return;
        }
        var all = window!.GetMessages(channel);
        if (all.Count == shownCount && !changed) return;
        shownCount = all.Count;
        listed.Clear();
        for (var i = Math.Max(0, all.Count - ShownMessages); i < all.Count; i++) listed.Add(all[i]);
        emptyLabel?.gameObject.SetActive(listed.Count == 0);
        if (messages != null) SocialOverlayArt.FillMessages(this, messages, listed, window.localPlayerId);
    }

    // The window often opens a moment before its channel (a shared game code), so the offer to open the chat
    // waits a little instead of flashing up.
    private IEnumerator ShowingNoChannel()
    {
        noChannelPending = true;
        yield return new WaitForSecondsRealtime(NoChannelDelay);
        noChannelPending = false;
        if (window is { isWindowOpen: true, openChannelId: null } && isShown) noChannel?.SetActive(true);
    }

    /// <summary>The name a channel is shown under.</summary>
    public static string ChannelName(string channel) => channel == SocialManager.ChatChannel
        ? Art.Text("social_channel_main")
        : Format(Art.Text("social_channel"), channel);

    private void ShowPopup(SocialPopup? popup)
    {
        if (ReferenceEquals(popup, shownPopup)) return;
        shownPopup = popup;
        popupRoot?.SetActive(popup != null);
        if (popup != null) SocialOverlayArt.FillPopup(this, popup, IsLocal(popup));
    }

    private bool IsLocal(SocialPopup popup) =>
        popup.player.TryGetValue("id", out var id) && !string.IsNullOrEmpty(id) && string.Equals(id, window?.localPlayerId, StringComparison.Ordinal);

    /// <summary>The close button: closes the whole window.</summary>
    public void CloseClicked() => window?.CloseWindow();

    /// <summary>A tap outside the pop-up's card, or its Close button: back to the channel.</summary>
    public void ClosePopupClicked()
    {
        if (window?.popup != null) window.ClosePopup();
    }

    /// <summary>A tap on a sender's name: the service opens that player's pop-up.</summary>
    public void SenderClicked(string playerId)
    {
        if (window == null || string.IsNullOrEmpty(playerId)) return;
        window.OpenPlayerPopup(playerId);
    }

    /// <summary>A button the game added to the pop-up: the service runs it, then the pop-up closes.</summary>
    public void PopupButtonClicked(SocialPopupButton button)
    {
        if (window == null) return;
        var popup = window.popup;
        window.PressPopupButton(button);
        if (popup != null && ReferenceEquals(window.popup, popup)) window.ClosePopup();
    }

    /// <summary>Opens the game's own channel (from the window without a channel).</summary>
    public void OpenChatClicked() => window?.OpenChannel(SocialManager.ChatChannel);

    /// <summary>
    /// The send button: posts the field's text (trimmed, cut to the service's limit) to the shown channel. An
    /// empty text asks for one instead; a refused message keeps the text in the field to send again.
    /// </summary>
    public void SendClicked()
    {
        if (window == null || shownChannel == null || messageField == null || sending) return;
        var text = Cut(messageField.text.Trim(), EmbeddedSocialService.MaxMessageLength);
        if (text.Length == 0)
        {
            messageField.SetTextWithoutNotify("");
            Note("social_send_empty");
            return;
        }
        sending = true;
        if (sendButton != null) sendButton.interactable = false;
        var channel = shownChannel;
        window.SendMessage(channel, text, ok =>
        {
            sending = false;
            if (destroyed) return;
            if (sendButton != null) sendButton.interactable = true;
            if (!ok)
            {
                runtime.log.Warning($"Social window: a message to channel {channel} was not taken.");
                Note("social_send_failed");
                return;
            }
            if (messageField != null && string.Equals(shownChannel, channel, StringComparison.Ordinal)) messageField.text = "";
            Note(null);
        });
    }

    /// <summary>The edit ended: with Enter the message goes as with the send button, and typing goes on in the field.</summary>
    public void FieldEnded(string text)
    {
        if (!runtime.input.WasPressed(Key.Enter) || !isShown) return;
        SendClicked();
        StartRoutine(Refocusing());
    }

    private IEnumerator Refocusing()
    {
        yield return null;
        if (isShown && messageField is { destroyed: false } field && field.gameObject.activeInHierarchy) field.ActivateInputField();
    }

    /// <summary>Follows what is typed: the counter of characters left near the limit.</summary>
    public void FieldChanged(string text)
    {
        var left = EmbeddedSocialService.MaxMessageLength - (text?.Length ?? 0);
        if (left <= CounterMargin) Note("social_chars_left", left);
        else if (noteKey == "social_chars_left" || (noteKey == "social_send_empty" && !string.IsNullOrWhiteSpace(text))) Note(null);
    }

    /// <summary>The key of the note under the messages (a hint or an error), or null.</summary>
    public string? note => noteKey;

    private void Note(string? key, int value = 0)
    {
        noteKey = key;
        if (noteLabel == null) return;
        noteLabel.gameObject.SetActive(key != null);
        if (key == null) return;
        var text = Art.Text(key);
        noteLabel.text = key == "social_chars_left" ? Format(text, value) : text;
        noteLabel.color = key == "social_chars_left" ? Art.Muted : Art.Coral;
    }

    /// <summary>A text cut to a length without splitting a surrogate pair.</summary>
    public static string Cut(string text, int length)
    {
        if (text.Length <= length) return text;
        if (length > 0 && char.IsHighSurrogate(text[length - 1])) length--;
        return text[..length];
    }

    internal static string Format(string text, object value)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, text, value);
        }
        catch (FormatException)
        {
            return text + " " + Convert.ToString(value, CultureInfo.InvariantCulture);
        }
    }
}
