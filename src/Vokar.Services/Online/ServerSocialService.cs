/*
 * Answers social calls from the game server until a call fails, then from the local service for
 * the rest of its life. Public methods check offline first; online they go through Call, which
 * runs the request on a background task and posts the result, or the switch to offline plus the
 * local fallback, to the dispatcher. Window state and chat lists live in the local service in both
 * modes, and Deliver feeds server messages into it. Chat arrives through one polling loop, started
 * by the first OpenChannel and ended by Dispose.
 */
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Vokar.Engine;
using Vokar.Services.Social;

namespace Vokar.Services.Online;

/// <summary>
/// The social service on the game server: the guest account of the session, display names, leaderboard
/// answers and chat channels. The overlay window's state is kept by the local service, which the window
/// draws, and chat the server holds is fed into it. Once the server cannot be reached (one log line),
/// every call goes to the local service, as if the game had no server.
/// </summary>
public sealed class ServerSocialService : ISocialService, ISocialWindow, IDisposable
{
    private static readonly TimeSpan ChatPollInterval = TimeSpan.FromSeconds(2);

    private readonly ServerSession session;
    private readonly EmbeddedSocialService local;
    private readonly MainThreadDispatcher dispatcher;
    private readonly Logger log;
    /// <summary>
    /// Pop-up parameters by player id, filled from leaderboard answers; OpenPlayerPopup can show a
    /// server player only after such an answer.
    /// </summary>
    private readonly Dictionary<string, Dictionary<string, string>> knownPlayers = new(StringComparer.Ordinal);
    /// <summary>
    /// Highest message number delivered per channel. It has no lock: it is touched only in
    /// callbacks posted to the dispatcher, and the polling loop has to ask for it there.
    /// </summary>
    private readonly Dictionary<string, long> lastMessage = new(StringComparer.Ordinal);
    private readonly CancellationTokenSource stop = new();
    /// <summary>
    /// Hides the local service's pop-up while it is set.
    /// </summary>
    private SocialPopup? serverPopup;
    /// <summary>
    /// Goes from false to true once and is not set back.
    /// </summary>
    private bool offline;
    private bool signedIn;
    private string id = "";
    private string name = "";
    /// <summary>
    /// Volatile because callers write it and the polling task reads it; null makes the loop idle.
    /// </summary>
    private volatile string? pollChannel;
    private bool polling;

    public ServerSocialService(ServerSession session, EmbeddedSocialService local, MainThreadDispatcher dispatcher, Logger log)
    {
        this.session = session;
        this.local = local;
        this.dispatcher = dispatcher;
        this.log = log;
        // The local account's events pass only when offline, since online the same events are
        // raised from the server's answers. Window changes pass in both modes because the window
        // is always the local one.
        local.PlayerAuthorized += p => { if (offline) PlayerAuthorized?.Invoke(p); };
        local.PlayerNameChanged += n => { if (offline) PlayerNameChanged?.Invoke(n); };
        local.PlayerAvatarChanged += a => { if (offline) PlayerAvatarChanged?.Invoke(a); };
        local.WindowChanged += () => WindowChanged?.Invoke();
    }

    /// <summary>True once the server could not be reached and the local service answers instead.</summary>
    public bool isOffline => offline;

    public bool isInitialized => local.isInitialized;
    public event Action<IReadOnlyDictionary<string, string>>? PlayerAuthorized;
    public event Action<string>? PlayerNameChanged;
    public event Action<IReadOnlyDictionary<string, string>>? PlayerAvatarChanged;

    public Func<IReadOnlyDictionary<string, string>, IReadOnlyList<SocialPopupButton>?>? PopupOpened
    {
        get => local.PopupOpened;
        set => local.PopupOpened = value;
    }

    public void Initialize(Action? ready = null) => local.Initialize(ready);

