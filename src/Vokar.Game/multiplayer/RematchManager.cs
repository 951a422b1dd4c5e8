using Vokar.Contracts;
using Vokar.Engine;
using Vokar.Engine.UI;
using Vokar.Services;
using Vokar.Services.Rooms;
using Text = Vokar.Engine.UI.Text;

namespace Quillmaren.Games.Vokar;

/// <summary>
/// Playing the same opponent again from the online finish panel. Each side asks once (code 16); when a
/// client has both its own request and the other's, it pays the entry again and the master client loads the
/// gameplay screen for the room, which draws a new letter. A decline (code 17) or a departure ends the offer
/// on the other side. The entry is the room's kind: visible rooms are random matches, hidden ones friend matches.
/// </summary>
public class RematchManager : Component, IRoomCallbacks
{
    public const byte EventRematchRequest = RoomProtocol.EventRematchRequest;
    public const byte EventRematchDecline = RoomProtocol.EventRematchDecline;

    public Button? rematchButton;
    public Text? textRematchButton;
    public Text? textStatus;

    /// <summary>The panel's menu control, centred when no rematch is offered.</summary>
    public RectTransform? menuButton;

    /// <summary>The room of the finished game; none after a game against a dummy, when no rematch is offered.</summary>
    public IRoomService? rooms;

    public string nameOpponent = "";
    public bool requested;
    public bool opponentRequested;
    public bool agreed;
    public bool closed;

    private bool listening;
    private bool isOpen;
    private bool declinedByOpponent;

    /// <summary>Whether the rematch control can still do something.</summary>
    public bool isAvailable => isOpen && rooms is { inRoom: true } && !closed && !agreed;

    // Listening from the screen's start: the opponent may finish first and ask before this panel shows.
    protected override void Awake() => rooms ??= ServiceHub.Current?.rooms;

    protected override void OnEnable()
    {
        if (rooms == null || listening) return;
        rooms.AddCallbackTarget(this);
        listening = true;
    }

    protected override void OnDisable() => StopListening();

    /// <summary>Called when the finish panel shows: offers the rematch when the room still holds both players (none: a game against a dummy).</summary>
    public void Open(IRoomService? room, string opponent)
    {
        isOpen = true;
        nameOpponent = opponent;
        if (room == null)
        {
            StopListening();
            rooms = null;
            closed = true;
        }
        else if (room.currentRoom is not { playerCount: 2 }) closed = true;
        Refresh();
        if (closed && declinedByOpponent) SetStatus(string.Format(GameTexts.Get("rematch_declined"), nameOpponent));
    }

    /// <summary>The player asks for (or accepts) a rematch.</summary>
    public void Request()
    {
        if (!isAvailable || requested) return;
        var (fee, _) = Entry();
        if ((PlayerDataManager.Instance?.GetCoins() ?? 0) < fee)
        {
            SetStatus(GameTexts.Get("rematch_no_coins"));
            return;
        }
        requested = true;
        rooms!.RaiseEvent(EventRematchRequest, null, ReceiverGroup.Others);
        if (opponentRequested) Agree();
        else Refresh();
    }

    /// <summary>The player leaves the finish panel: an open request of the opponent is turned down first.</summary>
    public void Decline()
    {
        if (rooms is { inRoom: true } && !agreed && !closed) rooms.RaiseEvent(EventRematchDecline, null, ReceiverGroup.Others);
        closed = true;
        StopListening();
    }

    /// <summary>The opponent left the room: no rematch any more.</summary>
    public void OpponentLeft()
    {
        if (agreed || closed || !isOpen) return;
        closed = true;
        SetStatus(string.Format(GameTexts.Get("rematch_left"), nameOpponent));
        Refresh();
    }

    public void OnEvent(RoomEvent e)
    {
        if (closed || agreed) return;
        switch (e.code)
        {
            case EventRematchRequest:
                opponentRequested = true;
                if (requested) Agree();
                else if (isOpen) Refresh();
                break;
            case EventRematchDecline:
                closed = true;
                declinedByOpponent = true;
                if (!isOpen) break;
                SetStatus(string.Format(GameTexts.Get("rematch_declined"), nameOpponent));
                Refresh();
                break;
        }
    }

    private void Agree()
    {
        var (fee, bonus) = Entry();
        var player = PlayerDataManager.Instance;
        if (player == null || !player.TryPayEntry(fee, bonus))
        {
            Log.Warning($"RematchManager: the entry of {fee} coins cannot be paid; the rematch is declined.");
            requested = false;
            Decline();
            SetStatus(GameTexts.Get("rematch_no_coins"));
            Refresh();
            return;
        }
        agreed = true;
        Analytics.LogEvent("rematch", "state", "accepted");
        runtime.prefs.SetInt(Consts.PLayerPrefs_FakeMatch, 0);
        runtime.prefs.SaveSoon();
        SetStatus("");
        Refresh();
        // The other client follows the master's load; events raised meanwhile wait for its screen.
        if (rooms!.localPlayer is { isMaster: true }) rooms.LoadLevel(Consts.Scene_Gameplay_Multiplayer);
    }

    private (int fee, int bonus) Entry()
    {
        var friend = rooms?.currentRoom is { isVisible: false };
        return friend
            ? (OnlineTuning.Int(Tuning.EntryMultiplayerFriend), OnlineTuning.Int(Tuning.BonusMultiplayerFriend))
            : (OnlineTuning.Int(Tuning.EntryMultiplayerRandom), OnlineTuning.Int(Tuning.BonusMultiplayerRandom));
    }

    private void Refresh()
    {
        if (rooms == null && menuButton != null) menuButton.anchoredPosition = menuButton.anchoredPosition with { X = 0f };
        if (rematchButton != null)
        {
            rematchButton.gameObject.SetActive(rooms != null);
            rematchButton.interactable = isAvailable && !requested;
        }
        if (textRematchButton != null) textRematchButton.text = GameTexts.Get(opponentRequested && !requested ? "rematch_accept" : "rematch_button");
        if (closed || agreed) return;
        if (requested) SetStatus(string.Format(GameTexts.Get("rematch_waiting"), nameOpponent));
        else if (opponentRequested) SetStatus(string.Format(GameTexts.Get("rematch_asked"), nameOpponent));
    }

    private void SetStatus(string text)
    {
        if (textStatus == null) return;
        GameTexts.SetDataText(textStatus, text);
    }

    private void StopListening()
    {
        if (!listening) return;
        rooms?.RemoveCallbackTarget(this);
        listening = false;
    }
}
