namespace Vokar.Services.GameServices;

/// <summary>
/// The game services' leaderboard window as state for the game to draw: whether it is open, and the scores
/// it lists. Changes are announced on the main thread.
/// </summary>
public interface ILeaderboardWindow
{
    /// <summary>True while the leaderboard window is open.</summary>
    bool isLeaderboardWindowOpen { get; }

    /// <summary>Raised when the leaderboard window opens or closes.</summary>
    event Action? LeaderboardWindowChanged;

    /// <summary>Closes the leaderboard window.</summary>
    void CloseLeaderboardWindow();

    /// <summary>The entries of a leaderboard, best first, with the local player's entry marked; the completion runs on the main thread.</summary>
    void LoadScores(string leaderboardName, Action<bool, IReadOnlyList<LeaderboardScore>> done);
}
