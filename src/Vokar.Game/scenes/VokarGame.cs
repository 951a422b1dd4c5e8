using Orvandel.Localization;
using Vokar.Engine;
using Vokar.Engine.Networking;
using Vokar.Engine.Text;
using Vokar.Services;
using Vokar.Services.Ads;
using Vokar.Services.Database;
using Vokar.Services.RemoteConfig;
using Vokar.Services.Settings;

namespace Quillmaren.Games.Vokar;

/// <summary>
/// Wires the game onto a runtime: the shipped fonts with Arabic shaping, the services hub over the
/// settings, the outbound links, and every screen registered by its scene name. The program then loads
/// <see cref="SplashSceneName"/>.
/// </summary>
public static class VokarGame
{
    /// <summary>The first scene (no other screen loads it by name).</summary>
    public const string SplashSceneName = "Splash";

    /// <summary>Default name of the remote values file in the profile folder.</summary>
    public const string RemoteConfigFileName = "remote-config.json";

    /// <summary>Everything the game needs before its first scene loads; returns the services hub (registered on the runtime).</summary>
    public static ServiceHub Install(Runtime runtime, GameSettings settings, IAdDisplay? adDisplay = null)
    {
        InstallFonts(runtime);
        var hub = runtime.GetSystem<ServiceHub>() ?? runtime.AddSystem(CreateHub(runtime, settings, adDisplay));
        SocialWindowsDisplay.Attach(runtime, hub);
        RegisterScenes(runtime.scenes);
        return hub;
    }

    /// <summary>The regular and bold shipped fonts, shaping right-to-left labels as Arabic.</summary>
    public static FontRegistry InstallFonts(Runtime runtime)
    {
        var fonts = runtime.GetSystem<FontRegistry>();
        if (fonts != null) return fonts;
        fonts = runtime.AddSystem(new FontRegistry(runtime.log));
        fonts.Load(GameAssets.Resolve("fonts", "DejaVuSans.ttf"));
        fonts.Load(GameAssets.Resolve("fonts", "DejaVuSans-Bold.ttf"), isBold: true);
        fonts.UseArabicShaping();
        return fonts;
    }

    /// <summary>The services hub of the embedded default: remote values from a file, content from the content folder, player services per profile.</summary>
    public static ServiceHub CreateHub(Runtime runtime, GameSettings settings, IAdDisplay? adDisplay = null)
    {
        var profile = runtime.options.dataPath;
        var valuesFile = string.IsNullOrEmpty(settings.remoteConfigFile)
            ? Path.Combine(profile, RemoteConfigFileName)
            : settings.remoteConfigFile;
        var contentFolder = string.IsNullOrEmpty(settings.contentDatabase) ? GameAssets.Resolve("content") : settings.contentDatabase;
        if (!Directory.Exists(contentFolder)) runtime.log.Error($"Content: no content folder at {contentFolder}; the game has no boards.");
        LimitFileAddresses(runtime, contentFolder);
        // A window game reads the content packs while its frames go on; one stepped on a manual clock (headless,
        // tests) reads them where they are asked for, so its content is there at a known frame.
        var hub = new ServiceHub(settings,
            new EmbeddedRemoteConfig(valuesFile, runtime.log),
            new EmbeddedRealtimeDatabase(contentFolder, runtime.dispatcher, runtime.log, readInBackground: runtime.options.clock is not ManualClock));
        adDisplay ??= runtime.GetSystem<HeadlessAdDisplay>() ?? runtime.AddSystem(new HeadlessAdDisplay());
        return hub.AddEmbeddedPlayerServices(runtime, adDisplay, SeededAvatarsUrl);
    }

    /// <summary>The shipped faces of the built-in leaderboard's players, as a folder address.</summary>
    public static string SeededAvatarsUrl => new Uri(SeededAvatarsFolder + Path.DirectorySeparatorChar).AbsoluteUri;

    private static string SeededAvatarsFolder => GameAssets.Resolve("players", "avatars");

    /// <summary>
    /// A picture link (or a file: base address) may name a local file only inside the content folders: the
    /// pictures shipped with the game (the content's and the players' faces) and the folder the content comes from.
    /// </summary>
    public static void LimitFileAddresses(Runtime runtime, string contentFolder) =>
        DownloadService.For(runtime).fileRoots = new[]
        {
            GameAssets.Resolve("pictures"), new Uri(ContentAddress.DefaultBaseUrl).LocalPath, contentFolder, SeededAvatarsFolder,
        };

    /// <summary>Registers every screen of the game by its scene name.</summary>
    public static void RegisterScenes(SceneManager scenes)
    {
        // A builder that throws would leave a half-built, often blank, screen: each one is guarded.
        void Add(string name, Action<Scene> build) => scenes.Register(name, ScreenFailure.Guard(name, build));
        Add(SplashSceneName, SplashScene.Build);
        Add(Consts.Scene_Menu_Main, MenuMainScene.Build);
        Add(Consts.Scene_Settings, SettingsScene.Build);
        Add(Consts.Scene_About, AboutScene.Build);
        Add(Consts.Scene_Store, StoreScene.Build);
        Add(Consts.Scene_Gameplay_Single_Player, GameplaySinglePlayerScene.Build);
        Add(Consts.Scene_Player_Profile, PlayerProfileScene.Build);
        Add(Consts.Scene_Tests, TestsScene.Build);
        Add(Consts.Scene_Menu_Multiplayer, MenuMultiplayerScene.Build);
        Add(Consts.Scene_Gameplay_Multiplayer, GameplayMultiplayerScene.Build);
    }

    /// <summary>Stores a language as the chosen one before the game starts (development runs).</summary>
    public static void PresetLanguage(Runtime runtime, string local)
    {
        runtime.prefs.SetString(LocalizationManager.PreferenceKey, local);
        runtime.prefs.Save();
    }
}
