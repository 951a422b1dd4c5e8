using Quillmaren.Games.Vokar;
using Vokar.Engine;
using Vokar.Services.Rooms;
using static Quillmaren.Games.Vokar.RemoteDataManager;

namespace Vokar.Game.Tests.Multiplayer;

/// <summary>
/// Stands in for the online gameplay controller: writes down every call the room events make, and (on the
/// master client) raises the game's letter as soon as its screen starts, as the real controller does.
/// </summary>
public sealed class GameplayRecorder : Component, IMultiplayerGameplay
{
    public RoomEventHandler? handler;
    public int letterToRaise = -1;
    public readonly List<string> calls = new();

    protected override void Start()
    {
        if (letterToRaise >= 0 && handler?.rooms?.localPlayer is { isMaster: true }) handler.PickLetter(letterToRaise);
    }

    public void ShowLetterPicker(int letter) => calls.Add($"letter {letter}");
    public void SyncPlayerReady() => calls.Add("ready");
    public void SyncOpponentPickedChoice(int category, bool isValid, CategoryRecord record) => calls.Add($"pick {category} {isValid} {record.url}|{record.title}|{record.uniqueKey}");
    public void Stop(bool byLocalPlayer) => calls.Add($"stop {byLocalPlayer}");
    public void SyncGameFinish() => calls.Add("finish");
    public void OpponentLeft() => calls.Add("opponent left");

    /// <summary>Registers a gameplay screen holding the event handler and a recorder.</summary>
    public static void RegisterScene(Runtime runtime, string name, int letterToRaise = -1) => runtime.scenes.Register(name, scene =>
    {
        var root = scene.CreateObject(name);
        var handler = root.AddComponent<RoomEventHandler>();
        var recorder = root.AddComponent<GameplayRecorder>();
        recorder.handler = handler;
        recorder.letterToRaise = letterToRaise;
        handler.gameplayManager = recorder;
    });
}

/// <summary>Writes every room callback a client hears, as short lines.</summary>
public sealed class RoomListener : IRoomCallbacks
{
    public readonly List<string> lines = new();
    public readonly List<RoomEvent> events = new();

    public void OnConnectedToMaster() => lines.Add("connected");
    public void OnJoinedRoom() => lines.Add("joined");
    public void OnJoinRandomFailed(short returnCode, string message) => lines.Add("join random failed");
    public void OnJoinRoomFailed(short returnCode, string message) => lines.Add("join failed");
    public void OnPlayerEnteredRoom(RoomPlayer newPlayer) => lines.Add("entered " + newPlayer.nickName);
    public void OnPlayerLeftRoom(RoomPlayer otherPlayer) => lines.Add("left");
    public void OnEvent(RoomEvent e) => events.Add(e);
}
