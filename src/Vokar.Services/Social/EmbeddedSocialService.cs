using System.Text.Json;
using System.Text.Json.Nodes;
using Vokar.Engine;

namespace Vokar.Services.Social;

/// <summary>
/// The social service on this machine: one guest account per profile whose service id is kept in the
/// profile folder (so it is the same after every restart), the embedded leaderboard, in-memory chat
/// channels and the state of the overlay window (open, shown channel, player pop-up) for whoever draws it.
/// Every hook and completion is queued to the main thread and runs at the start of the next frame (a
/// leaderboard answer, written on the pool, at the start of a frame soon after).
/// </summary>
public sealed class EmbeddedSocialService : ISocialService, ISocialWindow
{
    /// <summary>Longest chat message kept; longer ones are cut.</summary>
    public const int MaxMessageLength = 500;

    private readonly string accountPath;
    private readonly MainThreadDispatcher dispatcher;
    private readonly Logger log;
    private readonly Func<DateTime> utcNow;
    private readonly Dictionary<string, List<ChatMessage>> channels = new(StringComparer.Ordinal);
    private SocialAccount? account;
    private bool signedIn;

    /// <summary>A service whose account lives in <paramref name="accountPath"/> and whose scores live in <paramref name="leaderboard"/>.</summary>
    public EmbeddedSocialService(string accountPath, EmbeddedLeaderboard leaderboard, MainThreadDispatcher dispatcher, Logger log, Func<DateTime>? utcNow = null)
    {
        this.accountPath = accountPath;
        this.leaderboard = leaderboard;
        this.dispatcher = dispatcher;
        this.log = log;
        this.utcNow = utcNow ?? (() => DateTime.UtcNow);
    }

    public EmbeddedLeaderboard leaderboard { get; }
    public bool isInitialized { get; private set; }

    /// <summary>True while a player is signed in.</summary>
    public bool isSignedIn => signedIn;

    /// <summary>The signed-in account, or null.</summary>
    public SocialAccount? currentAccount => signedIn ? account : null;

    /// <summary>
    /// This profile's guest account, made on first use, whether or not it is signed in now: the user the
    /// embedded game services report scores for (their own sign-in does not wait for the social one).
    /// </summary>
    public SocialAccount profileAccount => LoadOrCreateAccount();

    /// <summary>The signed-in player's service id, or null.</summary>
    public string? localPlayerId => currentAccount?.id;

    public event Action<IReadOnlyDictionary<string, string>>? PlayerAuthorized;
    public event Action<string>? PlayerNameChanged;
    public event Action<IReadOnlyDictionary<string, string>>? PlayerAvatarChanged;
    public Func<IReadOnlyDictionary<string, string>, IReadOnlyList<SocialPopupButton>?>? PopupOpened { get; set; }

    /// <summary>Overlay window: whether it is open.</summary>
    public bool isWindowOpen { get; private set; }

    /// <summary>Overlay window: the channel it shows, or null.</summary>
    public string? openChannelId { get; private set; }

    /// <summary>Overlay window: the player pop-up it shows, or null.</summary>
    public SocialPopup? popup { get; private set; }

    /// <summary>Raised on the main thread whenever the window's state (open, channel, pop-up, messages) changes.</summary>
    public event Action? WindowChanged;

    public void Initialize(Action? ready = null)
    {
        Post(() =>
        {
            isInitialized = true;
            ready?.Invoke();
        });
    }

    public void SignInAsGuest(string name)
    {
        var a = LoadOrCreateAccount();
        var newName = string.IsNullOrWhiteSpace(name) ? null : name.Trim();
        var renamed = newName != null && newName != a.name;
        if (renamed)
        {
            a.name = newName!;
            SaveAccount(a);
            leaderboard.Rename(a.id, a.name);
        }
        signedIn = true;
        var authorized = new Dictionary<string, string>(StringComparer.Ordinal) { ["id"] = a.id, ["name"] = a.name };
        Post(() =>
        {
            PlayerAuthorized?.Invoke(authorized);
            if (renamed) PlayerNameChanged?.Invoke(a.name);
            PlayerAvatarChanged?.Invoke(new Dictionary<string, string>(StringComparer.Ordinal) { ["avatar_url"] = Uri.EscapeDataString(a.avatarUrl) });
        });
    }

    public void ForceLogout(Action<bool>? done)
    {
        var ok = signedIn;
        signedIn = false;
        Post(() => done?.Invoke(ok));
    }

    public void GetLeaderboardScores(string leaderboardId, Action<bool, string> done)
    {
        if (string.IsNullOrEmpty(leaderboardId))
        {
            Post(() => done(false, ""));
            return;
        }
        // The answer stands for a network one and may come a frame or two later: it is written on the pool,
        // so the menu that asks for it never builds it inside a frame.
        Task.Run(() => leaderboard.ToAnswerJson(leaderboardId)).ContinueWith(answer =>
        {
            if (answer.IsCompletedSuccessfully) Post(() => done(true, answer.Result));
            else
            {
                log.Warning($"Social service: the leaderboard '{leaderboardId}' could not be read ({answer.Exception?.GetBaseException().Message}).");
                Post(() => done(false, ""));
            }
        }, TaskScheduler.Default);
    }

    public void GetPlayerPublicInfo(Action<bool, string> done)
    {
        var a = currentAccount;
        if (a == null)
        {
            Post(() => done(false, ""));
            return;
        }
        var json = new JsonObject { ["id"] = a.id, ["display_name"] = a.name, ["avatar_url"] = a.avatarUrl }.ToJsonString();
        Post(() => done(true, json));
    }

