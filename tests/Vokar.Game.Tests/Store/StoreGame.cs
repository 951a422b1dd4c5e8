using Orvandel.AdManagement;
using Quillmaren.Games.Vokar;
using Vokar.Engine;
using Vokar.Services;
using Vokar.Services.Analytics;
using Vokar.Services.Database;
using Vokar.Services.RemoteConfig;
using Vokar.Services.Settings;

namespace Vokar.Game.Tests.Store;

/// <summary>
/// A headless game with the player record, the ad managers over the embedded network drawn by the house-ad
/// overlay, analytics recorded in memory, and a screen below onto which the store can be loaded.
/// </summary>
public sealed class StoreGame : IDisposable
{
    public StoreGame(int coins = 0, Action<GameSettings>? configure = null)
    {
        folder = Path.Combine(Path.GetTempPath(), "vokar-store-" + Guid.NewGuid().ToString("N"));
        host = new HeadlessHost(folder);
        var db = Path.Combine(folder, "db");
        Directory.CreateDirectory(db);
        var settings = new GameSettings { appEventsInitSeconds = 0f, adLoadDelaySeconds = 0f };
        configure?.Invoke(settings);
        display = new HouseAdDisplay(host.runtime);
        hub = host.runtime.AddSystem(new ServiceHub(settings, new EmbeddedRemoteConfig(null),
            new EmbeddedRealtimeDatabase(db, host.runtime.dispatcher, host.log, TimeSpan.Zero, readInBackground: false)));
        hub.AddEmbeddedPlayerServices(host.runtime, display);
        hub.analytics = analytics;
        host.runtime.scenes.Register("Below", scene =>
        {
            scene.CreateObject("PlayerDataManager").AddComponent<PlayerDataManager>();
            scene.CreateObject("Rewarded").AddComponent<RewardedAdManager>().ApplySettings(settings);
            Vokar.Engine.UI.UIBuilder.CreateEventSystem(scene);
        });
        host.runtime.scenes.Register(Consts.Scene_Store, StoreScene.Build);
        host.runtime.scenes.LoadNow("Below");
        host.Step();
        PlayerDataManager.Instance!.AddCoins(coins - PlayerDataManager.Instance.GetCoins());
    }

    public string folder { get; }
    public HeadlessHost host { get; }
    public ServiceHub hub { get; }
    public HouseAdDisplay display { get; }
    public RecordingAnalytics analytics { get; } = new();
    public PlayerDataManager player => PlayerDataManager.Instance!;

    /// <summary>Loads the store on top and steps until it has started.</summary>
    public StoreManager OpenStore(int? page = null)
    {
        if (page is int p) host.runtime.prefs.SetInt(Consts.PLayerPrefs_Store, p);
        host.runtime.scenes.LoadAdditive(Consts.Scene_Store);
        host.RunUntil(() => host.runtime.FindObjectOfType<StoreManager>() != null, 60, "store loaded");
        // One more frame: the store picks its page when its scene starts.
        host.Step();
        return host.runtime.FindObjectOfType<StoreManager>()!;
    }

    /// <summary>Steps frames (letting the ad network's worker threads answer) until the condition holds.</summary>
    public void WaitFor(Func<bool> condition, string what) => host.WaitFor(condition, TimeSpan.FromSeconds(5), what);

    /// <summary>Steps frames for a short real time so callbacks from the network's worker threads arrive and turn into events.</summary>
    public void Settle(int milliseconds = 300)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (watch.ElapsedMilliseconds < milliseconds)
        {
            host.Step();
            Thread.Sleep(2);
        }
    }

    public void Dispose()
    {
        foreach (var go in host.runtime.FindObjectsOfType<Component>(true).Select(c => c.gameObject).Distinct().ToArray()) Component.Destroy(go);
        host.Step();
        host.Dispose();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Analytics events as "name/parameter/value" lines.</summary>
    public sealed class RecordingAnalytics : IAnalyticsService
    {
        public List<string> events { get; } = new();
        public void LogEvent(string name, string parameter, string value) => events.Add($"{name}/{parameter}/{value}");
        public void LogEvent(string name, string parameter, long value) => events.Add($"{name}/{parameter}/{value}");
        public void LogEvent(string name, string parameter, double value) => events.Add($"{name}/{parameter}/{value}");
    }
}
