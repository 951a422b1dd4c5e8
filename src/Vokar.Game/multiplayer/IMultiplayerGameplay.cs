using static Quillmaren.Games.Vokar.RemoteDataManager;

namespace Quillmaren.Games.Vokar;

/// <summary>What the room's events ask of the online gameplay screen's controller.</summary>
public interface IMultiplayerGameplay
{
    /// <summary>The master's letter arrived: run the letter picker to it.</summary>
    void ShowLetterPicker(int letter);

    /// <summary>A client (this one included) has its board ready; the second one starts the game.</summary>
    void SyncPlayerReady();

    /// <summary>The opponent picked a choice; a later pick in the same category replaces the earlier one.</summary>
    void SyncOpponentPickedChoice(int category, bool isValid, CategoryRecord record);

    /// <summary>The game ends; <paramref name="byLocalPlayer"/> false when the opponent pressed stop.</summary>
    void Stop(bool byLocalPlayer);

    /// <summary>The opponent's timer ran out: the game is marked stopped and ends with this client's own timer.</summary>
    void SyncGameFinish();

    /// <summary>The opponent left the room.</summary>
    void OpponentLeft();

    /// <summary>This client's connection to the service is gone.</summary>
    void ConnectionLost() { }

    /// <summary>This client is connected again and may take its seat back.</summary>
    void ConnectionReady() { }

    /// <summary>This client is in its room again (after a join by name).</summary>
    void RoomRejoined() { }

    /// <summary>Taking the seat back failed: its time ran out or the room is gone.</summary>
    void RejoinFailed() { }

    /// <summary>The opponent lost its connection (true) while its seat is kept, or is back (false).</summary>
    void OpponentAway(bool away) { }
}
