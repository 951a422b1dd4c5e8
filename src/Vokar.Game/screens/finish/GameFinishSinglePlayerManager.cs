using System.Collections;
using System.Globalization;
using Orvandel.SoundManagment;
using Orvandel.Utilities;
using Vokar.Contracts;
using Vokar.Engine;
using Text = Vokar.Engine.UI.Text;

namespace Quillmaren.Games.Vokar;

/// <summary>
/// The finish panel of a game against a bot: scores both sheets (unique choices against shared ones),
/// declares win, loss or draw, records it with the score in the player's record, shows the per-category
/// statistics and offers replay or the menu, each behind an interstitial when one is ready. It pays no coins.
/// </summary>
public class GameFinishSinglePlayerManager : Component
{
    /// <summary>One category's statistics texts.</summary>
    [Serializable]
    public class CategoryStatsTexts
    {
        public Text? textUnique;
        public Text? textSimilar;
        public Text? textTotal;
        public Text? textSimple;
    }

    /// <summary>One text per category instead of the unique / shared / total columns.</summary>
    /// <summary>Plays the outcome's sting ("win", "lose" or "draw") as the panel shows.</summary>
    public SFXHandler? sFXHandler;

    public bool simplified;

    /// <summary>In the simple presentation, count the numbers up instead of writing out each sum.</summary>
    public bool flashing;

    public float statAnimationDuration = 0.25f;
    public int uniqueChoiceScoreMultiplier = 1;
    public GameObject? uI;
    public Color color = Color.Hex("#1B1F4B");
    public GameObject? title;
    public GameObject? versusBotTitles;
    public GameObject? versusTimeTitles;
    public GameObject[] statsComplex = Array.Empty<GameObject>();
    public GameObject[] statsSimple = Array.Empty<GameObject>();
    public Text? textTitle;
    public Text? textExtraCoins;
    public Text? textHighscore;
    public Text? textScore;
    public Text? textTime;
    public CategoryStatsTexts[] textStatsMainPlayer = Array.Empty<CategoryStatsTexts>();
    public CategoryStatsTexts[] textStatsBotPlayer = Array.Empty<CategoryStatsTexts>();
    public Text? textTotalMainPlayer;
    public Text? textTotalBotPlayer;
    public int scorePerChoice;
    public int scorePerUnique;
    public int scorePerSimilar;

    /// <summary>The outcome's picture for win, lose and draw, in the order of <see cref="Enums.GameState"/>; the matching one is shown.</summary>
    public GameObject[] outcomeIcons = Array.Empty<GameObject>();

    /// <summary>
    /// Whether replay takes the single-player entry fee (and offers the store when coins are short), as
    /// starting from the menu does. Off, a replay from this panel is free.
    /// </summary>
    public bool replayTakesEntryFee;

    /// <summary>The alert that says the coins do not reach a replay.</summary>
    public AlertManager? alertManager;

    /// <summary>The players' totals and the outcome of the game shown.</summary>
    public int mainTotal { get; private set; }
    public int botTotal { get; private set; }
    public Enums.GameState gameState { get; private set; }

    /// <summary>True from the first replay or menu press that leaves; later presses do nothing.</summary>
    public bool isLeaving { get; private set; }

    private SinglePlayerReplay? replay;

    protected override void Awake()
    {
        uI?.SetActive(false);
        replay = new SinglePlayerReplay(this, uI, color);
    }

    protected override void Start()
    {
        scorePerChoice = FinishExit.RemoteInt(Tuning.ScorePerChoiceSingle);
        scorePerUnique = uniqueChoiceScoreMultiplier * scorePerChoice;
        scorePerSimilar = scorePerChoice;
    }

    protected override void OnDestroy() => replay?.Cancel();

