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
}
