/*
 * Finds an opponent for a two-player game and takes both clients into it. Show resets the panel
 * and starts Searching, which asks the room service for a room and rolls made-up players until
 * matched, timeIsUp or canceled is set. Room callbacks turn a failed join into a newly made room,
 * and WaitingForPlayers sets matched when the second seat fills. CountingDown then leads to
 * Entering, which the master reaches from its own loop and the other client from OnEvent. Awake
 * chooses the service before OnEnable registers with it, and Start must read the tuning before a
 * search.
 */
using Vokar.Contracts;
using System.Collections;
using System.Numerics;
using Orvandel.Localization;
using Orvandel.SoundManagment;
using Vokar.Engine;
using Vokar.Engine.Text;
using Vokar.Engine.Tweening;
using Vokar.Engine.UI;
using Vokar.Services;
using Vokar.Services.Rooms;
using Text = Vokar.Engine.UI.Text;

namespace Quillmaren.Games.Vokar;

/// <summary>
/// The random-opponent panel of the multiplayer menu: joins a two-seat room of the player's language (or
/// makes one) and waits up to "time_matchmaking" seconds while the made-up players roll by. A second player
/// brings the 3-2-1 count-down, driven by the master client; nobody in time brings a match against a
/// made-up player ("use_fake_match") or the offer to search again. The entry fee is paid on entering the game.
/// </summary>
public class MatchmakerManager : Component, IRoomCallbacks
{
    public delegate void Close();

    /// <summary>Raised when the panel closes without a match.</summary>
    public static event Close? OnClose { add => onClose.Add(value); remove => onClose.Remove(value); }
    /// <summary>
    /// Entering empties this list once the panel is hidden, so subscribers hear of a close only
    /// when the panel ends without a game.
    /// </summary>
    private static readonly RuntimeEvent<Close> onClose = new();

    public byte EventSyncCountDown = RoomProtocol.EventSyncCountDown;
    /// <summary>
    /// Number of one-second steps, and also the first number shown: 3 gives 3, 2, 1. CountingDown
    /// works on a copy, so the field keeps its value for a later match.
    /// </summary>
    public int countDown = 3;
    public AlertManager? alertManager;
    public SFXHandler? sFXHandler;
    public GameObject? uI;
    public Color color = Color.Hex("#1B1F4B");
    public GameObject? close;
    public Text? textTitle;
    public Text? textMessage;
    public Text? textPlayerName;
    public Image? imagePlayerAvatar;
    public GameObject? maskPlayerAvatar;
    public Image? imagePlayerFlag;
    public GameObject? matchingPanel;
    public GameObject? matchedPanel;
    public Timer? timer;
    public Text? textMatchedCounter;

    /// <summary>The room service; the runtime's own when the screen sets none.</summary>
    public IRoomService? rooms;

    public bool useFakeMatch;
    public int matchingTime;
    /// <summary>
    /// Index into the shared dummyPlayers array, or -1 while none was drawn. Entering saves it, so
    /// the game meets the same made-up player that the count-down showed.
    /// </summary>
    public int currentDummy = -1;
    /// <summary>
    /// With timeIsUp and canceled, one of the three flags that end the loop in Searching.
    /// WaitingForPlayers sets it, possibly after that loop has ended, which is why the alert
    /// handlers look at it again.
    /// </summary>
    public bool matched;
    public bool timeIsUp;
    public bool canceled;
    /// <summary>
    /// A join is still owed: Searching sets it when the service is not ready yet, and
    /// OnConnectedToMaster clears it before joining, so a later reconnect does not join a second
    /// time.
    /// </summary>
    public bool joinOnConnect;
    /// <summary>
    /// Gate for the connection, join, create and departure callbacks. OnEvent does not look at it,
    /// because the client that is not master may have stopped listening before the numbers arrive.
    /// </summary>
    public bool listenToCallbacks;
    public int attempts;

    /// <summary>True from the moment the game is entered (the entry paid); the scene changes next.</summary>
    public bool entering { get; private set; }