    /// <summary>Shows the panel for a finished game; the finish sequence runs as this panel's routine.</summary>
    public void Show(PlayerSelectionSheet mainPlayerSelectionSheet, PlayerSelectionSheet botPlayerSelectionSheet, float totalPlayTime)
    {
        if (mainPlayerSelectionSheet == null || botPlayerSelectionSheet == null)
        {
            Log.Error("GameFinishSinglePlayerManager: a selection sheet is missing; empty sheets are scored instead.");
            mainPlayerSelectionSheet ??= new PlayerSelectionSheet();
            botPlayerSelectionSheet ??= new PlayerSelectionSheet();
        }
        StartRoutine(Showing(mainPlayerSelectionSheet, botPlayerSelectionSheet, totalPlayTime));
    }

    /// <summary>The points of one category: unique choices at the unique rate, shared ones at the shared rate.</summary>
    public int CategoryPoints(PlayerSelectionSheet.CategoryChoices c) => c.uniqueChoices * scorePerUnique + c.similarChoices * scorePerSimilar;

    private IEnumerator Showing(PlayerSelectionSheet main, PlayerSelectionSheet bot, float totalPlayTime)
    {
        // The counts add up as they are found; a sheet scored before must not count its shared choices twice.
        foreach (var c in main.sheet.Concat(bot.sheet)) c.similarChoices = 0;
        main.CalculateStats(bot);

        title?.SetActive(true);
        versusBotTitles?.SetActive(true);
        versusTimeTitles?.SetActive(false);
        Row(textExtraCoins)?.SetActive(false);
        Row(textHighscore)?.SetActive(false);

        mainTotal = FillStats(main, textStatsMainPlayer);
        botTotal = FillStats(bot, textStatsBotPlayer);
        foreach (var go in statsComplex) go?.SetActive(!simplified);
        foreach (var go in statsSimple) go?.SetActive(simplified);
        SetText(textTotalMainPlayer, simplified ? "" : Plain(mainTotal));
        SetText(textTotalBotPlayer, simplified ? "" : Plain(botTotal));

        gameState = mainTotal > botTotal ? Enums.GameState.Win : mainTotal < botTotal ? Enums.GameState.Lose : Enums.GameState.Draw;
        var state = gameState switch { Enums.GameState.Win => "win", Enums.GameState.Lose => "lose", _ => "draw" };
        Analytics.LogEvent("gameplay_single_player", "player_score", mainTotal);
        Analytics.LogEvent("gameplay_single_player", "bot_score", botTotal);
        Analytics.LogEvent("gameplay_single_player", "finish_state", state);

        SetText(textTitle, GameTexts.Get("game_finish_" + state));
        for (var i = 0; i < outcomeIcons.Length; i++) outcomeIcons[i]?.SetActive(i + 1 == (int)gameState);
        SetText(textScore, simplified ? "" : string.Format("{0}: {1}", GameTexts.Get("label_score"), Number(mainTotal)));
        SetText(textTime, string.Format("{0}: {1}", GameTexts.Get("label_time"), Utils.GetHHMMSSTimeFromSeconds(totalPlayTime)));

        var player = PlayerDataManager.Instance;
        if (player != null)
        {
            player.RecordGameState(gameState);
            player.AddScore(mainTotal);
        }
        else Log.Warning("GameFinishSinglePlayerManager: no player record; the game is not recorded.");

        sFXHandler?.Play(state);
        if (uI != null) yield return ScreenTransitions.Showing(uI, color);
        if (simplified) yield return Presenting(main, bot);
    }

