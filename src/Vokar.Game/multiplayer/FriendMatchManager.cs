/*
 * Opens a room under a fresh code or joins one by a typed code, through coroutines that animate
 * the panels and room callbacks that carry on once the service answers. Show ends in
 * CreateOwnGame; Join ends in JoinRoom. When either must first connect or leave a room, it sets
 * joinOnConnect, and OnConnectedToMaster finishes the work from gameCode, creatingRoom and
 * joiningRoom. The creator compares languages in OnPlayerEnteredRoom and sends the verdict that
 * the joiner reads in OnEvent; a match runs Entering on both sides. The room service must be set
 * before OnEnable, or no callbacks are registered.
 */
using Vokar.Contracts;
using System.Collections;
using Orvandel.Localization;
using Orvandel.SoundManagment;
using Vokar.Engine;
using Vokar.Engine.UI;
using Vokar.Services;
using Vokar.Services.Rooms;
using Text = Vokar.Engine.UI.Text;

namespace Quillmaren.Games.Vokar;

/// <summary>
/// The friend panel of the multiplayer menu: opens a hidden two-seat room named by a nine-digit game code
/// that the player can share through the social chat, or joins a friend's room by its code. The creator's
/// client checks that both play in the same language and tells the joiner (code 2); a match takes both into
/// the game, a mismatch sends the joiner back to a fresh room of its own.
/// </summary>
public class FriendMatchManager : Component, IRoomCallbacks
{
    public delegate void Close();

    /// <summary>Raised when the panel is closed.</summary>
    public static event Close? OnClose { add => onClose.Add(value); remove => onClose.Remove(value); }
    private static readonly RuntimeEvent<Close> onClose = new();

    /// <summary>
    /// Event code the creator raises the verdict with and OnEvent filters by, so both clients must
    /// hold the same value.
    /// </summary>
    public byte EventSyncMatched = RoomProtocol.EventSyncMatched;
    public AlertManager? alertManager;
    public SFXHandler? sFXHandler;
    public GameObject? uI;
    public Color color = Color.Hex("#1B1F4B");
    public GameObject? joiningGameUI;
    public Color colorJoiningGame = Color.Hex("#1B1F4B");
    public Text? textCodeUI;
    public Text? textCodeJoiningUI;
    public InputField? inputFieldRoomName;
    public GameObject? close;
    public GameObject? share;
    public GameObject? join;

    /// <summary>The room service; the runtime's own when the screen sets none.</summary>
    public IRoomService? rooms;

    /// <summary>
    /// Code of the own room, or the typed one once Joining starts; OnConnectedToMaster joins by
    /// whatever stands here.
    /// </summary>
    public string gameCode = "";
    /// <summary>
    /// The creator's role; it gates the room callbacks and also tells Hiding which of the two
    /// panels is showing.
    /// </summary>
    public bool creatingRoom;
    public bool joiningRoom;
    /// <summary>
    /// A create or join is waiting for the master server connection; OnConnectedToMaster clears it
    /// when it takes up that work.
    /// </summary>
    public bool joinOnConnect;
    /// <summary>
    /// True from Showing until Hiding starts, so a late connection or failure callback opens no
    /// room behind a closed panel.
    /// </summary>
    public bool listenToCallbacks;

    /// <summary>True from the moment the game is entered (the entry paid); the scene changes next.</summary>
    public bool entering { get; private set; }

    /// <summary>
    /// Keeps adding and removing the callback target paired, so repeated enables register this
    /// component once.
    /// </summary>
    private bool registered;
    private AlertSubscription? alert;
    private readonly Random randomizer = GameRandom.FromClock();

    protected override void Awake()
    {
        rooms ??= ServiceHub.Current?.rooms;
        uI?.SetActive(false);
        joiningGameUI?.SetActive(false);
    }

    protected override void OnEnable()
    {
        if (rooms == null || registered) return;
        rooms.AddCallbackTarget(this);
        registered = true;
    }

    protected override void OnDisable()
    {
        if (!registered) return;
        rooms?.RemoveCallbackTarget(this);
        registered = false;
    }

    protected override void OnDestroy() => alert?.Cancel();

    public void PlayClickSFX() => sFXHandler?.Play("click");

