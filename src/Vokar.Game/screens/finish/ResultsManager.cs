using System.Collections;
using System.Numerics;
using Orvandel.SoundManagment;
using Orvandel.Utilities;
using Vokar.Contracts;
using Vokar.Engine;
using Vokar.Engine.Tweening;
using Text = Vokar.Engine.UI.Text;

namespace Quillmaren.Games.Vokar;

/// <summary>
/// The results panel of a game against the clock: scores the sheet, records the score, celebrates a new best
/// score, and when the player leaves pays the time bonus and the win bonus through the rewards popup.
/// Replay takes the entry fee again and offers the store when the coins do not reach.
/// </summary>
public class ResultsManager : Component
{
    private const float TotalCountSeconds = 2.5f;
    private const float CategoryCountSeconds = 1f;

    public AlertManager? alertManager;

    /// <summary>Plays the sting of the result ("win" for a score, "lose" for none) and the new-best fanfare.</summary>
    public SFXHandler? sFXHandler;
    public GameObject? uI;
    public Color color = Color.Hex("#1B1F4B");
    public RewardsManager? rewardsManager;
    public RectTransform? highscoreUI;
    public RectTransform[] rays = Array.Empty<RectTransform>();
    public RectTransform[] stars = Array.Empty<RectTransform>();
    public Text? textHighscore;
    public Text? textScore;
    public Text? textTime;
    public Text[] textScores = Array.Empty<Text>();
    public int scorePerChoice;
    public int timeBonus;
    public int winBonus;

    /// <summary>The picks of each category as result tiles (the row's tiles, in order); unused tiles are hidden.</summary>
    public ChoiceStatsManager[][] categoryTiles = Array.Empty<ChoiceStatsManager[]>();

    /// <summary>Per category, the note shown beside the tiles when nothing was picked there.</summary>
    public Text?[] textsNothingPicked = Array.Empty<Text?>();

    /// <summary>Per category, the board's right answers the player did not find; set by the controller before the results show.</summary>
    public List<LetterChoice>[]? missedChoices;

    /// <summary>The coins the game earns (time bonus and win bonus), on the score card.</summary>
    public Text? textCoinsEarned;

    /// <summary>The total of the game shown, and whether it raised the best score.</summary>
    public int total { get; private set; }
    public bool isNewBest { get; private set; }

    /// <summary>True while a press of replay or menu is being handled (bonuses, alert, leaving).</summary>
    public bool isBusy { get; private set; }

    /// <summary>True from the moment the panel leaves the scene; later presses do nothing.</summary>
    public bool isLeaving { get; private set; }

    private SinglePlayerReplay? replay;

    protected override void Awake()
    {
        uI?.SetActive(false);
        if (highscoreUI != null) highscoreUI.localScale = Vector3.Zero;
        foreach (var star in stars)
            if (star != null) star.localScale = Vector3.Zero;
        foreach (var ray in rays)
            if (ray != null) ray.localScale = Vector3.Zero;
        replay = new SinglePlayerReplay(this, uI, color);
    }

    protected override void OnDestroy()
    {
        replay?.Cancel();
        RewardsManager.OnAction -= RewardsManager_OnActionTimeBonus;
        RewardsManager.OnAction -= RewardsManager_OnActionWinBonus;
        foreach (var ray in rays) ray?.KillTweens();
    }

