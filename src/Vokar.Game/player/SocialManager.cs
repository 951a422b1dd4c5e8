using System.Collections;
using System.Globalization;
using Vokar.Engine;
using Vokar.Services;
using Vokar.Services.Social;

namespace Quillmaren.Games.Vokar;

/// <summary>
/// The game's only contact with the social service: guest sign-in, the player's service id and avatar,
/// renames, leaderboard answers turned into records, game codes shared in the chat and the "Challenge"
/// button on other players' pop-ups. Unsuccessful answers of the service are ignored.
/// </summary>
public partial class SocialManager : Component
{
    /// <summary>The chat channel game codes and challenges are posted to.</summary>
    public const string ChatChannel = "1";

    private static readonly WaitForSeconds channelDelay = new(0.5f);

    public static event Action<string>? OnPlayerNameChanged { add => onPlayerNameChanged.Add(value); remove => onPlayerNameChanged.Remove(value); }

    private static readonly RuntimeEvent<Action<string>> onPlayerNameChanged = new();
    public static event Action<string>? OnPlayerAvatarChanged { add => onPlayerAvatarChanged.Add(value); remove => onPlayerAvatarChanged.Remove(value); }
    private static readonly RuntimeEvent<Action<string>> onPlayerAvatarChanged = new();
    public static event Action<List<LeaderboardRecord>>? OnLeaderboardFetched { add => onLeaderboardFetched.Add(value); remove => onLeaderboardFetched.Remove(value); }
    private static readonly RuntimeEvent<Action<List<LeaderboardRecord>>> onLeaderboardFetched = new();

    /// <summary>Id of the social service leaderboard to fetch; empty = the settings' social leaderboard id.</summary>
    public string leaderboardId = "";

    /// <summary>
    /// Looks a text up in the shared text set by key (set by the scene builder); without it the key itself is used.
    /// </summary>
    public Func<string, string?>? localizedText;

    private ISocialService? service;

    /// <summary>The one live bridge.</summary>
    public static SocialManager? Instance => instance.Value;

    private static readonly RuntimeSlot<SocialManager> instance = new();

    protected override void Awake()
    {
        if (!AppInstance.Claim(this, instance)) return;
        var hub = ServiceHub.Current;
        service = hub?.social;
        if (string.IsNullOrEmpty(leaderboardId)) leaderboardId = hub?.settings.socialLeaderboardId is { Length: > 0 } id ? id : "leaderboard";
        if (service == null) Log.Error("SocialManager: no social service; sign-in, leaderboards and chat are unavailable.");
    }

    protected override void Start()
    {
        if (Instance != this || service == null) return;
        service.Initialize();
        service.PlayerAuthorized += Service_OnPlayerAuthorized;
        service.PlayerNameChanged += Service_OnPlayerNameChanged;
        service.PlayerAvatarChanged += Service_OnPlayerAvatarChanged;
        service.PopupOpened = Service_OnPopupOpened;
        // A second initialization, now that the hooks are in place.
        service.Initialize();
    }

    protected override void OnDestroy()
    {
        if (Instance != this) return;
        AppInstance.Release(this, instance);
        if (service == null) return;
        service.PlayerAuthorized -= Service_OnPlayerAuthorized;
        service.PlayerNameChanged -= Service_OnPlayerNameChanged;
        service.PlayerAvatarChanged -= Service_OnPlayerAvatarChanged;
        if (service.PopupOpened == Service_OnPopupOpened) service.PopupOpened = null;
    }

    private void Service_OnPlayerAuthorized(IReadOnlyDictionary<string, string> player)
    {
        if (player.TryGetValue("id", out var id) && !string.IsNullOrEmpty(id)) PlayerDataManager.Instance?.SetPlayerId(id);
        GetPlayerAvatar();
    }

    private void Service_OnPlayerNameChanged(string name) => onPlayerNameChanged.handlers?.Invoke(name);