    private IEnumerator Presenting(PlayerSelectionSheet main, PlayerSelectionSheet bot)
    {
        var scorePrefix = string.Format("{0}: ", GameTexts.Get("label_score"));
        if (flashing)
        {
            var counts = new List<Routine>();
            for (var i = 0; i < 5; i++)
            {
                counts.Add(StartRoutine(CountUp.Counting(Simple(textStatsMainPlayer, i), CategoryPoints(main.sheet[i]), statAnimationDuration)));
                counts.Add(StartRoutine(CountUp.Counting(Simple(textStatsBotPlayer, i), CategoryPoints(bot.sheet[i]), statAnimationDuration)));
            }
            counts.Add(StartRoutine(CountUp.Counting(textTotalMainPlayer, mainTotal, statAnimationDuration)));
            counts.Add(StartRoutine(CountUp.Counting(textTotalBotPlayer, botTotal, statAnimationDuration)));
            counts.Add(StartRoutine(CountUp.Counting(textScore, mainTotal, statAnimationDuration, scorePrefix)));
            foreach (var count in counts) yield return count;
            yield break;
        }
        for (var i = 0; i < 5; i++)
        {
            StartRoutine(WritingSum(Simple(textStatsMainPlayer, i), main.sheet[i]));
            StartRoutine(WritingSum(Simple(textStatsBotPlayer, i), bot.sheet[i]));
        }
        yield return new WaitForSeconds(statAnimationDuration);
        SetText(textTotalMainPlayer, Number(mainTotal));
        SetText(textTotalBotPlayer, Number(botTotal));
        SetText(textScore, scorePrefix + Number(mainTotal));
    }

    /// <summary>Writes a category's sum out one piece at a time ("3", "3 x", "3 x 2", "+", ... "=", the points).</summary>
    private IEnumerator WritingSum(Text? label, PlayerSelectionSheet.CategoryChoices c)
    {
        var wait = new WaitForSeconds(statAnimationDuration * 0.125f);
        var u = c.uniqueChoices;
        var s = c.similarChoices;
        var pieces = new[]
        {
            Plain(u), Plain(u) + " x", string.Format(CultureInfo.InvariantCulture, "{0} x {1}", u, scorePerUnique), "+",
            Plain(s), Plain(s) + " x", string.Format(CultureInfo.InvariantCulture, "{0} x {1}", s, scorePerSimilar), "=",
            Number(CategoryPoints(c)),
        };
        foreach (var piece in pieces)
        {
            SetText(label, piece);
            yield return wait;
        }
    }

    private int FillStats(PlayerSelectionSheet sheet, CategoryStatsTexts[] texts)
    {
        var total = 0;
        for (var i = 0; i < 5; i++)
        {
            var c = sheet.sheet[i];
            var points = CategoryPoints(c);
            total += points;
            if (i >= texts.Length || texts[i] == null) continue;
            SetText(texts[i].textUnique, string.Format(CultureInfo.InvariantCulture, "{0}x{1}", c.uniqueChoices, scorePerUnique));
            SetText(texts[i].textSimilar, string.Format(CultureInfo.InvariantCulture, "{0}x{1}", c.similarChoices, scorePerSimilar));
            SetText(texts[i].textTotal, Plain(points));
            SetText(texts[i].textSimple, "");
        }
        return total;
    }

    /// <summary>Bound to the replay button: hides the panel and starts another single-player game.</summary>
    public void Replay()
    {
        if (isLeaving || replay == null || replay.isInStore) return;
        if (replayTakesEntryFee)
        {
            var fee = SinglePlayerReplay.EntryFee();
            if (!replay.TryPayEntry(fee))
            {
                replay.ShowNoCoins(alertManager, fee);
                return;
            }
        }
        Leave(Consts.Scene_Gameplay_Single_Player);
    }

    /// <summary>Bound to the menu button: hides the panel and goes back to the main menu.</summary>
    public void Menu()
    {
        if (isLeaving || replay == null || replay.isInStore) return;
        Leave(Consts.Scene_Menu_Main);
    }

    private void Leave(string sceneName)
    {
        isLeaving = true;
        StartRoutine(Leaving(sceneName));
    }

    private IEnumerator Leaving(string sceneName)
    {
        if (uI != null) yield return ScreenTransitions.Hiding(uI, color);
        FinishExit.LoadBehindInterstitial(runtime, sceneName, afterGame: true);
    }

    private static Text? Simple(CategoryStatsTexts[] texts, int i) => i < texts.Length ? texts[i]?.textSimple : null;

    private static GameObject? Row(Text? label) => label?.transform.parent?.gameObject;

    private static string Number(long value) => CountUp.Format(value);

    private static string Plain(long value) => CountUp.Format(value, plain: true);

    private static void SetText(Text? label, string value)
    {
        if (label != null) label.text = value;
    }
}