    /// <summary>
    /// The results sequence. The gameplay controller starts it as its own routine:
    /// <c>StartRoutine(resultsManager.Show(sheet, playTime, extraCoins))</c>.
    /// </summary>
    public IEnumerator Show(PlayerSelectionSheet playerSelectionSheet, float totalPlayTime, int eligibleExtraCoins)
    {
        if (playerSelectionSheet == null)
        {
            Log.Error("ResultsManager: no selection sheet; an empty one is scored instead.");
            playerSelectionSheet = new PlayerSelectionSheet();
        }
        if (eligibleExtraCoins < 0)
        {
            Log.Warning($"ResultsManager: {eligibleExtraCoins} extra coins is no bonus; none is paid for the time.");
            eligibleExtraCoins = 0;
        }
        // Read as the panel shows, as the finish screen does: the panel may be built, hidden, in the same frame.
        scorePerChoice = FinishExit.RemoteInt(Tuning.ScorePerChoiceSingle);
        playerSelectionSheet.CollectStats();
        var points = new int[5];
        total = 0;
        for (var i = 0; i < 5; i++)
        {
            points[i] = playerSelectionSheet.sheet[i].uniqueChoices * scorePerChoice;
            total += points[i];
            if (i < textScores.Length && textScores[i] != null) textScores[i].text = "";
        }

        var player = PlayerDataManager.Instance;
        var bestBefore = player?.GetBestScore() ?? 0;
        player?.AddScore(total);
        var best = player?.GetBestScore() ?? Math.Max(bestBefore, total);
        isNewBest = best > bestBefore;
        if (player == null) Log.Warning("ResultsManager: no player record; the score is not recorded.");

        Analytics.LogEvent("gameplay_single_player", "player_score", total);

        // Awarded before the panel shows, so that leaving while the counts and the badge still play pays them too.
        // A game with no points earns nothing, whatever time was left.
        timeBonus = total > 0 ? eligibleExtraCoins : 0;
        winBonus = total > 0 ? Math.Max(0, runtime.prefs.GetInt(Consts.PLayerPrefs_WinBonus, 0)) : 0;
        if (textCoinsEarned != null) textCoinsEarned.text = string.Format(GameTexts.Get("results_coins_earned"), timeBonus + winBonus);

        var highscorePrefix = string.Format("{0}: ", GameTexts.Get("label_highscore"));
        var scorePrefix = string.Format("{0}: ", GameTexts.Get("label_score"));
        if (textHighscore != null) textHighscore.text = string.Format("{0}:", GameTexts.Get("label_highscore"));
        if (textScore != null) textScore.text = string.Format("{0}:", GameTexts.Get("label_score"));
        if (textTime != null) textTime.text = Utils.GetMMSSTimeFromSeconds(totalPlayTime);
        SetUpTiles(playerSelectionSheet);

        // A new best gets its own fanfare once the counts run; the result's sting would sound over it.
        if (!isNewBest) sFXHandler?.Play(total > 0 ? "win" : "lose");
        if (uI != null) yield return ScreenTransitions.Showing(uI, color);

        StartRoutine(CountUp.Counting(textHighscore, best, TotalCountSeconds, highscorePrefix));
        StartRoutine(CountUp.Counting(textScore, total, TotalCountSeconds, scorePrefix));
        for (var i = 0; i < 5 && i < textScores.Length; i++) StartRoutine(CountUp.Counting(textScores[i], points[i], CategoryCountSeconds));
        ShowTiles();

        if (isNewBest) yield return Celebrating();
    }

    private IEnumerator Celebrating()
    {
        sFXHandler?.Play("new_best");
        highscoreUI?.TweenScale(1f, 0.5f).SetEase(Ease.OutBack);
        foreach (var star in stars) star?.TweenScale(1f, 0.5f).SetEase(Ease.OutBack);
        foreach (var ray in rays) ray?.TweenScale(1f, 0.5f).SetEase(Ease.OutBack);
        yield return new WaitForSeconds(0.5f);
        foreach (var ray in rays)
        {
            if (ray == null) continue;
            ray.TweenRotate(new Vector3(0, 0, -360f), 1.5f, RotateMode.LocalAxisAdd).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
            ray.TweenScale(1.25f, 0.75f).SetEase(Ease.Flash).SetLoops(-1, LoopType.Yoyo);
        }
    }

    private readonly List<ChoiceStatsManager> shownTiles = new();

