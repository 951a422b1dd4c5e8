/*
 * Turns calls from the online gameplay screen into room events, and incoming room callbacks into
 * calls on gameplayManager, while holding no game state itself. Outgoing calls end in Raise;
 * incoming events reach OnEvent, which checks a letter's sender and the payloads that carry data
 * before the controller sees them. Connection and player callbacks are forwarded without such
 * checks. The room service has to be set by the time the component is enabled, because only
 * OnEnable subscribes.
 */
using Vokar.Engine;
using Vokar.Services;
using Vokar.Services.Rooms;
using static Quillmaren.Games.Vokar.RemoteDataManager;

namespace Quillmaren.Games.Vokar;

/// <summary>
/// Sends and receives the online gameplay screen's room events (codes 11–15). Listens to the room service
/// while enabled and hands what arrives to the screen's controller. A payload of the wrong shape, or a
/// letter from anyone but the master client, is logged and dropped without touching the game.
/// </summary>
public class RoomEventHandler : Component, IRoomCallbacks
{
    public const byte EventLetterToPick = RoomProtocol.EventLetterToPick;
    public const byte EventSyncPlayerReady = RoomProtocol.EventSyncPlayerReady;
    public const byte EventSyncPickedChoice = RoomProtocol.EventSyncPickedChoice;
    public const byte EventStopGame = RoomProtocol.EventStopGame;
    public const byte EventSyncGameFinish = RoomProtocol.EventSyncGameFinish;

    /// <summary>The screen's controller, told of every event.</summary>
    public IMultiplayerGameplay? gameplayManager;

    /// <summary>The room service; the runtime's own when the screen sets none.</summary>
    public IRoomService? rooms;

    /// <summary>
    /// True from the subscription until its removal, so a repeated enable registers this object
    /// once and a disable without a subscription does nothing.
    /// </summary>
    private bool listening;

    /// <summary>
    /// A service assigned before Awake wins over the hub's. With neither, rooms stays null and
    /// Raise sends nothing, without an error.
    /// </summary>
    protected override void Awake() => rooms ??= ServiceHub.Current?.rooms;

    protected override void OnEnable()
    {
        if (rooms == null || listening) return;
        rooms.AddCallbackTarget(this);
        listening = true;
    }

    protected override void OnDisable()
    {
        if (!listening) return;
        rooms?.RemoveCallbackTarget(this);
        listening = false;
    }

    /// <summary>
    /// Goes to All, not Others: nothing is shown from here directly, so the sender's own picker
    /// also opens through OnEvent.
    /// </summary>
    public void PickLetter(int letter) => Raise(EventLetterToPick, letter, ReceiverGroup.All);

    public void SetPlayerReady() => Raise(EventSyncPlayerReady, null, ReceiverGroup.All);

    public void SyncPickedChoice(int category, bool isValid, CategoryRecord categoryRecord) =>
        Raise(EventSyncPickedChoice, RoomProtocol.PickedChoicePayload(category, isValid, categoryRecord), ReceiverGroup.Others);

    public void StopGame() => Raise(EventStopGame, null, ReceiverGroup.Others);

    public void SetGameFinish() => Raise(EventSyncGameFinish, null, ReceiverGroup.Others);

    /// <summary>Leaves the room when connected, ready and in one; else nothing.</summary>
    public void LeaveRoom()
    {
        if (rooms is { isConnectedAndReady: true, inRoom: true }) rooms.LeaveRoom();
    }

    /// <summary>
    /// Without a controller, events are discarded, not kept for later. A code with no case here,
    /// such as 1 or 16, is ignored without a log line.
    /// </summary>
    public void OnEvent(RoomEvent e)
    {
        var manager = gameplayManager;
        if (manager == null) return;
        switch (e.code)
        {
            case EventLetterToPick:
                // The sender is checked before the payload, so a malformed letter from another
                // player is logged as a sender problem.
                if (!FromMaster(e)) Drop(e, "it does not come from the master client");
                else if (RoomProtocol.TryReadInt(e.content, out var letter)) manager.ShowLetterPicker(letter);
                else Drop(e, "its payload is not a letter index");
                break;
            case EventSyncPlayerReady:
                manager.SyncPlayerReady();
                break;
            case EventSyncPickedChoice:
                if (RoomProtocol.TryReadPickedChoice(e.content, out var category, out var isValid, out var record))
                    manager.SyncOpponentPickedChoice(category, isValid, record);
                else Drop(e, "its payload is not [category, isValid, url, title, uniqueKey]");
                break;
            case EventStopGame:
                manager.Stop(false);
                break;
            case EventSyncGameFinish:
                manager.SyncGameFinish();
                break;
        }
    }

    public void OnDisconnected(string cause) => gameplayManager?.ConnectionLost();

    public void OnConnectedToMaster() => gameplayManager?.ConnectionReady();

    public void OnJoinedRoom() => gameplayManager?.RoomRejoined();

    public void OnJoinRoomFailed(short returnCode, string message) => gameplayManager?.RejoinFailed();

    public void OnPlayerInactive(RoomPlayer otherPlayer) => gameplayManager?.OpponentAway(true);

    public void OnPlayerReturned(RoomPlayer otherPlayer) => gameplayManager?.OpponentAway(false);

    public void OnPlayerLeftRoom(RoomPlayer otherPlayer)
    {
        // Gives up the local seat before the controller is told. LeaveRoom does nothing when the
        // connection is already down, and OpponentLeft still follows.
        LeaveRoom();
        gameplayManager?.OpponentLeft();
    }

    private void Raise(byte code, object? content, ReceiverGroup receivers) => rooms?.RaiseEvent(code, content, receivers);

    /// <summary>
    /// Also false without a service, a current room or a player matching the sender number. The
    /// master is looked up on arrival, not as it was at sending.
    /// </summary>
    private bool FromMaster(RoomEvent e) =>
        rooms?.currentRoom?.GetPlayer(e.sender) is { isMaster: true };

    private static void Drop(RoomEvent e, string why) =>
        Log.Warning($"RoomEventHandler: event {e.code} from player #{e.sender} is dropped: {why}.");
}
