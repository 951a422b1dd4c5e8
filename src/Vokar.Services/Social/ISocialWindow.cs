namespace Vokar.Services.Social;

/// <summary>
/// The state of the social service's own overlay window, for the game to draw: whether it is open, the
/// channel it shows with its messages, and the player pop-up with its buttons. Changes are announced on
/// the main thread through <see cref="WindowChanged"/>.
/// </summary>
public interface ISocialWindow
{
    /// <summary>Whether the window is open.</summary>
    bool isWindowOpen { get; }

    /// <summary>The channel the window shows, or null.</summary>
    string? openChannelId { get; }

    /// <summary>The player pop-up the window shows, or null.</summary>
    SocialPopup? popup { get; }

    /// <summary>Raised whenever the window's state (open, channel, pop-up, messages) changes.</summary>
    event Action? WindowChanged;

    /// <summary>The service id of the signed-in player (whose messages are their own), or null.</summary>
    string? localPlayerId { get; }

    /// <summary>The messages of a channel, oldest first.</summary>
    IReadOnlyList<ChatMessage> GetMessages(string channelId);

    /// <summary>Posts a message to a channel as the signed-in player; the completion says whether it was taken.</summary>
    void SendMessage(string channelId, string text, Action<bool>? done);

    /// <summary>Opens the pop-up of a player; null for an unknown player.</summary>
    SocialPopup? OpenPlayerPopup(string playerId, string leaderboardId = "leaderboard");

    /// <summary>Runs a button of the open pop-up, as a click on it would.</summary>
    void PressPopupButton(SocialPopupButton button);

    /// <summary>Closes the player pop-up, leaving the window open.</summary>
    void ClosePopup();

    /// <summary>Shows a chat channel in the window (opening the window if needed).</summary>
    void OpenChannel(string channelId);

    /// <summary>Closes the window (and its pop-up).</summary>
    void CloseWindow();
}