    private void SetUpTiles(PlayerSelectionSheet sheet)
    {
        shownTiles.Clear();
        for (var i = 0; i < categoryTiles.Length && i < 5; i++)
        {
            var tiles = categoryTiles[i] ?? Array.Empty<ChoiceStatsManager>();
            var choices = sheet.sheet[i].choices;
            var missed = missedChoices != null && i < missedChoices.Length && missedChoices[i] != null ? missedChoices[i] : new List<LetterChoice>();
            if (i < textsNothingPicked.Length && textsNothingPicked[i] is { } note)
            {
                note.text = GameTexts.Get("multiplayer_no_choice_picked");
                note.gameObject.SetActive(choices.Count == 0 && missed.Count == 0);
            }
            for (var k = 0; k < tiles.Length; k++)
            {
                var tile = tiles[k];
                if (tile == null) continue;
                tile.Show(false, false);
                // The picks first, then the right answers missed; an empty category shows one tile marked as nothing picked.
                // Picks beyond the row's tiles are in the points.
                if (k < choices.Count) tile.SetUp(choices[k], true, scorePerChoice, false);
                else if (k - choices.Count < missed.Count) tile.SetUpMissed(missed[k - choices.Count]);
                else if (k == 0) tile.SetUp(null, false, 0, false);
                else continue;
                shownTiles.Add(tile);
            }
        }
    }

    private void ShowTiles()
    {
        foreach (var tile in shownTiles) tile.Show(true, true);
    }

    /// <summary>Bound to the replay button: pays the bonuses, then takes the entry fee and starts a new game, or offers the store.</summary>
    public void Replay()
    {
        if (isBusy || isLeaving || replay == null || replay.isInStore) return;
        isBusy = true;
        StartRoutine(Replaying());
    }

    /// <summary>Bound to the menu button: pays the bonuses and goes back to the main menu.</summary>
    public void Menu()
    {
        if (isBusy || isLeaving || replay == null || replay.isInStore) return;
        isBusy = true;
        StartRoutine(LeavingForMenu());
    }

    private IEnumerator Replaying()
    {
        yield return PayingBonuses();
        var fee = SinglePlayerReplay.EntryFee();
        if (replay!.TryPayEntry(fee))
        {
            yield return Leaving(Consts.Scene_Gameplay_Single_Player);
            yield break;
        }
        replay.ShowNoCoins(alertManager, fee);
        isBusy = false;
    }

    private IEnumerator LeavingForMenu()
    {
        yield return PayingBonuses();
        yield return Leaving(Consts.Scene_Menu_Main);
    }

    private IEnumerator Leaving(string sceneName)
    {
        isLeaving = true;
        if (uI != null) yield return ScreenTransitions.Hiding(uI, color);
        FinishExit.LoadBehindInterstitial(runtime, sceneName, afterGame: true);
    }

    /// <summary>Pays the time bonus, then the win bonus, each through the rewards popup; a bonus paid is 0 afterwards.</summary>
    private IEnumerator PayingBonuses()
    {
        if (timeBonus > 0)
        {
            yield return Paying(timeBonus, "rewards_desc_time_bonus", RewardsManager_OnActionTimeBonus, () => timeBonus);
        }
        if (winBonus > 0)
        {
            yield return Paying(winBonus, "rewards_desc_win_bonus", RewardsManager_OnActionWinBonus, () => winBonus);
        }
    }

    private IEnumerator Paying(int coins, string descKey, RewardsManager.Action handler, Func<int> remaining)
    {
        if (rewardsManager == null)
        {
            // Without the popup the coins are still owed: credit them directly.
            Log.Warning("ResultsManager: no rewards popup; the bonus is credited directly.");
            PlayerDataManager.Instance?.AddCoins(coins);
            Analytics.LogEvent("gameplay_single_player", "extra_coins", coins);
            handler();
            yield break;
        }
        RewardsManager.OnAction += handler;
        rewardsManager.Show(coins, GameTexts.Get(descKey));
        Analytics.LogEvent("gameplay_single_player", "extra_coins", coins);
        yield return new WaitUntil(() => remaining() == 0);
        yield return new WaitForSeconds(0.25f);
    }

    private void RewardsManager_OnActionTimeBonus()
    {
        RewardsManager.OnAction -= RewardsManager_OnActionTimeBonus;
        timeBonus = 0;
    }

    private void RewardsManager_OnActionWinBonus()
    {
        RewardsManager.OnAction -= RewardsManager_OnActionWinBonus;
        winBonus = 0;
    }
}