    private bool registered;
    private Routine? waitingForPlayers;
    /// <summary>
    /// Lets Entering run its course once per opened panel, so the fee is not taken twice. Only
    /// Showing clears it, as it does opponentGone.
    /// </summary>
    private bool entered;
    private bool opponentGone;
    private AlertSubscription? alert;
    private readonly Random randomizer = GameRandom.FromClock();

    protected override void Awake()
    {
        rooms ??= ServiceHub.Current?.rooms;
        uI?.SetActive(false);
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

    protected override void OnDestroy()
    {
        alert?.Cancel();
        // Timer.OnTimesUp is a static event: a handler left on it would keep the destroyed panel
        // referenced and call into it at the next time-up.
        Timer.OnTimesUp -= Timer_OnTimesUp;
    }

    protected override void Start()
    {
        useFakeMatch = OnlineTuning.Bool(Tuning.UseFakeMatch);
        matchingTime = OnlineTuning.Int(Tuning.TimeMatchmaking);
    }

    public void PlayClickSFX() => sFXHandler?.Play("click");

    /// <summary>Opens the panel and starts the first search.</summary>
    public void Show() => StartRoutine(Showing());

    private IEnumerator Showing()
    {
        // Clears what an earlier made-up match stored, since the game scene reads this preference
        // to choose its kind of opponent. Entering writes the final value.
        runtime.prefs.SetInt(Consts.PLayerPrefs_FakeMatch, 0);
        runtime.prefs.SaveSoon();
        SetText(textTitle, GameTexts.Get("matchmaking_title_searching"));
        SetText(textMessage, GameTexts.Get("matchmaking_message_hold"));
        ResetOpponent();
        close?.SetActive(true);
        matchingPanel?.SetActive(true);
        matchedPanel?.SetActive(false);
        attempts = 0;
        entered = false;
        opponentGone = false;
        if (uI != null) yield return ScreenTransitions.Showing(uI, color);
        Search();
    }

    /// <summary>
    /// Brings the opponent's card to its hidden state, transparent avatar and zero-scaled flag and
    /// name, because the tweens that follow only give the end value and start from whatever is
    /// there.
    /// </summary>
    private void ResetOpponent()
    {
        SetAvatar(null);
        if (imagePlayerAvatar != null) imagePlayerAvatar.color = imagePlayerAvatar.color.WithAlpha(0f);
        if (imagePlayerFlag != null) imagePlayerFlag.transform.localScale = Vector3.Zero;
        if (textPlayerName != null) textPlayerName.transform.localScale = Vector3.Zero;
        timer?.ResetTime(matchingTime);
        if (textMatchedCounter != null)
        {
            textMatchedCounter.text = "";
            // Tweens are killed before the scale is set; a punch still running would otherwise
            // write its own scale over it.
            textMatchedCounter.transform.KillTweens();
            textMatchedCounter.transform.localScale = Vector3.One;
        }
    }

    private void Search() => StartRoutine(Searching());

    private IEnumerator Searching()
    {
        attempts += 1;
        // Removed before it is added, so that searching again leaves one subscription however the
        // last search ended.
        Timer.OnTimesUp -= Timer_OnTimesUp;
        Timer.OnTimesUp += Timer_OnTimesUp;
        ResetOpponent();
        listenToCallbacks = true;
        var service = rooms;
        // Set before any join, because the other client reads name, flag and avatar out of this
        // nickname in ShowRealOpponent.
        if (service != null && PlayerDataManager.Instance is { } player) service.nickName = player.GetRoomNickName();
        joinOnConnect = false;
        if (service != null)
        {
            // Four cases: not connected, so connect and join later; ready outside a room, so join
            // now; connected but not ready, so join on the callback; already in a room, as after a
            // search that timed out without leaving, so just watch for the second seat.
            if (!service.isConnectedAndReady && !service.isConnected)
            {
                joinOnConnect = true;
                if (PlayerDataManager.Instance is { } p) RoomProtocol.Connect(service, p);
            }
            else if (!service.inRoom && service.isConnectedAndReady) JoinRandom();
            else if (!service.inRoom) joinOnConnect = true;
            else WaitForPlayers();
        }
        // The flags of the previous search are cleared before the loop; a timeIsUp left from it
        // would end the new search at its first check.
        matched = false;
        timeIsUp = false;
        canceled = false;
        timer?.Begin();

        // Each round takes one second, half to show a made-up player and half to hide it. The
        // flags are read between rounds, so a match or a time-up can take up to about a second to
        // show.
        while (!matched && !timeIsUp && !canceled)
        {
            ShowDummy(NextDummy());
            imagePlayerAvatar?.TweenFade(1f, 0.5f).SetEase(Ease.Flash);
            imagePlayerFlag?.transform.TweenScale(1f, 0.5f).SetEase(Ease.OutBack);
            textPlayerName?.transform.TweenScale(1f, 0.5f).SetEase(Ease.OutBack);
            yield return new WaitForSeconds(0.5f);
            imagePlayerAvatar?.TweenFade(0f, 0.5f).SetEase(Ease.Flash);
            imagePlayerFlag?.transform.TweenScale(0f, 0.5f).SetEase(Ease.InBack);
            textPlayerName?.transform.TweenScale(0f, 0.5f).SetEase(Ease.InBack);
            yield return new WaitForSeconds(0.5f);
        }
        timer?.Stop();
        Timer.OnTimesUp -= Timer_OnTimesUp;

        if (matched)
        {
            yield return CountingDown(fake: false);
            listenToCallbacks = false;
        }
        else if (timeIsUp && useFakeMatch)
        {
            // Out of the room first, so that no real player can still join it.
            LeaveRoom();
            yield return CountingDown(fake: true);
            listenToCallbacks = false;
        }
        else if (timeIsUp)
        {
            // The room is kept here, unlike in the made-up case: WaitingForPlayers goes on behind
            // the alert, and a late player still brings a real match. The handlers are subscribed
            // before the alert shows, so that its answer finds them.
            alert = AlertSubscription.Once(NoPlayersAlert_OnClose, NoPlayersAlert_OnAction);
            alertManager?.Show(null, GameTexts.Get("alert_no_players_found_title"), GameTexts.Get("alert_no_players_found_subtitle"),
                GameTexts.Get("alert_no_players_found_desc"), GameTexts.Get("alert_no_players_found_action"));
            listenToCallbacks = false;
        }
        else listenToCallbacks = false;
    }

    /// <summary>
    /// Only raises the flag; Searching does the rest at its next check. Unsubscribing here makes
    /// the handler react once per search.
    /// </summary>
    private void Timer_OnTimesUp()
    {
        Timer.OnTimesUp -= Timer_OnTimesUp;
        timeIsUp = true;
    }

    /// <summary>The close control: the search ends and the panel closes.</summary>
    public void CloseClicked()
    {
        if (entering) return;
        // Ends both waiting routines: Searching leaves its loop by the flag, and WaitingForPlayers
        // stops without setting matched.
        canceled = true;
        StartRoutine(Closing());
    }

    /// <summary>
    /// Leaves the room before the panel hides, so that nobody can be seated with a player who is
    /// going, and raises OnClose only after the hiding transition.
    /// </summary>
    private IEnumerator Closing()
    {
        LeaveRoom();
        Analytics.LogEvent("matchmaking", "state", "failure");
        Analytics.LogEvent("matchmaking", "attempts_failure", attempts);
        if (uI != null) yield return ScreenTransitions.Hiding(uI, color);
        onClose.handlers?.Invoke();
    }

    /// <summary>
    /// The alert can be answered after a late player has set matched. The count-down then runs
    /// instead of a new search, so the seated opponent is not dropped.
    /// </summary>
    private void NoPlayersAlert_OnAction()
    {
        if (matched) StartRoutine(CountingDown(fake: false));
        else Search();
    }

    private void NoPlayersAlert_OnClose()
    {
        if (matched) StartRoutine(CountingDown(fake: false));
        else StartRoutine(Closing());
    }

    private void OpponentLeftAlert_OnEither() => StartRoutine(Closing());

    // ---- Room callbacks -----------------------------------------------------------------------------

    public void OnConnectedToMaster()
    {
        if (!listenToCallbacks || rooms == null) return;
        if (PlayerDataManager.Instance is { } player) rooms.nickName = player.GetRoomNickName();
        if (!joinOnConnect) return;
        joinOnConnect = false;
        JoinRandom();
    }

    public void OnJoinRandomFailed(short returnCode, string message)
    {
        // No room could be joined, so this client makes one and becomes the player others can
        // find. A failed creation asks again for as long as the callbacks are listened to.
        if (!listenToCallbacks) return;
        CreateRoom();
    }

    public void OnCreateRoomFailed(short returnCode, string message)
    {
        if (!listenToCallbacks) return;
        CreateRoom();
    }

    public void OnJoinedRoom()
    {
        if (!listenToCallbacks) return;
        WaitForPlayers();
    }

    public void OnPlayerLeftRoom(RoomPlayer otherPlayer)
    {
        // Once the game is being entered, a departure is left to the wait at the end of Entering,
        // which takes this client into the paid game alone.
        if (!listenToCallbacks || entering) return;
        // A count-down under way stops: nobody is left to play against.
        opponentGone = true;
        LeaveRoom();
        // The subscription of an earlier alert is dropped first; otherwise its handlers could
        // answer this alert and start another search.
        alert?.Cancel();
        alert = AlertSubscription.Once(OpponentLeftAlert_OnEither, OpponentLeftAlert_OnEither);
        alertManager?.Show(null, GameTexts.Get("alert_opponent_left_title"), GameTexts.Get("alert_opponent_left_subtitle"),
            GameTexts.Get("alert_opponent_left_desc"), GameTexts.Get("alert_opponent_left_action"));
    }

    public void OnEvent(RoomEvent e)
    {
        if (e.code != EventSyncCountDown) return;
        if (!RoomProtocol.TryReadInt(e.content, out var number))
        {
            Log.Warning($"MatchmakerManager: a count-down from player #{e.sender} without a number is dropped.");
            return;
        }
        Punch(number);
        // The last number gets its full second here as it does on the master, which also waits one
        // second after sending 1 before it enters. With 3, 2, 1 the first two only punch the
        // counter.
        if (number <= 1 && !entered) runtime.Tweens().DelayedCall(1f, () => StartRoutine(Entering(fake: false)), target: this);
    }

    private void JoinRandom()
    {
        // Falls back to "en" just as CreateRoom does. Both must settle on the same language,
        // because the room is described by it and searched for by it.
        var local = LocalizationManager.Instance?.GetLocal() ?? "en";
        rooms?.JoinRandomRoom(RoomProtocol.ExpectedRandomProperties(local), RoomProtocol.MaxPlayers);
    }

    private void CreateRoom()
    {
        var local = LocalizationManager.Instance?.GetLocal() ?? "en";
        rooms?.CreateRoom(null, RoomProtocol.RandomRoomOptions(local));
    }

    private void LeaveRoom()
    {
        if (rooms is { isConnectedAndReady: true, inRoom: true }) rooms.LeaveRoom();
    }

    // Runs while the client sits in its room, through a no-players alert too, until a second player is there.
    private void WaitForPlayers()
    {
        // Stops the watcher of an earlier join or search first, so that one routine at a time
        // decides about matched.
        StopRoutine(waitingForPlayers);
        waitingForPlayers = StartRoutine(WaitingForPlayers());
    }

    private IEnumerator WaitingForPlayers()
    {
        // The pattern also holds for a missing room, so the check inside the loop is what ends the
        // routine once the room has been left. Otherwise the seat count is looked at every frame.
        while (rooms?.currentRoom is not { playerCount: 2 })
        {
            if (rooms is not { inRoom: true } || canceled || entering) yield break;
            yield return null;
        }
        // Looked at again after the loop, since a cancel can fall in the same frame as the second
        // player's arrival.
        if (matched || canceled || entering) yield break;
        matched = true;
        close?.SetActive(false);
        // A player arriving while the no-players alert is up: the alert closes and the count-down runs.
        if (alertManager != null && alertManager.IsShown()) alertManager.CloseClicked();
    }

    // ---- Count-down and entering --------------------------------------------------------------------

    private IEnumerator CountingDown(bool fake)
    {
        SetText(textTitle, GameTexts.Get("matchmaking_title_player_found"));
        SetText(textMessage, GameTexts.Get("matchmaking_message_matched"));
        close?.SetActive(false);
        matchingPanel?.SetActive(false);
        yield return new WaitForSeconds(0.5f);
        matchedPanel?.SetActive(true);
        // Draws a new made-up player rather than the last one that rolled by; NextDummy also
        // stores its index in currentDummy for Entering to save.
        if (fake) ShowDummy(NextDummy());
        else ShowRealOpponent();
        imagePlayerAvatar?.TweenFade(1f, 0.5f).SetEase(Ease.Flash);
        imagePlayerFlag?.transform.TweenScale(1f, 0.5f).SetEase(Ease.OutBack);
        textPlayerName?.transform.TweenScale(1f, 0.5f).SetEase(Ease.OutBack);
        yield return new WaitForSeconds(0.5f);
        // The client that is not master stops here: its numbers and its entering come through
        // OnEvent, so both clients follow one clock. A made-up match has no master and counts on
        // its own.
        if (!fake && rooms?.localPlayer is not { isMaster: true }) yield break;
        var counter = countDown;
        while (counter > 0)
        {
            // Checked before each number, so a departure stops the count at the next step.
            // Entering checks once more, for a departure during the last second.
            if (!fake && opponentGone) yield break;
            if (!fake) rooms?.RaiseEvent(EventSyncCountDown, counter, ReceiverGroup.Others);
            Punch(counter);
            yield return new WaitForSeconds(1f);
            counter -= 1;
        }
        yield return Entering(fake);
    }

    private void Punch(int number)
    {
        if (textMatchedCounter == null) return;
        textMatchedCounter.text = number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var t = textMatchedCounter.transform;
        // Ends the previous number's punch and restores full size, so each punch starts from scale
        // 1 and sizes do not add up.
        t.KillTweens();
        t.localScale = Vector3.One;
        t.TweenPunchScale(new Vector3(2.5f, 2.5f, 2.5f), 0.5f, 1, 1f);
    }

    private void ShowRealOpponent()
    {
        var other = rooms?.currentRoom?.players.FirstOrDefault(p => !p.isLocal);
        var nick = RoomNickName.Parse(other?.nickName);
        if (textPlayerName != null) GameTexts.SetDataText(textPlayerName, nick.name);
        SetFlag(nick.countryCode);
        // Empties the picture until the load calls SetAvatar; otherwise the last made-up player's
        // face would stand beside the real opponent's name.
        SetAvatar(null);
        AvatarLoading.Load(this, nick.avatar, SetAvatar);
    }

    private IEnumerator Entering(bool fake)
    {
        // Stops a second entry, and a real match whose opponent has left during the count-down.
        // The flags are set straight after, before the first wait, so no other caller can slip in
        // between.
        if (entered || (!fake && opponentGone)) yield break;
        entered = true;
        entering = true;
        // An index of -1, when no made-up player exists, is saved as 0. The game scene checks the
        // index against its list again.
        runtime.prefs.SetInt(Consts.PLayerPrefs_DummyPlayerKey, Math.Max(currentDummy, 0));
        runtime.prefs.SetInt(Consts.PLayerPrefs_FakeMatch, fake ? 1 : 0);
        runtime.prefs.SaveSoon();
        // Paid first: the master's level load may take this client along before its panel has finished hiding.
        PayEntry(Tuning.EntryMultiplayerRandom, Tuning.BonusMultiplayerRandom);
        textMatchedCounter?.transform.TweenScale(0f, 0.5f).SetEase(Ease.InBack);
        yield return new WaitForSeconds(0.5f);
        if (uI != null) yield return ScreenTransitions.Hiding(uI, color);
        // GetInvocationList returns a copy of the handlers, so removing them does not disturb the
        // loop. Without any handlers the empty array stands in.
        foreach (var handler in onClose.handlers?.GetInvocationList() ?? Array.Empty<Delegate>()) onClose.Remove((Close)handler);
        Analytics.LogEvent("matchmaking", "state", "success");
        Analytics.LogEvent("matchmaking", "attempts_success", attempts);
        Analytics.LogEvent("matchmaking", "match_type", fake ? "fake" : "real");
        if (fake) runtime.scenes.Load(Consts.Scene_Gameplay_Multiplayer);
        else if (rooms?.localPlayer is { isMaster: true }) rooms.LoadLevel(Consts.Scene_Gameplay_Multiplayer);
        else
        {
            // The master's level load takes this client along (and ends this routine). Should the master be
            // gone first, the paid game is entered alone, where the opponent counts as gone.
            while (rooms is { inRoom: true } && rooms.currentRoom is { playerCount: >= 2 }) yield return null;
            Log.Warning("MatchmakerManager: the other player left before the game was loaded; it is entered alone.");
            // Being outside any room is what makes the game scene's Starting count the opponent as
            // gone and draw the letter itself.
            LeaveRoom();
            runtime.scenes.Load(Consts.Scene_Gameplay_Multiplayer);
        }
    }

    /// <summary>Takes a match's entry fee and keeps its win bonus, through the wallet.</summary>
    public static void PayEntry(TuningValue entryKey, TuningValue bonusKey)
    {
        var entry = OnlineTuning.Int(entryKey);
        var bonus = OnlineTuning.Int(bonusKey);
        var player = PlayerDataManager.Instance;
        // The menu checked the coins before the search; should they have gone meanwhile the game is still
        // played (the peer is already on its way), but no coins are taken that the player does not have.
        if (player != null && !player.TryPayEntry(entry, bonus))
        {
            Log.Warning($"Matchmaking: the entry of {entry} coins cannot be paid; the game is played without it and wins no bonus.");
            // The bonus is set to 0 because the entry was not paid. Without player data neither
            // the coins nor this preference are touched.
            Runtime.Current!.prefs.SetInt(Consts.PLayerPrefs_WinBonus, 0);
            Runtime.Current.prefs.SaveSoon();
        }
    }

    // ---- The shown opponent -------------------------------------------------------------------------

    private int NextDummy()
    {
        var dummies = SharedData.Instance?.dummyPlayers ?? Array.Empty<DummyPlayer>();
        // -1 tells ShowDummy to leave the card as it is.
        if (dummies.Length == 0) return -1;
        // Random opponents share the player's language, so the made-up ones are drawn from those whose names
        // are written in its script (all of them when fewer than two are).
        var rtl = GameTexts.IsRightToLeft();
        // Holds positions in the full array, not players, so a drawn value fits ShowDummy and the
        // saved preference. If players 1 and 4 of five have right-to-left names, such a language
        // gets the pool [1, 4].
        var pool = Enumerable.Range(0, dummies.Length)
            .Where(i => (ArabicShaper.GetDirection(dummies[i].title) == TextDirection.RightToLeft) == rtl).ToArray();
        if (pool.Length < 2) pool = Enumerable.Range(0, dummies.Length).ToArray();
        // With a single made-up player there is nothing to differ from.
        if (pool.Length == 1) return currentDummy = pool[0];
        // Draws until the player differs from the one shown last. The loop can end because the
        // pool holds at least two different positions: with [1, 4] and 4 on show, it repeats until
        // 1 comes.
        int next;
        do next = pool[randomizer.Next(0, pool.Length)];
        while (next == currentDummy);
        return currentDummy = next;
    }

    private void ShowDummy(int index)
    {
        var dummies = SharedData.Instance?.dummyPlayers ?? Array.Empty<DummyPlayer>();
        if (index < 0 || index >= dummies.Length) return;
        var dummy = dummies[index];
        if (textPlayerName != null) GameTexts.SetDataText(textPlayerName, dummy.title);
        SetFlag(dummy.country);
        SetAvatar(AvatarLoading.Dummy(dummy));
    }

    private void SetFlag(string? country)
    {
        if (imagePlayerFlag == null) return;
        var flag = SharedData.Instance?.flagDataBase?.GetFlag(country ?? "");
        imagePlayerFlag.sprite = flag;
        // Without a flag for the country the image is switched off, so no empty rectangle or
        // earlier flag stays on the card.
        imagePlayerFlag.enabled = flag != null;
    }

    private void SetAvatar(Sprite? sprite)
    {
        if (imagePlayerAvatar != null) imagePlayerAvatar.sprite = sprite;
        maskPlayerAvatar?.SetActive(sprite != null);
    }

    private static void SetText(Text? label, string text)
    {
        if (label != null) label.text = text;
    }
}
