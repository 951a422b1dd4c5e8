using Orvandel.AdManagement;
using Orvandel.Localization;
using Quillmaren.Games.Vokar;
using Vokar.Engine;
using Vokar.Engine.UI;
using Vokar.Game.Tests.Screens;
using Vokar.Services;
using Vokar.Services.Ads;
using Vokar.Services.Database;
using Vokar.Services.RemoteConfig;
using Vokar.Services.Settings;

namespace Vokar.Game.Tests.Finish;

/// <summary>
/// A headless single-player screen holding the two end-of-game panels as the gameplay screen lays them out,
/// over the app's managers (player record, texts, interstitials on a headless ad display) and the real
/// store; the main menu is a stand-in that counts its loads.
/// </summary>
public sealed class FinishGame : IDisposable
{
    public FinishGame(int coins = 100, string language = "en", IReadOnlyDictionary<string, object>? remote = null, bool ads = false,
        long bestScore = 0, bool transitions = false)
    {
        folder = Path.Combine(Path.GetTempPath(), "vokar-finish-" + Guid.NewGuid().ToString("N"));
        host = new HeadlessHost(folder);
        Support.FontSetup.AddGameFonts(host.runtime);
        var db = Path.Combine(folder, "db");
        Directory.CreateDirectory(db);
        var settings = new GameSettings { appEventsInitSeconds = 0f, adLoadDelaySeconds = 0f, adFillRate = ads ? 1f : 0f };
        display = host.runtime.AddSystem(new HeadlessAdDisplay { interstitialSeconds = 1f });
        var config = new EmbeddedRemoteConfig(null);
        var defaults = RemoteDataManager.Defaults.ToDictionary(kv => kv.Key, kv => kv.Value);
        foreach (var (key, value) in remote ?? new Dictionary<string, object>()) defaults[key] = value;
        config.SetDefaults(defaults);
        hub = host.runtime.AddSystem(new ServiceHub(settings, config, new EmbeddedRealtimeDatabase(db, host.runtime.dispatcher, host.log, TimeSpan.Zero, readInBackground: false)));
        hub.AddEmbeddedPlayerServices(host.runtime, display);
        hub.analytics = analytics;
        host.runtime.prefs.SetString(LocalizationManager.PreferenceKey, language);

        host.runtime.scenes.Register("App", scene =>
        {
            // As after the splash screen: with the shared data present no later screen builds the app's managers again.
            scene.CreateObject("SharedData").AddComponent<SharedData>().useTransitions = transitions;
            scene.CreateObject("PlayerDataManager").AddComponent<PlayerDataManager>();
            var localization = scene.CreateObject("Localization").AddComponent<LocalizationManager>();
            localization.defaultLocalizedTextDataSet = LocalizedTextDataSet.Load(GameAssets.Resolve("texts", "texts.json"));
            if (ads) scene.CreateObject("Interstitial").AddComponent<InterstitialAdManager>().ApplySettings(settings);
        });
        host.runtime.scenes.Register(Consts.Scene_Gameplay_Single_Player, scene =>
        {
            gameplayLoads++;
            GameObject canvas;
            if (transitions) ScreenKit.Root(scene, "Canvas", out canvas);
            else
            {
                UIBuilder.CreateEventSystem(scene);
                canvas = scene.CreateObject("Canvas");
                canvas.transform.Stretch();
            }
            finish = FinishScreensBuilder.BuildFinish(canvas);
            results = FinishScreensBuilder.BuildResults(canvas);
            controller = canvas.AddComponent<ControllerStandIn>();
        });
        host.runtime.scenes.Register(Consts.Scene_Menu_Main, scene =>
        {
            menuLoads++;
            UIBuilder.CreateEventSystem(scene);
        });
        host.runtime.scenes.Register(Consts.Scene_Store, StoreScene.Build);
        host.runtime.scenes.LoadNow("App");
        host.Step();
        player.AddCoins(coins - player.GetCoins());
        player.playerData.bestScore = bestScore;
        host.runtime.scenes.LoadNow(Consts.Scene_Gameplay_Single_Player);
        host.Step(2);
        if (ads) WaitFor(() => InterstitialAdManager.Instance!.IsInterstitialReady(), "interstitial loaded");
    }

    public string folder { get; }
    public HeadlessHost host { get; }
    public ServiceHub hub { get; }
    public HeadlessAdDisplay display { get; }
    public RecordingAnalytics analytics { get; } = new();
    public PlayerDataManager player => PlayerDataManager.Instance!;
    public Runtime runtime => host.runtime;
    public GameFinishSinglePlayerManager finish { get; private set; } = null!;
    public ResultsManager results { get; private set; } = null!;
    public ControllerStandIn controller { get; private set; } = null!;
    public int gameplayLoads { get; private set; }
    public int menuLoads { get; private set; }

    /// <summary>Whether the store scene is loaded on top.</summary>
    public bool storeOpen => runtime.FindObjectOfType<StoreManager>() != null;

    public AlertManager? shownAlert => runtime.FindObjectsOfType<AlertManager>(true).FirstOrDefault(a => a.IsShown());

    /// <summary>Starts the results sequence as the gameplay controller does, as the controller's routine.</summary>
    public Routine ShowResults(PlayerSelectionSheet sheet, float time, int extraCoins) => controller.StartRoutine(results.Show(sheet, time, extraCoins));

    /// <summary>Steps the clock until a condition holds (at most <paramref name="seconds"/> of game time).</summary>
    public void Until(Func<bool> condition, string what, float seconds = 20f) => host.RunUntil(condition, (int)(seconds * 60), what);

    /// <summary>Steps frames, letting the ad network's worker threads answer, until the condition holds.</summary>
    public void WaitFor(Func<bool> condition, string what) => host.WaitFor(condition, TimeSpan.FromSeconds(5), what);

    /// <summary>Presses the collect button of the rewards popup.</summary>
    public void Collect() => results.rewardsManager!.Hide();

    public static string Text(string key) => GameTexts.Get(key);

    /// <summary>A sheet of made-up picks: per category, the given number of fresh choices.</summary>
    public static PlayerSelectionSheet Sheet(params int[] perCategory)
    {
        var sheet = new PlayerSelectionSheet();
        for (var i = 0; i < perCategory.Length; i++)
            for (var k = 0; k < perCategory[i]; k++) sheet.AddSelectedChoice((Enums.Category)i, Choice($"w{i}{k}"));
        return sheet;
    }

    public static LetterChoice Choice(string title) => new()
    {
        letter = title[0],
        categoryRecord = new RemoteDataManager.CategoryRecord { title = title, uniqueKey = "k-" + title },
    };

    public void Dispose()
    {
        foreach (var go in runtime.FindObjectsOfType<Component>(true).Select(c => c.gameObject).Distinct().ToArray()) Component.Destroy(go);
        host.Step();
        hub.Dispose();
        host.Dispose();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Stands in for the gameplay controller, which owns the results routine.</summary>
    public sealed class ControllerStandIn : Component
    {
    }
}
