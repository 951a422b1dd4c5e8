using Vokar.Engine;
using Vokar.Services;
using Vokar.Services.GameServices;

namespace Quillmaren.Games.Vokar;

/// <summary>
/// Owns the platform's game services: signs in when created, takes the platform user's name (not synced)
/// and reports the total score after each login, reports scores to the leaderboard named by the setting
/// "leaderboard", and opens the leaderboard window.
/// </summary>
public class GameServicesManager : Component
{
    /// <summary>Name of the leaderboard scores go to (the settings' leaderboard id).</summary>
    public string leaderboardName = "leaderboard";

    private IGameServices? services;
    private bool listening;

    /// <summary>The one live manager.</summary>
    public static GameServicesManager? inst => instance.Value;

    private static readonly RuntimeSlot<GameServicesManager> instance = new();

    protected override void Awake()
    {
        if (inst != null && !inst.destroyed && inst != this)
        {
            Destroy(gameObject);
            return;
        }
        instance.Set(runtime, this);
        var hub = ServiceHub.Current;
        services = hub?.gameServices;
        if (hub != null && !string.IsNullOrEmpty(hub.settings.leaderboardId)) leaderboardName = hub.settings.leaderboardId;
        if (services == null)
        {
            Log.Warning("GameServicesManager: no game services; scores are not reported to a platform leaderboard.");
            return;
        }
        Listen(true);
        if (!services.isInitialized) services.Initialize();
    }

    protected override void Start()
    {
        if (inst == this) DontDestroyOnLoad(gameObject);
    }

    protected override void OnEnable() => Listen(true);

    protected override void OnDisable() => Listen(false);

    protected override void OnDestroy()
    {
        Listen(false);
        if (inst == this) instance.Set(runtime, null);
    }

    private void Listen(bool on)
    {
        if (services == null || inst != this || listening == on) return;
        listening = on;
        if (on)
        {
            services.LoginSucceeded += Services_OnLoginSucceeded;
            services.LoginFailed += Services_OnLoginFailed;
        }
        else
        {
            services.LoginSucceeded -= Services_OnLoginSucceeded;
            services.LoginFailed -= Services_OnLoginFailed;
        }
    }

    private void Services_OnLoginSucceeded()
    {
        var player = PlayerDataManager.Instance;
        if (player == null || services == null) return;
        player.SetName(services.localUserName, false);
        ReportScores(player.GetScore());
    }

    private void Services_OnLoginFailed() { }

    /// <summary>Reports the score to the game-services leaderboard.</summary>
    public void ReportScores(long score) => services?.ReportScore(leaderboardName, score);

    /// <summary>Opens the leaderboard window when signed in; otherwise only starts the services (which signs in).</summary>
    public void ShowLeaderboard()
    {
        if (services == null) return;
        if (services.isInitialized) services.ShowLeaderboardWindow();
        else services.Initialize();
    }
}
