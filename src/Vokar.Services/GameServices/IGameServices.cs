namespace Vokar.Services.GameServices;

/// <summary>
/// The platform's game services: sign-in with its events and the local user's name, score reports to a
/// named leaderboard, and the leaderboard window. Events arrive on the main thread.
/// </summary>
public interface IGameServices
{
    /// <summary>True once <see cref="Initialize"/> has run (which also signs the player in).</summary>
    bool isInitialized { get; }

    /// <summary>Starts the services and signs the local user in; a login event follows.</summary>
    void Initialize();

    /// <summary>The local user's display name ("" when the platform has none).</summary>
    string localUserName { get; }

    event Action? LoginSucceeded;
    event Action? LoginFailed;

    /// <summary>Reports a score to the leaderboard of that name; the completion says whether it was taken.</summary>
    void ReportScore(string leaderboardName, long score, Action<bool>? done = null);

    /// <summary>Opens the platform's leaderboard window.</summary>
    void ShowLeaderboardWindow();
}