    public void SignInAsGuest(string name)
    {
        if (offline)
        {
            local.SignInAsGuest(name);
            return;
        }
        // A blank name becomes null, which signs in without renaming.
        var newName = string.IsNullOrWhiteSpace(name) ? null : name.Trim();
        Call(async cancel =>
        {
            // The rename goes first, so the profile read after it carries the name as the server
            // stored it.
            if (newName != null) (await Send(HttpMethod.Put, "/v1/players/me", new { display_name = newName }, cancel)).EnsureSuccessStatusCode();
            return await GetJson("/v1/players/me", cancel);
        }, info =>
        {
            // The field, not the parameter, which hides it. It holds the name of the previous
            // sign-in: asking for "Bob" after "Ann" raises PlayerNameChanged, asking for "Ann"
            // again does not.
            var before = this.name;
            signedIn = true;
            id = (string?)info["id"] ?? session.userId;
            this.name = (string?)info["display_name"] ?? "";
            var renamed = newName != null && before != this.name;
            var avatar = (string?)info["avatar_url"] ?? "";
            PlayerAuthorized?.Invoke(new Dictionary<string, string>(StringComparer.Ordinal) { ["id"] = id, ["name"] = this.name });
            if (renamed) PlayerNameChanged?.Invoke(this.name);
            // The avatar address is percent-escaped for this event ("a/b" becomes "a%2Fb"), so
            // listeners have to unescape it.
            PlayerAvatarChanged?.Invoke(new Dictionary<string, string>(StringComparer.Ordinal) { ["avatar_url"] = Uri.EscapeDataString(avatar) });
        }, () => local.SignInAsGuest(name));
    }

    public void ForceLogout(Action<bool>? done)
    {
        if (offline)
        {
            local.ForceLogout(done);
            return;
        }
        // No request is made; the result tells whether a player was signed in, so a second logout
        // in a row reports false.
        var ok = signedIn;
        signedIn = false;
        dispatcher.Post(() => done?.Invoke(ok));
    }

    public void GetLeaderboardScores(string leaderboardId, Action<bool, string> done)
    {
        // An empty id would give a request path that names no leaderboard, so the local service
        // answers it even when online.
        if (offline || string.IsNullOrEmpty(leaderboardId))
        {
            local.GetLeaderboardScores(leaderboardId, done);
            return;
        }
        Call(cancel => GetJson("/v1/leaderboards/" + Uri.EscapeDataString(leaderboardId), cancel), answer =>
        {
            // An answer without a records array is read as an empty list and still reaches done.
            foreach (var record in answer["records"] as JsonArray ?? [])
            {
                // Takes text and numeric ids alike (42 becomes "42") and skips records whose id is
                // missing, empty or not a plain value.
                if (record?["id"] is not JsonValue v || v.ToString() is not { Length: > 0 } playerId) continue;
                knownPlayers[playerId] = new Dictionary<string, string>(StringComparer.Ordinal)
                {
                    ["id"] = playerId,
                    ["display_name"] = (string?)record["display_name"] ?? "",
                    ["avatar_url"] = (string?)record["avatar_url"] ?? "",
                    ["custom_data"] = (string?)record["custom_data"] ?? "",
                };
            }
            done(true, answer.ToJsonString());
        }, () => local.GetLeaderboardScores(leaderboardId, done));
    }

    public void GetPlayerPublicInfo(Action<bool, string> done)
    {
        if (offline)
        {
            local.GetPlayerPublicInfo(done);
            return;
        }
        if (!signedIn)
        {
            // Posted rather than called directly, so the callback comes through the dispatcher as
            // it does for a real answer.
            dispatcher.Post(() => done(false, ""));
            return;
        }
        // The three fields are cloned because a JsonNode can have only one parent; adding them
        // straight from the answer would throw.
        Call(cancel => GetJson("/v1/players/me", cancel),
            info => done(true, new JsonObject { ["id"] = info["id"]?.DeepClone(), ["display_name"] = info["display_name"]?.DeepClone(), ["avatar_url"] = info["avatar_url"]?.DeepClone() }.ToJsonString()),
            () => local.GetPlayerPublicInfo(done));
    }

