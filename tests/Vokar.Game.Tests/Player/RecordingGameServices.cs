/*
 * Stands in for the platform's game services by counting or listing the calls it gets, while login
 * events fire only when a test calls RaiseLogin.
 */
using Vokar.Services.GameServices;

namespace Vokar.Game.Tests.Player;

/// <summary>Game services that only remember what they were asked.</summary>
public sealed class RecordingGameServices : IGameServices
{
    /// <summary>
    /// Set by the test; Initialize only counts its calls and leaves this unchanged.
    /// </summary>
    public bool isInitialized { get; set; }
    public string localUserName { get; set; } = "";
    public int initializeCalls { get; private set; }
    public int windowsOpened { get; private set; }
    public List<(string board, long score)> reports { get; } = new();
    public event Action? LoginSucceeded;
    public event Action? LoginFailed;

    public void Initialize() => initializeCalls++;
    /// <summary>
    /// Keeps call order and never invokes done.
    /// </summary>
    public void ReportScore(string leaderboardName, long score, Action<bool>? done = null) => reports.Add((leaderboardName, score));
    public void ShowLeaderboardWindow() => windowsOpened++;
    public void RaiseLogin(bool ok)
    {
        if (ok) LoginSucceeded?.Invoke();
        else LoginFailed?.Invoke();
    }
}
