namespace Vokar.Services.Social;

/// <summary>
/// The social service the game signs its player into: guest accounts, display names, avatars, leaderboard
/// scores as JSON, chat channels and the service's own overlay window. Hooks and completions arrive on the
/// main thread.
/// </summary>
public interface ISocialService
{
    /// <summary>True once <see cref="Initialize"/> has completed.</summary>
    bool isInitialized { get; }

    /// <summary>Starts the service; <paramref name="ready"/> runs once it is usable.</summary>
    void Initialize(Action? ready = null);

    /// <summary>A player signed in: a map with "id" (the service id) and "name".</summary>
    event Action<IReadOnlyDictionary<string, string>>? PlayerAuthorized;

    /// <summary>The signed-in player's display name changed.</summary>
    event Action<string>? PlayerNameChanged;

    /// <summary>The signed-in player's avatar is known or changed: a map with "avatar_url" (URL-escaped).</summary>
    event Action<IReadOnlyDictionary<string, string>>? PlayerAvatarChanged;

    /// <summary>
    /// Asked when the overlay opens a player's pop-up, with the shown player's parameters ("id",
    /// "display_name", ...); returns the extra buttons to add, or null for none.
    /// </summary>
    Func<IReadOnlyDictionary<string, string>, IReadOnlyList<SocialPopupButton>?>? PopupOpened { get; set; }

    /// <summary>Signs the player in as a guest; an empty name keeps the account's current name.</summary>
    void SignInAsGuest(string name);

    /// <summary>Signs the current player out; the completion says whether it worked.</summary>
    void ForceLogout(Action<bool>? done);

    /// <summary>The scores of a leaderboard as JSON text (an object whose "records" lists the entries).</summary>
    void GetLeaderboardScores(string leaderboardId, Action<bool, string> done);

    /// <summary>The signed-in player's public info as JSON text ("id", "display_name", "avatar_url").</summary>
    void GetPlayerPublicInfo(Action<bool, string> done);

    /// <summary>Posts a message to a chat channel as the signed-in player.</summary>
    void SendMessage(string channelId, string text, Action<bool>? done);

    /// <summary>Shows a chat channel in the overlay window (opening the window if needed).</summary>
    void OpenChannel(string channelId);

    /// <summary>Opens the overlay window.</summary>
    void OpenWindow();

    /// <summary>Closes the overlay window.</summary>
    void CloseWindow();
}