    /// <summary>Nine digits: three numbers of 1–999, each written with three digits.</summary>
    public static string FormatGameCode(int a, int b, int c) => string.Format("{0,3:000}{1,3:000}{2,3:000}", a, b, c);

    /// <summary>A fresh game code.</summary>
    public string NewGameCode() => FormatGameCode(randomizer.Next(1, 1000), randomizer.Next(1, 1000), randomizer.Next(1, 1000));

    /// <summary>
    /// Language code used for the room options, the player property and the match check; "en"
    /// stands in when there is no localization manager.
    /// </summary>
    private static string Local => LocalizationManager.Instance?.GetLocal() ?? "en";

    /// <summary>Opens the panel and creates the player's own room.</summary>
    public void Show() => StartRoutine(Showing());

    private IEnumerator Showing()
    {
        runtime.prefs.SetInt(Consts.PLayerPrefs_FakeMatch, 0);
        runtime.prefs.SaveSoon();
        SetText(textCodeUI, GameTexts.Get("label_generating_code"));
        share?.SetActive(false);
        join?.SetActive(false);
        close?.SetActive(true);
        inputFieldRoomName?.SetTextWithoutNotify("");
        // Join and CloseClicked do nothing while this is set, so a reopened panel needs it
        // cleared.
        entering = false;
        listenToCallbacks = true;
        if (uI != null) yield return ScreenTransitions.Showing(uI, color);
        CreateOwnGame();
    }

    /// <summary>Posts the game code in the social chat.</summary>
    public void Share()
    {
        // A joiner holds the friend's code in gameCode, so sharing needs the creator's role as
        // well as a room already entered.
        if (creatingRoom && rooms is { inRoom: true } && gameCode.Length > 0) SocialManager.Instance?.ShareGameCode(gameCode);
    }

    /// <summary>The join control shows exactly while something is typed.</summary>
    public void ValidateRoomName() => join?.SetActive(!string.IsNullOrEmpty(inputFieldRoomName?.text));

    /// <summary>Joins the room of the typed code.</summary>
    public void Join()
    {
        // joiningRoom stays true until the player is back on the code panel, so a second press
        // cannot start another join.
        if (entering || joiningRoom) return;
        var code = inputFieldRoomName?.text ?? "";
        if (code.Length == 0) return;
        StartRoutine(Joining(code));
    }

    private IEnumerator Joining(string code)
    {
        gameCode = code;
        SetText(textCodeUI, "");
        share?.SetActive(false);
        SetText(textCodeJoiningUI, code);
        // Both flags change before the first yield: a friend entering the own room during the
        // panel switch is then ignored by OnPlayerEnteredRoom instead of starting a match.
        creatingRoom = false;
        joiningRoom = true;
        yield return SwitchingPanels(uI, color, joiningGameUI, colorJoiningGame);
        yield return new WaitForSeconds(1f);
        SetNickName();
        // Set before joining, because the creator reads this property from the new player in
        // OnPlayerEnteredRoom; without it the languages would not match.
        SetLocalProperty();
        joinOnConnect = false;
        if (rooms == null) yield break;
        // Three cases: in a room, leave and join later; ready but in no room, join now; otherwise
        // wait for the master server, calling Connect only if no connection is up.
        if (rooms.isConnectedAndReady && rooms.inRoom)
        {
            // One room at a time: out of the own room first; the join follows the master server connection.
            joinOnConnect = true;
            rooms.LeaveRoom();
        }
        else if (rooms.isConnectedAndReady) rooms.JoinRoom(gameCode);
        else
        {
            joinOnConnect = true;
            if (!rooms.isConnected) Connect();
        }
    }

    /// <summary>Leaves the room, hides the panel and tells the menu.</summary>
    public void CloseClicked()
    {
        // Once the entry is being paid the room must be kept, since the game starts from it.
        if (entering) return;
        StartRoutine(Closing());
    }

    private IEnumerator Closing()
    {
        LeaveRoom();
        yield return Hiding();
        onClose.handlers?.Invoke();
    }