    private void Service_OnPlayerAvatarChanged(IReadOnlyDictionary<string, string> info)
    {
        if (!info.TryGetValue("avatar_url", out var avatar)) return;
        onPlayerAvatarChanged.handlers?.Invoke(LeaderboardAnswer.Unescape(avatar ?? ""));
    }

    private IReadOnlyList<SocialPopupButton>? Service_OnPopupOpened(IReadOnlyDictionary<string, string> player)
    {
        player.TryGetValue("id", out var id);
        var local = PlayerDataManager.Instance?.GetPlayerId();
        if (string.Equals(id, local, StringComparison.Ordinal)) return null;
        player.TryGetValue("display_name", out var otherName);
        return new[] { new SocialPopupButton("Challenge", () => Challenge(otherName ?? ""), SocialButtonKind.Information) };
    }

    private void Challenge(string otherName)
    {
        if (service == null) return;
        var score = PlayerDataManager.Instance?.GetScore() ?? 0;
        var text = string.Format(CultureInfo.InvariantCulture, "{0} {1} {2} {3} {4}",
            Text("chat_msg_challenge_part0"), score, Text("chat_msg_challenge_part2"), otherName, Text("chat_msg_challenge_part4"));
        service.SendMessage(ChatChannel, text, null);
        service.OpenChannel(ChatChannel);
    }

    private string Text(string key) => localizedText?.Invoke(key) ?? key;

    /// <summary>Signs the player in as a guest with that display name.</summary>
    public void Authorize(string name) => service?.SignInAsGuest(name ?? "");

    /// <summary>Logs out and, once that worked, signs in again as a guest with the new name.</summary>
    public void UpdateName(string name)
    {
        if (service == null) return;
        var s = service;
        s.ForceLogout(ok =>
        {
            if (ok) s.SignInAsGuest(name);
        });
    }

    /// <summary>Reports a positive total score to the platform leaderboard; custom data stays here.</summary>
    public void ReportScore(long score, string customData)
    {
        if (score > 0) GameServicesManager.inst?.ReportScores(score);
    }

    public void ShowLeaderboards() => GameServicesManager.inst?.ShowLeaderboard();

    public void FetchLeaderboard() => service?.GetLeaderboardScores(leaderboardId, ResponceReceivedLeaderboards);

    /// <summary>Turns a leaderboard answer into records and announces them; an unsuccessful or unreadable answer changes nothing.</summary>
    public void ResponceReceivedLeaderboards(bool success, string json)
    {
        if (!success) return;
        var records = LeaderboardAnswer.Parse(json);
        if (records == null) return;
        onLeaderboardFetched.handlers?.Invoke(records);
    }

    public void GetPlayerAvatar()
    {
        service?.GetPlayerPublicInfo((ok, json) =>
        {
            if (!ok) return;
            var info = EngineJson.Parse(json, out _) as System.Text.Json.Nodes.JsonObject;
            if (info?["avatar_url"] is System.Text.Json.Nodes.JsonValue v && v.TryGetValue<string>(out var avatar))
                onPlayerAvatarChanged.handlers?.Invoke(avatar);
        });
    }

    /// <summary>Posts the game code to the chat; once posted, opens the window and, half a second later, the channel.</summary>
    public void ShareGameCode(string gameCode)
    {
        if (service == null) return;
        var text = string.Format(CultureInfo.InvariantCulture, "{0} {1} {2}", Text("chat_msg_game_code_part0"), gameCode, Text("chat_msg_game_code_part2"));
        service.SendMessage(ChatChannel, text, ok =>
        {
            if (!ok || destroyed) return;
            service.OpenWindow();
            StartRoutine(OpeningChannel());
        });
    }

    private IEnumerator OpeningChannel()
    {
        yield return channelDelay;
        service?.OpenChannel(ChatChannel);
    }

    public void Close() => service?.CloseWindow();
}
