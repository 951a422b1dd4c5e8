using System.Text.Json;
using Orvandel.AdManagement;
using Orvandel.Localization;
using Orvandel.SoundManagment;
using Quillmaren.Games.Vokar;
using Vokar.Engine;
using Vokar.Engine.UI;
using Vokar.Game.Tests.Screens;
using Vokar.Services;
using Vokar.Services.Ads;
using Vokar.Services.Settings;

namespace Vokar.Game.Tests.Gameplay;

/// <summary>
/// The whole game booted headless on a profile folder as the desktop program boots it (splash, menu), with
/// remote values written to the profile's values file, analytics recorded, and a scripted player that taps
/// real tiles and buttons on the single-player screen.
/// </summary>
public sealed class SinglePlayerGame : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    /// <param name="values">Remote values for this run (the rest keep their defaults).</param>
    /// <param name="folder">The profile folder: a fresh one when null; the same one again is the next run of the game.</param>
    /// <param name="tutorialSeen">Whether the first-game tutorial counts as seen already.</param>
    public SinglePlayerGame(IReadOnlyDictionary<string, object>? values = null, string? folder = null, bool tutorialSeen = true,
        Action<GameSettings>? configure = null, string? assets = null, string language = "en")
    {
        ownsFolder = folder == null;
        this.folder = folder ?? Path.Combine(Path.GetTempPath(), "vokar-gameplay-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(this.folder);
        if (values != null) File.WriteAllText(Path.Combine(this.folder, VokarGame.RemoteConfigFileName), JsonSerializer.Serialize(values));
        host = new HeadlessHost(this.folder);
        GameAssets.Root = assets ?? Support.Repo.Path("src", "Vokar.Game", "assets");
        display = host.runtime.AddSystem(new HeadlessAdDisplay { interstitialSeconds = 1f });
        var settings = new GameSettings { adLoadDelaySeconds = 0f, appEventsInitSeconds = 0f };
        configure?.Invoke(settings);
        hub = VokarGame.Install(host.runtime, settings, display);
        hub.analytics = analytics;
        VokarGame.PresetLanguage(host.runtime, language);
        if (tutorialSeen)
        {
            host.runtime.prefs.SetInt(Consts.PLayerPrefs_TutorialSinglePlayer, 1);
            host.runtime.prefs.Save();
        }
        host.runtime.scenes.LoadNow(VokarGame.SplashSceneName);
        WaitFor(() => scene == Consts.Scene_Menu_Main && Find<MenuManager>().uI!.activeInHierarchy, "the main menu");
    }

    public string folder { get; }
    public HeadlessHost host { get; }
    public ServiceHub hub { get; }
    public HeadlessAdDisplay display { get; }
    public RecordingAnalytics analytics { get; } = new();
    public Runtime runtime => host.runtime;
    public string scene => runtime.scenes.activeScene?.name ?? "";
    /// <summary>This game's player record (its runtime made current first, so two games in one test each see their own).</summary>
    public PlayerDataManager player
    {
        get
        {
            runtime.MakeCurrent();
            return PlayerDataManager.Instance!;
        }
    }
    public SinglePlayerGameplayManager game => Find<SinglePlayerGameplayManager>();
    public TapsManagerVokar board => game.tapsManagerVokar!;

    private readonly bool ownsFolder;

    public T Find<T>() where T : Component => runtime.FindObjectOfType<T>(includeInactive: true) ?? throw new InvalidOperationException($"No {typeof(T).Name}.");

    /// <summary>Steps frames (letting picture loads on other threads finish) until the condition holds.</summary>
    public void WaitFor(Func<bool> condition, string what) => host.WaitFor(condition, Patience, what);

    /// <summary>Presses the solo Play button of the menu and waits for the gameplay screen.</summary>
    public void PlayFromMenu()
    {
        var play = runtime.scenes.activeScene!.rootObjects.First(o => o.name == "Menu Main").Find("UI/Modes/Solo/Play")!;
        Assert.True(play.GetComponent<Button>()!.interactable, "the solo Play button is live");
        host.Click(play);
        WaitFor(() => scene == Consts.Scene_Gameplay_Single_Player, "the gameplay screen");
    }

    /// <summary>Waits until a round is being played (the board shown, the timer running).</summary>
    public void WaitForRound(string what = "a round") =>
        WaitFor(() => game.phase == SinglePlayerGameplayManager.Phase.Playing && game.timer!.timing && game.uI!.activeInHierarchy, what);

    /// <summary>A tile of the board of one kind that can still be tapped.</summary>
    public ChoiceManager Tile(bool valid, int? category = null)
    {
        for (var c = 0; c < 5; c++)
        {
            if (category != null && c != category) continue;
            var tile = board.choiceManagers[c].FirstOrDefault(t => t.IsValid() == valid && !t.IsSelected() && !t.IsEliminated() && t.button!.interactable);
            if (tile != null) return tile;
        }
        throw new InvalidOperationException($"No {(valid ? "correct" : "wrong")} tile to tap.");
    }

    /// <summary>Opens the tile's tab when needed, then taps the tile.</summary>
    public void Tap(ChoiceManager tile)
    {
        var c = (int)tile.category;
        if (board.currentCategory != c) host.Click(board.categoryTaps[c].gameObject);
        Assert.Equal(c, board.currentCategory);
        // Scrolled to the tile's row, as a player would.
        board.FocusOnChoice(tile);
        host.Step(3);
        host.Click(tile.gameObject);
        Assert.False(tile.button!.interactable, $"the tap reached {tile.name}");
    }

    /// <summary>A live object of the gameplay screen by its path below the screen's root.</summary>
    public GameObject Object(string path) =>
        runtime.scenes.activeScene!.rootObjects.First(o => o.name == "Gameplay Single Player").Find(path)
        ?? throw new InvalidOperationException($"No object {path}.");

    /// <summary>The tutorial's button of that name in the bubble now speaking.</summary>
    public GameObject TutorialButton(string name) =>
        game.tutorialManager!.tutorialBubbles.Where(b => b.uI!.activeInHierarchy).Select(b => b.uI!.Find(name)).FirstOrDefault(o => o != null)
        ?? throw new InvalidOperationException($"No tutorial button {name} on screen.");

    /// <summary>The analytics events of one name, as "parameter=value".</summary>
    public List<string> Events(string name) =>
        analytics.events.Where(e => e.StartsWith(name + " ", StringComparison.Ordinal)).Select(e => e[(name.Length + 1)..]).ToList();

    /// <summary>Quits this run (the preferences are saved) and leaves the profile folder for the next one.</summary>
    public void Quit() => host.Quit();

    public void Dispose()
    {
        foreach (var go in runtime.FindObjectsOfType<Component>(true).Select(c => c.gameObject).Distinct().ToArray()) Component.Destroy(go);
        host.Step();
        hub.Dispose();
        host.Dispose();
        if (!ownsFolder) return;
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