    private IEnumerator Hiding()
    {
        listenToCallbacks = false;
        // creatingRoom picks the panel to animate out and its colour; afterwards both panels are
        // set inactive, whichever one was showing.
        var shown = creatingRoom ? uI : joiningGameUI;
        var other = creatingRoom ? joiningGameUI : uI;
        if (shown != null && shown.activeSelf) yield return ScreenTransitions.Hiding(shown, creatingRoom ? color : colorJoiningGame);
        shown?.SetActive(false);
        other?.SetActive(false);
    }

    // ---- The own room -------------------------------------------------------------------------------

    private void CreateOwnGame()
    {
        SetNickName();
        creatingRoom = true;
        joiningRoom = false;
        joinOnConnect = false;
        if (rooms == null) return;
        // With no connection, connect and create later; ready and in no room, create now. The last
        // branch covers being in a room, which is left first, and being connected but not ready,
        // where waiting is enough.
        if (!rooms.isConnected && !rooms.isConnectedAndReady)
        {
            joinOnConnect = true;
            Connect();
        }
        else if (rooms.isConnectedAndReady && !rooms.inRoom) CreateRoom();
        else
        {
            joinOnConnect = true;
            if (rooms.inRoom) rooms.LeaveRoom();
        }
    }

    private void CreateRoom()
    {
        // Each call draws a new code, so a retry after a failure does not repeat the refused one.
        // The numbers 7, 42 and 999 give "007042999". It is stored first because OnJoinedRoom
        // displays it.
        gameCode = NewGameCode();
        rooms?.CreateRoom(gameCode, RoomProtocol.FriendRoomOptions(Local));
    }

    private void Connect()
    {
        if (rooms != null && PlayerDataManager.Instance is { } player) RoomProtocol.Connect(rooms, player);
    }

    private void SetNickName()
    {
        if (rooms != null && PlayerDataManager.Instance is { } player) rooms.nickName = player.GetRoomNickName();
    }

    private void SetLocalProperty() =>
        rooms?.SetLocalPlayerProperties(new Dictionary<string, object?> { [RoomProtocol.LocalKey] = Local });

    private void LeaveRoom()
    {
        if (rooms is { isConnectedAndReady: true, inRoom: true }) rooms.LeaveRoom();
    }

    // ---- Room callbacks -----------------------------------------------------------------------------

    public void OnConnectedToMaster()
    {
        if (!listenToCallbacks || rooms == null) return;
        // Nickname and language are set again on each connection, ahead of any create or join, so
        // the other player sees current values.
        SetLocalProperty();
        SetNickName();
        Log.Info($"FriendMatchManager: connected as {rooms.localPlayer?.userId}.");
        if (!joinOnConnect) return;
        // Cleared before acting, so a later reconnect does not create or join a second time.
        joinOnConnect = false;
        if (creatingRoom) CreateRoom();
        else if (joiningRoom) rooms.JoinRoom(gameCode);
    }

    public void OnJoinedRoom()
    {
        // The joiner gets this callback too but has nothing to show yet; its next step is the
        // creator's verdict in OnEvent.
        if (!listenToCallbacks || !creatingRoom) return;
        SetText(textCodeUI, gameCode);
        share?.SetActive(true);
    }

    public void OnCreateRoomFailed(short returnCode, string message)
    {
        // CreateRoom is simply called again and tries under another code; the panel keeps its
        // "generating" label until OnJoinedRoom.
        if (!listenToCallbacks) return;
        CreateRoom();
    }

    public void OnJoinRoomFailed(short returnCode, string message)
    {
        if (!listenToCallbacks) return;
        if (creatingRoom)
        {
            CreateRoom();
            return;
        }
        if (!joiningRoom) return;
        // Either way of leaving the alert leads back to the code panel, where a new own room is
        // created. No room was joined, so there is none to leave.
        ShowAlert("game_join_failure", GameTexts.Get("alert_game_join_failure_desc"), ReturnToCodePanel, ReturnToCodePanel);
    }