    public void SendMessage(string channelId, string text, Action<bool>? done)
    {
        if (offline)
        {
            local.SendMessage(channelId, text, done);
            return;
        }
        if (!signedIn || string.IsNullOrEmpty(channelId) || string.IsNullOrWhiteSpace(text))
        {
            dispatcher.Post(() => done?.Invoke(false));
            return;
        }
        // Cut before the request is built, so the server and the local fallback get the same
        // shortened text.
        if (text.Length > EmbeddedSocialService.MaxMessageLength) text = text[..EmbeddedSocialService.MaxMessageLength];
        Call(async cancel =>
        {
            using var response = await Send(HttpMethod.Post, "/v1/chat/" + Uri.EscapeDataString(channelId), new { text }, cancel);
            response.EnsureSuccessStatusCode();
            return JsonNode.Parse(await response.Content.ReadAsStringAsync(cancel)) as JsonObject ?? new JsonObject();
        }, sent =>
        {
            // Shows the sent message without waiting for a poll, and records its number so that a
            // later poll does not add it again.
            Deliver(channelId, sent);
            done?.Invoke(true);
        }, () => local.SendMessage(channelId, text, done));
    }

    public void OpenChannel(string channelId)
    {
        // Done in both modes, since the local service holds the window's open channel.
        local.OpenChannel(channelId);
        if (offline) return;
        // Opening another channel only redirects the running loop, which picks up the new value on
        // its next round.
        pollChannel = channelId;
        if (!polling)
        {
            // Not reset when the window closes: the loop then idles, and a second one is not
            // started.
            polling = true;
            _ = Task.Run(PollingChatAsync);
        }
    }

    public void OpenWindow() => local.OpenWindow();

    public void CloseWindow()
    {
        // The loop stays alive but asks for nothing. Both fields are cleared before the local
        // call, so a WindowChanged raised by closing no longer shows the server pop-up.
        pollChannel = null;
        serverPopup = null;
        local.CloseWindow();
    }

    public bool isWindowOpen => local.isWindowOpen;
    public string? openChannelId => local.openChannelId;
    public SocialPopup? popup => serverPopup ?? local.popup;
    public event Action? WindowChanged;
    /// <summary>
    /// Online, the id counts only between sign-in and logout, although the field keeps its value
    /// afterwards.
    /// </summary>
    public string? localPlayerId => offline ? local.localPlayerId : signedIn ? id : null;

    public IReadOnlyList<ChatMessage> GetMessages(string channelId) => local.GetMessages(channelId);

    public SocialPopup? OpenPlayerPopup(string playerId, string leaderboardId = "leaderboard")
    {
        // A player not seen in a leaderboard answer is left to the local service, as is everyone
        // when offline.
        if (offline || !knownPlayers.TryGetValue(playerId, out var parameters)) return local.OpenPlayerPopup(playerId, leaderboardId);
        IReadOnlyList<SocialPopupButton>? buttons = null;
        try
        {
            // The hook is the caller's code; if it throws, the error is logged and the pop-up
            // opens without buttons.
            buttons = PopupOpened?.Invoke(parameters);
        }
        catch (Exception e)
        {
            log.Error($"Social service: the pop-up hook failed: {e.Message}");
        }
        // Set before OpenWindow, so that a listener redrawing on WindowChanged already finds this
        // pop-up.
        serverPopup = new SocialPopup(parameters, buttons ?? Array.Empty<SocialPopupButton>());
        local.OpenWindow();
        return serverPopup;
    }

    public void PressPopupButton(SocialPopupButton button)
    {
        // A button of the server pop-up runs its own action here, because the local service does
        // not hold that pop-up.
        if (serverPopup != null && serverPopup.buttons.Contains(button)) button.action();
        else local.PressPopupButton(button);
    }

    public void ClosePopup()
    {
        serverPopup = null;
        local.ClosePopup();
    }

    public void Dispose() => stop.Cancel();

