using Vokar.Engine;
using Vokar.Services.Social;

namespace Vokar.Services.GameServices;

/// <summary>
/// Game services on this machine: sign-in succeeds with a configured user name, scores go to the embedded
/// leaderboard under the social account of this profile (the same table the social service answers from),
/// and the leaderboard window is state for whoever draws it. Events are queued to the main thread.
/// </summary>
public sealed class EmbeddedGameServices : IGameServices, ILeaderboardWindow
{
    private readonly EmbeddedLeaderboard leaderboard;
    private readonly Func<SocialAccount?> localAccount;
    private readonly MainThreadDispatcher dispatcher;
    private readonly Logger log;
    private readonly bool loginWorks;

    /// <summary>Services writing to <paramref name="leaderboard"/> for the account <paramref name="localAccount"/> gives.</summary>
    public EmbeddedGameServices(EmbeddedLeaderboard leaderboard, Func<SocialAccount?> localAccount, MainThreadDispatcher dispatcher, Logger log,
        string userName = "", bool loginWorks = true)
    {
        this.leaderboard = leaderboard;
        this.localAccount = localAccount;
        this.dispatcher = dispatcher;
        this.log = log;
        this.loginWorks = loginWorks;
        localUserName = userName ?? "";
    }

    public bool isInitialized { get; private set; }
    public string localUserName { get; }
    public event Action? LoginSucceeded;
    public event Action? LoginFailed;

    /// <summary>True while the leaderboard window is open.</summary>
    public bool isLeaderboardWindowOpen { get; private set; }

    /// <summary>Raised when the leaderboard window opens or closes.</summary>
    public event Action? LeaderboardWindowChanged;

    public void Initialize()
    {
        isInitialized = true;
        dispatcher.Post(() =>
        {
            if (loginWorks) LoginSucceeded?.Invoke();
            else LoginFailed?.Invoke();
        });
    }

    public void ReportScore(string leaderboardName, long score, Action<bool>? done = null)
    {
        var account = localAccount();
        var ok = isInitialized && account != null && !string.IsNullOrEmpty(leaderboardName);
        if (ok) leaderboard.Submit(leaderboardName, account!.id, account.name, score, DateTime.UtcNow);
        else log.Debug($"Game services: score {score} for '{leaderboardName}' not taken (initialized: {isInitialized}, signed in: {account != null}).");
        dispatcher.Post(() => done?.Invoke(ok));
    }

    public void ShowLeaderboardWindow()
    {
        isLeaderboardWindowOpen = true;
        LeaderboardWindowChanged?.Invoke();
    }

    /// <summary>Closes the leaderboard window.</summary>
    public void CloseLeaderboardWindow()
    {
        isLeaderboardWindowOpen = false;
        LeaderboardWindowChanged?.Invoke();
    }

    public void LoadScores(string leaderboardName, Action<bool, IReadOnlyList<LeaderboardScore>> done)
    {
        var local = localAccount()?.id;
        var rows = string.IsNullOrEmpty(leaderboardName)
            ? new List<LeaderboardScore>()
            : leaderboard.Ranked(leaderboardName)
                .Select(r => new LeaderboardScore(r.rank, r.entry.id, r.entry.displayName, r.entry.score, r.entry.countryCode, r.entry.id == local))
                .ToList();
        var ok = !string.IsNullOrEmpty(leaderboardName);
        dispatcher.Post(() => done(ok, rows));
    }
}