    public void OnPlayerEnteredRoom(RoomPlayer newPlayer)
    {
        if (!listenToCallbacks || !creatingRoom || rooms?.localPlayer is not { isMaster: true }) return;
        // A missing or non-string language becomes null, which never equals the local one and so
        // counts as a mismatch.
        var theirs = newPlayer.customProperties.TryGetValue(RoomProtocol.LocalKey, out var value) ? value as string : null;
        Log.Info($"FriendMatchManager: {RoomNickName.Parse(newPlayer.nickName).name} joined, playing in \"{theirs}\".");
        var local = Local;
        var matched = string.Equals(theirs, local, StringComparison.Ordinal);
        // On a match the close control goes away because entering has begun; on a mismatch the
        // creator stays in the room and may still close the panel.
        close?.SetActive(!matched);
        // Sent before Entering starts, so the joiner learns the result before the level load. With
        // "de" against a local "en" the payload carries false and "en", and the joiner's alert
        // names the language under the text key "en".
        rooms.RaiseEvent(EventSyncMatched, RoomProtocol.MatchedPayload(matched, local), ReceiverGroup.Others);
        if (matched) StartRoutine(Entering());
    }

    public void OnEvent(RoomEvent e)
    {
        if (e.code != EventSyncMatched || entering) return;
        if (!RoomProtocol.TryReadMatched(e.content, out var matched, out var creatorLocal))
        {
            Log.Warning($"FriendMatchManager: a verdict from player #{e.sender} that is not [matched, language] is dropped.");
            return;
        }
        Log.Info($"FriendMatchManager: verdict matched={matched}, the game's language \"{creatorLocal}\".");
        if (matched)
        {
            Analytics.LogEvent("friend_matching", "state", "success");
            StartRoutine(Entering());
            return;
        }
        Analytics.LogEvent("friend_matching", "state", "failure");
        var desc = string.Format("{0} {1}", GameTexts.Get("alert_game_not_matched_desc"), GameTexts.Get(creatorLocal));
        ShowAlert("game_not_matched", desc, LeaveAndReturn, LeaveAndReturn);
    }

    private void ShowAlert(string topic, string desc, System.Action onClose, System.Action onAction)
    {
        // The previous alert's subscription is dropped first, so its handlers do not linger beside
        // the new ones; the topic forms the text keys, as in "alert_game_join_failure_title".
        alert?.Cancel();
        alert = AlertSubscription.Once(onClose, onAction);
        alertManager?.Show(null, GameTexts.Get($"alert_{topic}_title"), GameTexts.Get($"alert_{topic}_subtitle"), desc,
            GameTexts.Get($"alert_{topic}_action"));
    }

    private void LeaveAndReturn()
    {
        // Leaving comes first; if the service is not ready again when the panels have switched,
        // CreateOwnGame sets joinOnConnect and the room is created on the master connection.
        LeaveRoom();
        ReturnToCodePanel();
    }

    private void ReturnToCodePanel() => StartRoutine(ReturningToCodePanel());

    private IEnumerator ReturningToCodePanel()
    {
        // With both roles off during the switch, room callbacks start nothing until CreateOwnGame
        // makes this client a creator again.
        joiningRoom = false;
        SetText(textCodeUI, GameTexts.Get("label_generating_code"));
        yield return SwitchingPanels(joiningGameUI, colorJoiningGame, uI, color);
        CreateOwnGame();
    }

    private IEnumerator SwitchingPanels(GameObject? from, Color fromColor, GameObject? to, Color toColor)
    {
        if (from != null) yield return ScreenTransitions.Hiding(from, fromColor);
        if (to != null) yield return ScreenTransitions.Showing(to, toColor);
    }

    private IEnumerator Entering()
    {
        // Guards the payment: a second start of this routine ends here, so the entry is charged
        // once.
        if (entering) yield break;
        entering = true;
        // Paid first: the master's level load may take this client along before its panel has finished hiding.
        MatchmakerManager.PayEntry(Tuning.EntryMultiplayerFriend, Tuning.BonusMultiplayerFriend);
        SocialManager.Instance?.Close();
        yield return Hiding();
        // Handlers are removed without being called, since the panel closes for a game and not for
        // a return to the menu. GetInvocationList returns an array of its own, so removing inside
        // the loop is fine.
        foreach (var handler in onClose.handlers?.GetInvocationList() ?? Array.Empty<Delegate>()) onClose.Remove((Close)handler);
        // The master alone loads the scene, and only after its own panel is hidden.
        if (rooms?.localPlayer is { isMaster: true }) rooms.LoadLevel(Consts.Scene_Gameplay_Multiplayer);
    }

    private static void SetText(Text? label, string text)
    {
        if (label != null) label.text = text;
    }
}
