using Orvandel.AdManagement;
using Quillmaren.Games.Vokar;
using Vokar.Engine;
using Vokar.Services;
using Vokar.Services.Ads;
using Vokar.Services.Database;
using Vokar.Services.GameServices;
using Vokar.Services.RemoteConfig;
using Vokar.Services.Settings;
using Vokar.Services.Social;

namespace Vokar.Game.Tests.Player;

/// <summary>
/// A headless game over a profile folder with the embedded player services (social, game services,
/// analytics, app events, ads) and a first scene holding the player-facing managers. Two games over one
/// folder play as the same profile after a restart.
/// </summary>
public sealed class PlayerGame : IDisposable
{
    private readonly bool ownsFolder;

    public PlayerGame(string? folder = null, GameSettings? settings = null, Action<ServiceHub>? adjust = null)
    {
        ownsFolder = folder == null;
        this.folder = folder ?? Path.Combine(Path.GetTempPath(), "vokar-player-" + Guid.NewGuid().ToString("N"));
        host = new HeadlessHost(this.folder);
        var db = Path.Combine(this.folder, "db");
        Directory.CreateDirectory(db);
        this.settings = settings ?? new GameSettings { appEventsInitSeconds = 0f, adLoadDelaySeconds = 0f };
        display = host.runtime.AddSystem(new HeadlessAdDisplay());
        hub = host.runtime.AddSystem(new ServiceHub(this.settings, new EmbeddedRemoteConfig(null), new EmbeddedRealtimeDatabase(db, host.runtime.dispatcher, host.log, TimeSpan.Zero, readInBackground: false)));
        hub.AddEmbeddedPlayerServices(host.runtime, display);
        adjust?.Invoke(hub);
    }

    public string folder { get; }
    public HeadlessHost host { get; }
    public GameSettings settings { get; }
    public ServiceHub hub { get; }
    public HeadlessAdDisplay display { get; }
    public EmbeddedSocialService social => (EmbeddedSocialService)hub.social!;
    public EmbeddedAdNetwork ads => (EmbeddedAdNetwork)hub.adNetwork!;
    public PreferenceStore prefs => host.runtime.prefs;
    /// <summary>This game's player record (its runtime made current first, as two games may share a test).</summary>
    public PlayerDataManager player
    {
        get
        {
            host.runtime.MakeCurrent();
            return PlayerDataManager.Instance!;
        }
    }

    /// <summary>Loads the first scene with the managers asked for (player, social and game services always).</summary>
    public void Boot(bool analytics = true, bool adsToo = false, Action<Scene>? more = null)
    {
        host.runtime.scenes.Register("Boot", scene =>
        {
            scene.CreateObject("PlayerDataManager").AddComponent<PlayerDataManager>();
            var social = scene.CreateObject("SocialManager").AddComponent<SocialManager>();
            social.localizedText = key => "[" + key + "]";
            scene.CreateObject("GameServicesManager").AddComponent<GameServicesManager>();
            if (analytics)
            {
                scene.CreateObject("AppEventsManager").AddComponent<AppEventsManager>();
                scene.CreateObject("AnalyticsInitializer").AddComponent<AnalyticsInitializer>();
            }
            if (adsToo)
            {
                scene.CreateObject("AdsAgent").AddComponent<AdsAgent>().ApplySettings(settings);
                scene.CreateObject("Banner").AddComponent<BannerAdManager>().ApplySettings(settings);
                scene.CreateObject("Interstitial").AddComponent<InterstitialAdManager>().ApplySettings(settings);
                scene.CreateObject("Rewarded").AddComponent<RewardedAdManager>().ApplySettings(settings);
            }
            more?.Invoke(scene);
        });
        host.runtime.scenes.LoadNow("Boot");
    }

    /// <summary>Steps frames, letting work on other threads finish, until the condition holds.</summary>
    public void WaitFor(Func<bool> condition, string what) => host.WaitFor(condition, TimeSpan.FromSeconds(5), what);

    private bool disposed;

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var go in host.runtime.FindObjectsOfType<Component>(true).Select(c => c.gameObject).Distinct().ToArray()) Component.Destroy(go);
        host.Step();
        host.runtime.prefs.Save();
        host.Dispose();
        if (ownsFolder)
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