    public void SendMessage(string channelId, string text, Action<bool>? done)
    {
        var a = currentAccount;
        if (a == null || string.IsNullOrEmpty(channelId) || string.IsNullOrWhiteSpace(text))
        {
            Post(() => done?.Invoke(false));
            return;
        }
        if (text.Length > MaxMessageLength) text = text[..MaxMessageLength];
        var message = new ChatMessage(a.id, a.name, text, utcNow());
        Post(() =>
        {
            if (!channels.TryGetValue(channelId, out var list)) channels[channelId] = list = new List<ChatMessage>();
            list.Add(message);
            done?.Invoke(true);
            WindowChanged?.Invoke();
        });
    }

    /// <summary>Adds a message another player posted to a channel (as the server would deliver it); long texts are cut.</summary>
    public void DeliverMessage(string channelId, ChatMessage message)
    {
        if (string.IsNullOrEmpty(channelId) || message == null) return;
        if (message.text.Length > MaxMessageLength) message = message with { text = message.text[..MaxMessageLength] };
        if (!channels.TryGetValue(channelId, out var list)) channels[channelId] = list = new List<ChatMessage>();
        list.Add(message);
        WindowChanged?.Invoke();
    }

    /// <summary>The messages of a channel, oldest first.</summary>
    public IReadOnlyList<ChatMessage> GetMessages(string channelId) =>
        channels.TryGetValue(channelId, out var list) ? list.ToArray() : Array.Empty<ChatMessage>();

    public void OpenChannel(string channelId)
    {
        isWindowOpen = true;
        openChannelId = channelId;
        WindowChanged?.Invoke();
    }

    public void OpenWindow()
    {
        isWindowOpen = true;
        WindowChanged?.Invoke();
    }

    public void CloseWindow()
    {
        isWindowOpen = false;
        openChannelId = null;
        popup = null;
        WindowChanged?.Invoke();
    }

    /// <summary>
    /// Opens the pop-up of a player (from the window's channel or leaderboard): the game's hook decides the
    /// extra buttons. Returns the pop-up, or null for an unknown player.
    /// </summary>
    public SocialPopup? OpenPlayerPopup(string playerId, string leaderboardId = "leaderboard")
    {
        var parameters = FindPlayer(playerId, leaderboardId);
        if (parameters == null)
        {
            log.Warning($"Social service: no player with id '{playerId}' to show.");
            return null;
        }
        IReadOnlyList<SocialPopupButton>? buttons = null;
        try
        {
            buttons = PopupOpened?.Invoke(parameters);
        }
        catch (Exception e)
        {
            log.Error($"Social service: the pop-up hook failed: {e.Message}");
        }
        popup = new SocialPopup(parameters, buttons ?? Array.Empty<SocialPopupButton>());
        isWindowOpen = true;
        WindowChanged?.Invoke();
        return popup;
    }

    /// <summary>Runs a button of the open pop-up, as a click on it would.</summary>
    public void PressPopupButton(SocialPopupButton button)
    {
        if (popup == null || !popup.buttons.Contains(button)) return;
        button.action();
    }

    /// <summary>Closes the player pop-up, leaving the window open.</summary>
    public void ClosePopup()
    {
        popup = null;
        WindowChanged?.Invoke();
    }

    private Dictionary<string, string>? FindPlayer(string playerId, string leaderboardId)
    {
        foreach (var (_, e) in leaderboard.Ranked(leaderboardId))
        {
            if (e.id == playerId) return Parameters(e.id, e.displayName, e.avatarUrl, e.countryCode);
        }
        foreach (var list in channels.Values)
        {
            var m = list.LastOrDefault(x => x.senderId == playerId);
            if (m != null) return Parameters(m.senderId, m.senderName, "", "");
        }
        var a = currentAccount;
        return a != null && a.id == playerId ? Parameters(a.id, a.name, a.avatarUrl, "") : null;
    }

    private static Dictionary<string, string> Parameters(string id, string name, string avatar, string country) => new(StringComparer.Ordinal)
    {
        ["id"] = id,
        ["display_name"] = name,
        ["avatar_url"] = avatar,
        ["custom_data"] = Uri.EscapeDataString(EmbeddedLeaderboard.FlagEmoji(country)),
    };

    private SocialAccount LoadOrCreateAccount()
    {
        if (account != null) return account;
        if (File.Exists(accountPath))
        {
            try
            {
                if (EngineJson.TryFromJson<SocialAccount>(File.ReadAllText(accountPath), out var stored, out var error) && !string.IsNullOrEmpty(stored!.id))
                {
                    return account = stored;
                }
                log.Warning($"Social account file {accountPath} is not valid ({error ?? "no id"}); a new guest account is made.");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Warning($"Social account file {accountPath} could not be read ({e.Message}); a new guest account is made.");
            }
            KeepAside();
        }
        var id = Guid.NewGuid().ToString("N");
        account = new SocialAccount { id = id, name = "Guest " + id[..4].ToUpperInvariant() };
        SaveAccount(account);
        return account;
    }

    private void KeepAside()
    {
        try
        {
            File.Move(accountPath, accountPath + ".unreadable", overwrite: true);
        }
        catch (IOException)
        {
        }
    }

    private void SaveAccount(SocialAccount a)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(accountPath))!);
            var temp = accountPath + ".tmp";
            File.WriteAllText(temp, EngineJson.ToJson(a));
            File.Move(temp, accountPath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            log.Error($"Social account file {accountPath} could not be written: {e.Message}");
        }
    }

    private void Post(Action action) => dispatcher.Post(action);
}