    /// <summary>Runs a request off the main thread; its answer, or the fallback after the first failure, runs on the main thread.</summary>
    private void Call(Func<CancellationToken, Task<JsonObject>> request, Action<JsonObject> answered, Action fallback)
    {
        // Callers get no task back; the outcome reaches them only through the posted callbacks.
        // These run outside this try, so an exception thrown in answered does not trigger the
        // fallback.
        _ = Task.Run(async () =>
        {
            try
            {
                using var timeout = CancellationTokenSource.CreateLinkedTokenSource(stop.Token);
                // One limit for the whole request, including a sign-in, a repeat with a new token
                // and reading the body.
                timeout.CancelAfter(session.http.Timeout);
                var answer = await request(timeout.Token);
                dispatcher.Post(() => answered(answer));
            }
            catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException or System.Text.Json.JsonException or ObjectDisposedException)
            {
                dispatcher.Post(() =>
                {
                    // An error status leads here too, since EnsureSuccessStatusCode throws
                    // HttpRequestException. Going offline comes first, so that events the local
                    // service raises during the fallback are forwarded.
                    GoOffline(e.Message);
                    fallback();
                });
            }
        });
    }

    private void GoOffline(string why)
    {
        // Several requests can fail together: the first one logs and switches, while the others
        // still run their own fallbacks.
        if (offline) return;
        offline = true;
        pollChannel = null;
        log.Warning($"Social service: the server at {session.baseAddress} cannot be reached ({why}); the local guest account and leaderboard are used.");
    }

    private Task<HttpResponseMessage> Send(HttpMethod method, string path, object body, CancellationToken cancel) =>
        session.SendAsync(() => new HttpRequestMessage(method, path) { Content = JsonContent.Create(body) }, cancel);

    private async Task<JsonObject> GetJson(string path, CancellationToken cancel)
    {
        using var response = await session.SendAsync(() => new HttpRequestMessage(HttpMethod.Get, path), cancel);
        response.EnsureSuccessStatusCode();
        // A body that is valid JSON but not an object becomes a JsonException, which Call handles
        // like a network failure.
        return JsonNode.Parse(await response.Content.ReadAsStringAsync(cancel)) as JsonObject ?? throw new System.Text.Json.JsonException("the answer is not an object");
    }

    /// <summary>Adds a message of the server to the window's channel once (messages are numbered by the server).</summary>
    private void Deliver(string channelId, JsonObject m)
    {
        var number = (long?)m["id"] ?? 0;
        // After message 7, a repeated 7 or an older 5 is dropped and 8 passes. A message without
        // an id counts as 0 and is dropped as well, because an unknown channel starts at 0.
        if (number <= lastMessage.GetValueOrDefault(channelId)) return;
        lastMessage[channelId] = number;
        // A time without a zone is taken as UTC; a missing or unreadable one becomes the current
        // time.
        var time = DateTime.TryParse((string?)m["time"], null, System.Globalization.DateTimeStyles.AdjustToUniversal | System.Globalization.DateTimeStyles.AssumeUniversal, out var t) ? t : DateTime.UtcNow;
        local.DeliverMessage(channelId, new ChatMessage((string?)m["sender_id"] ?? "", (string?)m["sender_name"] ?? "", (string?)m["text"] ?? "", time));
    }

    private async Task PollingChatAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            // Read once per round, so an answer is delivered to the channel it was asked for even
            // if another is opened meanwhile.
            var channel = pollChannel;
            if (channel != null)
            {
                try
                {
                    using var timeout = CancellationTokenSource.CreateLinkedTokenSource(stop.Token);
                    timeout.CancelAfter(session.http.Timeout);
                    var after = 0L;
                    var read = new TaskCompletionSource<long>();
                    // Fetches the last number on the dispatcher's side, where lastMessage is
                    // changed. The wait is bounded by the timeout, so a dispatcher that is not
                    // being run cannot hold the loop forever.
                    dispatcher.Post(() => read.TrySetResult(lastMessage.GetValueOrDefault(channel)));
                    after = await read.Task.WaitAsync(timeout.Token);
                    var answer = await GetJson($"/v1/chat/{Uri.EscapeDataString(channel)}?after={after}", timeout.Token);
                    var messages = (answer["messages"] as JsonArray ?? []).OfType<JsonObject>().ToList();
                    dispatcher.Post(() => { foreach (var m in messages) Deliver(channel, m); });
                }
                catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException or System.Text.Json.JsonException or ObjectDisposedException)
                {
                    // A failed poll, unlike a failed Call, does not switch to offline; the next
                    // round simply tries again.
                    if (stop.IsCancellationRequested) return;
                }
            }
            try
            {
                // The pause starts after the answer, so rounds are two seconds plus the request
                // time apart and never overlap.
                await Task.Delay(ChatPollInterval, stop.Token);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
    }
}
