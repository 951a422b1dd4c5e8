using Orvandel.Localization;
using Orvandel.Utilities;
using Quillmaren.Games.Vokar;
using Vokar.Engine;
using Vokar.Engine.UI;
using Vokar.Game.Tests.Support;
using Timer = Quillmaren.Games.Vokar.Timer;

namespace Vokar.Game.Tests.Board;

/// <summary>Records the turn timer's class-wide pause events.</summary>
public sealed class PauseLog
{
    public readonly List<bool> pauses = new();
    public bool paused => pauses.Count > 0 && pauses[^1];
    public void Timer_OnTimerPause(bool value) => pauses.Add(value);
}

/// <summary>
/// A gameplay screen's board, built by the board builder: shared data, player record, alert panel, the tab
/// manager with its pooled tiles, and the power-ups over a recording timer. Boards are made of choices whose
/// letter is 'A' (correct) or 'B' (wrong), in the order given per category.
/// </summary>
public sealed class TabsFixture : IDisposable
{
    public readonly GameFixture game = new();
    public TapsManagerVokar taps = null!;
    public PowerUpsManager powerUps = null!;
    public AlertManager alerts = null!;
    public PlayerDataManager player = null!;
    public SharedData shared = null!;
    public GameObject uI = null!;
    public BoardBuilder.Parts parts = null!;
    public Timer timer = null!;
    public readonly PauseLog pauseLog = new();

    public TabsFixture()
    {
        host.runtime.scenes.Register("Gameplay", Build);
        host.runtime.scenes.LoadNow("Gameplay");
        host.Step(2);
        Timer.OnTimerPause += pauseLog.Timer_OnTimerPause;
    }

    public HeadlessHost host => game.host;

    /// <summary>A board from one pattern per category, e.g. "AAB" = two correct tiles then a wrong one.</summary>
    public static List<LetterChoice>[] Board(params string[] patterns)
    {
        var picture = Sprite.Create(new Texture2D(2, 2));
        return Enumerable.Range(0, 5).Select(c => (c < patterns.Length ? patterns[c] : "")
                .Select((letter, i) => new LetterChoice
                {
                    letter = letter, sprite = picture,
                    categoryRecord = new RemoteDataManager.CategoryRecord { uniqueKey = $"{c}{i}", title = $"{letter}{c}{i}" },
                })
                .ToList())
            .ToArray();
    }

    public void Show(params string[] patterns)
    {
        taps.Show(Board(patterns), 'A');
        host.Step();
    }

    public ChoiceManager Tile(int category, int key) => taps.choiceManagers[category][key];

    /// <summary>Taps a tile the way the player does: through its button.</summary>
    public void Tap(ChoiceManager tile)
    {
        tile.button!.onClick.Invoke();
        host.Step();
    }

    private void Build(Scene scene)
    {
        shared = scene.CreateObject("SharedData").AddComponent<SharedData>();
        player = scene.CreateObject("Player").AddComponent<PlayerDataManager>();
        var texts = LocalizedTextDataSet.Load(Repo.Path("src", "Vokar.Game", "assets", "texts", "texts.json"));
        shared.localizedTexts = texts;
        scene.CreateObject("Localization").AddComponent<LocalizationManager>().defaultLocalizedTextDataSet = texts;
        UIBuilder.CreateEventSystem(scene);
        var canvas = scene.CreateObject("Canvas");
        canvas.transform.Stretch();
        uI = new GameObject("UI", canvas);
        uI.transform.Stretch();
        parts = BoardBuilder.Build(uI, BoardArt.Load(), false, key => texts.GetLocalizedText(key, true), null, poolSize: 20);
        taps = parts.taps;

        var alertRoot = scene.CreateObject("Alert");
        alerts = alertRoot.AddComponent<AlertManager>();
        alerts.uI = new GameObject("Panel", alertRoot);
        alerts.textTitle = new GameObject("Title", alerts.uI).AddComponent<Text>();
        alerts.Hide();

        timer = scene.CreateObject("Timer").AddComponent<Timer>();
        timer.textTimer = new GameObject("Label", timer.gameObject).AddComponent<Text>();
        timer.ResetTime(120);
        timer.Begin();
        powerUps = scene.CreateObject("PowerUps").AddComponent<PowerUpsManager>();
        powerUps.tapsManagerVokar = taps;
        powerUps.timer = timer;
        powerUps.alertManager = alerts;
        powerUps.textPowerUps = parts.textPowerUps;
        powerUps.turnTimeInSeconds = 120;
        powerUps.uI = uI;
    }

    public void Dispose()
    {
        game.Dispose();
    }
}
