using System.Collections;
using Orvandel.Localization;
using Vokar.Contracts;
using Vokar.Engine;
using Vokar.Engine.Tweening;
using Vokar.Engine.UI;
using Vokar.Services;
using Vokar.Services.RemoteConfig;

namespace Quillmaren.Games.Vokar;

/// <summary>
/// Runs a single-player game: letter picker, board generation, play on the board with the turn timer,
/// hearts and (against a bot) the bot's picks, then the next round or the end of the game, which hands the
/// sheets to the finish screen (bot mode) or the results screen (clock mode). Keeps the game's counters,
/// records the game in the player's statistics and reports analytics.
/// </summary>
public class SinglePlayerGameplayManager : Component
{
    public Enums.PickerType pickerType = Enums.PickerType.Flipper;
    public int turnTimeInSeconds = 120;
    public Enums.VersusMode versusMode = Enums.VersusMode.Time;
    public int extraCoins = 10;
    public int trials = 3;

    public EventSystem? eventSystem;
    public Text? textTimer;
    public Text? textCurrentLetter;
    public GameObject? uI;
    public Color color = Color.Hex("#1B1F4B");
    public TapsManagerVokar? tapsManagerVokar;
    public GameObject? versusBotControlsPanel;
    public GameObject? versusTimeControlsPanel;
    public Timer? timer;
    public LetterPickerManager? letterPickerManager;
    public GameFinishSinglePlayerManager? gameFinishManager;
    public ResultsManager? resultsManager;
    public AlertManager? alertManager;
    public ChoicesGenerator? choiceGenerator;
    public TutorialManager? tutorialManager;

    /// <summary>Builds the results screen the first time a game ends, when <see cref="resultsManager"/> is not set.</summary>
    public Func<ResultsManager>? buildResults;

    /// <summary>Builds the tutorial the first time it is needed, when <see cref="tutorialManager"/> is not set.</summary>
    public Func<TutorialManager>? buildTutorial;

    public Text?[] textPowerUps = Array.Empty<Text?>();
    public Image[] hearts = Array.Empty<Image>();
    public BotPlayer[] bots = Array.Empty<BotPlayer>();
    public RectTransform[] fakeTutorialTargets = Array.Empty<RectTransform>();

    /// <summary>Carries out the power-ups (and the store visit when one runs out); holds their use counts.</summary>
    public PowerUpsManager? powerUpsManager;

    /// <summary>The bot's card, told which bot plays this game.</summary>
    public BotCard? botCard;

    /// <summary>The live count of the round's right answers found ("Found 2 of 9").</summary>
    public Text? textFound;

    /// <summary>Shown over the board for a moment when the last heart is gone, before the game ends.</summary>
    public GameObject? outOfHeartsNote;

    public Alphabet? currentAlphabet;
    public char correctLetter;
    public int[] currentPickLetters = { -1, -1 };
    public bool myTurnToPick;
    public float totalPlayTime;
    public float savedPlayTime;
    public int rounds;
    public int correctChoices;
    public int wrongChoices;
    public int totalTrialsUsed;
    public Random randomizer = GameRandom.FromClock();
    public List<LetterChoice>[] choices = Array.Empty<List<LetterChoice>>();
    public List<LetterChoice>[] botChoices = Array.Empty<List<LetterChoice>>();
    public PlayerSelectionSheet selectionSheetPlayer = new();
    public BotPlayer? currentBot;
    public AlphabetReference? currentAlphabetReference;
    public int trialsUsed;
    public float[] heartsFill = Array.Empty<float>();
    public bool showingTutorial;

    // Which stand-in targets (by index) the tutorial's picture steps point at this round.
    private readonly List<int> tutorialPictures = new(2);

    public int used_power_ups_hints => powerUpsManager?.used_power_ups_hints ?? 0;
    public int used_power_ups_elimination => powerUpsManager?.used_power_ups_elimination ?? 0;
    public int used_power_ups_extra_time => powerUpsManager?.used_power_ups_extra_time ?? 0;

    /// <summary>Where the game is: what a tap, a pick, a time-up or a button may do now.</summary>
    public enum Phase
    {
        Starting,
        Picking,
        Generating,
        Playing,
        RoundOver,
        Ending,
    }

    public Phase phase { get; private set; } = Phase.Starting;

    private const float PickDelay = 0.5f;
    // Long enough to read the out-of-hearts note before the screen goes.
    private const float LastMistakeDelay = 1.25f;
    private const int Categories = 5;
    private const int FakeTargetChoices = 3;
    private const float ContentWait = 10f;

    protected override void Awake()
    {
        randomizer = GameRandom.FromClock();
        choices = NewLists();
        botChoices = NewLists();
        var local = LocalizationManager.Instance?.GetLocal() ?? "en";
        currentAlphabet = SharedData.Instance?.alphabets.FirstOrDefault(a => a != null && string.Equals(a.name, local, StringComparison.OrdinalIgnoreCase));
        if (currentAlphabet != null) currentAlphabetReference = RemoteDataManager.Instance?.GetAlphabetReference(currentAlphabet.name);
        currentBot = bots.Length > 0 ? bots[randomizer.Next(0, bots.Length)] : null;
        currentPickLetters = new[] { -1, -1 };
        uI?.SetActive(false);
        outOfHeartsNote?.SetActive(false);
        heartsFill = new float[hearts.Length];
        // A first game's tutorial is built now, in the frame the screen loads behind its transition, rather
        // than in a frame of play (building it takes tens of milliseconds).
        if (!TutorialSeen) Tutorial();
    }

    protected override void OnEnable()
    {
        LetterPickerManager.OnLetterPick += LetterPickerManager_OnLetterPick;
        Timer.OnTimesUp += Timer_OnTimesUp;
        ChoiceManager.OnChoiceSelected += ChoiceManager_OnChoiceSelected;
        ChoicesGenerator.OnChoicesGenerationFailed += ChoicesGenerator_OnChoicesGenerationFailed;
        ChoicesGenerator.OnChoicesGenerationSucceeded += ChoicesGenerator_OnChoicesGenerationSucceeded;
    }

    protected override void OnDisable()
    {
        LetterPickerManager.OnLetterPick -= LetterPickerManager_OnLetterPick;
        Timer.OnTimesUp -= Timer_OnTimesUp;
        ChoiceManager.OnChoiceSelected -= ChoiceManager_OnChoiceSelected;
        ChoicesGenerator.OnChoicesGenerationFailed -= ChoicesGenerator_OnChoicesGenerationFailed;
        ChoicesGenerator.OnChoicesGenerationSucceeded -= ChoicesGenerator_OnChoicesGenerationSucceeded;
    }

    protected override void OnDestroy()
    {
        // One-use subscriptions still waiting when the screen goes (a scene load in the middle of a game).
        TutorialManager.OnTutorialFinished -= TutorialManager_OnTutorialFinished;
        TutorialManager.OnTutorialSkipped -= TutorialManager_OnTutorialSkipped;
    }

    protected override void Start()
    {
        ReadConfiguration();
        if (powerUpsManager != null) powerUpsManager.turnTimeInSeconds = turnTimeInSeconds;
        botCard?.SetBot(currentBot);
        trialsUsed = 0;
        UpdateHearts();
        StartRoutine(Starting());
    }

    private IEnumerator Starting()
    {
        // Opened straight after start-up, the content listeners may still be attaching.
        var remote = RemoteDataManager.Instance;
        if (currentAlphabet != null && currentAlphabetReference == null && remote != null && !remote.IsReady())
        {
            var waited = 0f;
            while (!remote.IsReady() && waited < ContentWait)
            {
                yield return null;
                waited += time.deltaTime;
            }
            currentAlphabetReference = remote.GetAlphabetReference(currentAlphabet.name);
        }
        if (currentAlphabet == null || currentAlphabetReference == null || currentAlphabet.letters.Length == 0)
        {
            var local = LocalizationManager.Instance?.GetLocal() ?? "en";
            Log.Error(currentAlphabet == null
                ? $"SinglePlayerGameplayManager: no alphabet for the language \"{local}\"; back to the menu."
                : $"SinglePlayerGameplayManager: no content for the alphabet {currentAlphabet.name}; back to the menu.");
            phase = Phase.Ending;
            yield return LeavingToMenu();
            yield break;
        }
        rounds += 1;
        ShowLetterPicker(true);
    }

    private void ReadConfiguration()
    {
        var config = ServiceHub.Current?.remoteConfig;
        if (config == null) Log.Warning("SinglePlayerGameplayManager: no remote configuration; the built-in tuning is used.");
        pickerType = (Enums.PickerType)config.ReadInt(Tuning.PickerType);
        versusMode = (Enums.VersusMode)config.ReadInt(Tuning.VersusModeSingle);
        turnTimeInSeconds = config.ReadInt(Tuning.TimeSingle);
        extraCoins = config.ReadInt(Tuning.ExtraCoins);
        trials = config.ReadInt(Tuning.Trials);
        if (!IsKnownMode(versusMode))
        {
            Log.Warning($"SinglePlayerGameplayManager: versus mode {(int)versusMode} is neither bot nor time; the game is played against the clock.");
        }
    }

    private static int Abs(long value) => value == long.MinValue ? int.MaxValue : (int)Math.Min(int.MaxValue, Math.Abs(value));

    private static bool IsKnownMode(Enums.VersusMode mode) => mode is Enums.VersusMode.Bot or Enums.VersusMode.Time;

    /// <summary>Whether rounds follow one another (against the bot); every other mode ends with its first round.</summary>
    private bool IsBotMode => versusMode == Enums.VersusMode.Bot;

    private static List<LetterChoice>[] NewLists() => Enumerable.Range(0, Categories).Select(_ => new List<LetterChoice>()).ToArray();

    // ---- Letter picking ----------------------------------------------------------------------------

    /// <summary>Shows the letter picker for the next round (the gameplay screen hidden first after the first round).</summary>
    public void ShowLetterPicker(bool firstRound)
    {
        phase = Phase.Picking;
        StartRoutine(ShowingLetterPicker(firstRound));
    }

    private IEnumerator ShowingLetterPicker(bool firstRound)
    {
        if (!firstRound && uI != null) yield return ScreenTransitions.Hiding(uI, color);
        var alphabet = currentAlphabet!;
        if (letterPickerManager == null)
        {
            Log.Error("SinglePlayerGameplayManager: no letter picker; the round's letter is drawn at random.");
            LetterPickerManager_OnLetterPick(randomizer.Next(0, alphabet.letters.Length));
            yield break;
        }
        switch (pickerType)
        {
            case Enums.PickerType.Flipper:
                letterPickerManager.ShowFlipper(alphabet);
                break;
            case Enums.PickerType.Spinner:
                letterPickerManager.ShowSpinner(alphabet);
                break;
            default:
                if (alphabet.letters.Length < 3)
                {
                    // Two fresh options that differ from the last round's need at least three letters.
                    Log.Warning($"SinglePlayerGameplayManager: the alphabet {alphabet.name} has too few letters for two options; the letter is flipped.");
                    letterPickerManager.ShowFlipper(alphabet);
                    break;
                }
                myTurnToPick = !myTurnToPick;
                for (var i = 0; i < currentPickLetters.Length; i++)
                {
                    int letter;
                    do letter = randomizer.Next(0, alphabet.letters.Length);
                    while (letter == currentPickLetters[0] || letter == currentPickLetters[1]);
                    currentPickLetters[i] = letter;
                }
                var selected = myTurnToPick ? -1 : randomizer.Next(0, 2);
                letterPickerManager.Show(alphabet, (int[])currentPickLetters.Clone(), selected);
                break;
        }
    }

    private void LetterPickerManager_OnLetterPick(int letter)
    {
        if (phase != Phase.Picking) return;
        var alphabet = currentAlphabet!;
        if (letter < 0 || letter >= alphabet.letters.Length)
        {
            Log.Error($"SinglePlayerGameplayManager: picked letter index {letter} is outside the alphabet {alphabet.name}; the first letter is used.");
            letter = 0;
        }
        phase = Phase.Generating;
        correctLetter = alphabet.letters[letter];
        StartRoutine(Generating(letter));
    }

    private IEnumerator Generating(int letter)
    {
        yield return new WaitForSeconds(PickDelay);
        foreach (var list in choices) list.Clear();
        foreach (var list in botChoices) list.Clear();
        letterPickerManager?.Hide();
        if (choiceGenerator == null)
        {
            Log.Error("SinglePlayerGameplayManager: no board generator; the game cannot go on.");
            ChoicesGenerator_OnChoicesGenerationFailed();
            yield break;
        }
        choiceGenerator.Generate(letter, currentAlphabet!, currentAlphabetReference!, choices);
        PrepareTutorial();
    }

    // ---- Playing a round ---------------------------------------------------------------------------

    private void ChoicesGenerator_OnChoicesGenerationSucceeded()
    {
        if (phase != Phase.Generating) return;
        EntryFee.Spent(runtime);
        for (var c = 0; c < Categories; c++)
        {
            foreach (var choice in choices[c])
            {
                if (choice.letter == correctLetter) botChoices[c].Add(choice);
            }
            choices[c].Shuffle2();
            botChoices[c].Shuffle2();
        }
        if (!TutorialSeen) PutRightAnswersUnderTutorialTargets();
        currentBot?.Pick(botChoices);
        if (textCurrentLetter != null) textCurrentLetter.text = string.Format("{0}", correctLetter);
        Show();
    }

    /// <summary>Arms the timer, shows the gameplay screen with the new board, starts the turn and the tutorial when due.</summary>
    public void Show()
    {
        phase = Phase.Playing;
        StartRoutine(Showing());
    }

    private IEnumerator Showing()
    {
        timer?.ResetTime(turnTimeInSeconds);
        UpdatePowerUps();
        UpdateFound();
        var timeMode = !IsBotMode;
        versusTimeControlsPanel?.SetActive(timeMode);
        versusBotControlsPanel?.SetActive(!timeMode);
        if (ScreenTransitions.Enabled && uI != null)
        {
            yield return new WaitForSeconds(ScreenTransitions.HalfDuration);
            var showing = StartRoutine(ScreenTransitions.Showing(uI, color));
            tapsManagerVokar?.Show(choices, correctLetter);
            if (showing != null) yield return showing;
        }
        else
        {
            uI?.SetActive(true);
            tapsManagerVokar?.Show(choices, correctLetter);
            yield return null;
        }
        // The first time the screen shows, the timer's label starts at 00:00; it shows the new turn's length.
        timer?.ResetTime(turnTimeInSeconds);
        // The game may have ended meanwhile (nothing here waits on the player, but stay safe).
        if (phase != Phase.Playing) yield break;
        timer?.Begin();
        ShowTutorial();
    }

    /// <summary>True when the choice's letter is the round's letter.</summary>
    public bool IsValidChoice(LetterChoice choice) => choice != null && choice.letter == correctLetter;

    private void ChoiceManager_OnChoiceSelected(ChoiceManager tile)
    {
        if (phase != Phase.Playing || tile == null) return;
        var c = (int)tile.category;
        if (c < 0 || c >= Categories || tile.key < 0 || tile.key >= choices[c].Count)
        {
            Log.Warning($"SinglePlayerGameplayManager: a tapped tile ({tile.category}, {tile.key}) is not on the board.");
            return;
        }
        var choice = choices[c][tile.key];
        if (IsValidChoice(choice))
        {
            selectionSheetPlayer.AddSelectedChoice(tile.category, choice);
            correctChoices += 1;
            tile.HighlightCorrect();
            tile.PlayPickSFX(true);
            UpdateFound();
            return;
        }
        trialsUsed += 1;
        wrongChoices += 1;
        totalTrialsUsed += 1;
        tile.HighlightWrong();
        tile.PlayPickSFX(false);
        UpdateHearts();
        if (trialsUsed > trials)
        {
            // No tap may count after the last allowed mistake; the game ends a moment later.
            if (eventSystem != null) eventSystem.enabled = false;
            phase = Phase.RoundOver;
            // The game is over from here: neither the clock nor the bot goes on while the note shows.
            timer?.Pause(true);
            currentBot?.StopPicking();
            ShowOutOfHearts();
            runtime.Tweens().DelayedCall(LastMistakeDelay, Stop, target: this);
        }
    }

    /// <summary>Shows how many of the board's right answers the player has found this round.</summary>
    public void UpdateFound()
    {
        if (textFound == null) return;
        var total = 0;
        var found = 0;
        for (var c = 0; c < Categories; c++)
        {
            foreach (var choice in choices[c])
            {
                if (!IsValidChoice(choice)) continue;
                total++;
                if (selectionSheetPlayer.sheet[c].choices.Contains(choice)) found++;
            }
        }
        textFound.text = string.Format(GameTexts.Get("gameplay_found"), found, total);
    }

    private void ShowOutOfHearts()
    {
        if (outOfHeartsNote == null) return;
        outOfHeartsNote.SetActive(true);
        var t = outOfHeartsNote.transform;
        t.KillTweens();
        t.localScale = new System.Numerics.Vector3(0.3f, 0.3f, 1f);
        t.TweenScale(1f, 0.35f).SetEase(Ease.OutBack);
    }

    /// <summary>Shows each heart's share of the hearts left: the mistakes so far empty them from the first one on.</summary>
    public void UpdateHearts()
    {
        if (heartsFill.Length != hearts.Length) heartsFill = new float[hearts.Length];
        HeartsMeter.Compute(heartsFill, trials, trialsUsed);
        HeartsMeter.Animate(hearts, heartsFill, runtime.Tweens());
    }

    /// <summary>Bound to the power-up buttons (0 hint, 1 elimination, 2 extra time); only while a round is played.</summary>
    public void UsePowerUp(int key)
    {
        if (phase != Phase.Playing) return;
        if (powerUpsManager == null)
        {
            Log.Error("SinglePlayerGameplayManager: no power-ups on this screen.");
            return;
        }
        powerUpsManager.UsePowerUp(key);
    }

    /// <summary>Shows the player's count of each power-up.</summary>
    public void UpdatePowerUps()
    {
        if (powerUpsManager != null)
        {
            powerUpsManager.UpdatePowerUps();
            return;
        }
        var player = PlayerDataManager.Instance;
        for (var k = 0; k < textPowerUps.Length; k++)
        {
            if (textPowerUps[k] is { } label) label.text = string.Format("{0}", player?.GetPowerUp(k) ?? 0);
        }
    }

    // ---- Tutorial ----------------------------------------------------------------------------------

    private bool TutorialSeen => runtime.prefs.GetInt(Consts.PLayerPrefs_TutorialSinglePlayer, 0) != 0;

    private void PrepareTutorial()
    {
        tutorialPictures.Clear();
        if (TutorialSeen || fakeTutorialTargets.Length == 0 || Tutorial() == null) return;
        var range = Math.Min(FakeTargetChoices, fakeTutorialTargets.Length);
        for (var step = 0; step < 2; step++)
        {
            var k = GameRandom.Shared.Next(0, range);
            tutorialPictures.Add(k);
            tutorialManager!.AddTarget(step, fakeTutorialTargets[k]);
        }
        tutorialManager!.Cache();
    }

    // The stand-in targets lie over the first tiles of the first tab, and the tutorial says "tap this picture":
    // a right answer is swapped into each of those places (the board has just been shuffled anyway).
    private void PutRightAnswersUnderTutorialTargets()
    {
        if (tutorialPictures.Count == 0) return;
        // Plain loops: this runs in the frame the first board shows, where each generic query compiled costs.
        var list = choices[0];
        for (var t = 0; t < tutorialPictures.Count; t++)
        {
            var k = tutorialPictures[t];
            if (tutorialPictures.IndexOf(k) < t || k >= list.Count || IsValidChoice(list[k])) continue;
            var swap = -1;
            for (var i = 0; i < list.Count && swap < 0; i++)
            {
                if (!tutorialPictures.Contains(i) && IsValidChoice(list[i])) swap = i;
            }
            if (swap < 0)
            {
                Log.Warning("SinglePlayerGameplayManager: no right answer in the first tab for the tutorial to show.");
                return;
            }
            (list[k], list[swap]) = (list[swap], list[k]);
        }
    }

    // A returning player never sees the tutorial, nor a game that is left its results: neither is built for them.
    private TutorialManager? Tutorial() => tutorialManager ??= buildTutorial?.Invoke();

    private ResultsManager? Results() => resultsManager ??= buildResults?.Invoke();

    private void ShowTutorial()
    {
        showingTutorial = !TutorialSeen && Tutorial() != null;
        if (!showingTutorial) return;
        timer?.Pause(true);
        TutorialManager.OnTutorialFinished += TutorialManager_OnTutorialFinished;
        TutorialManager.OnTutorialSkipped += TutorialManager_OnTutorialSkipped;
        tutorialManager!.Show();
    }

    private void TutorialManager_OnTutorialFinished() => TutorialEnded("finished");

    private void TutorialManager_OnTutorialSkipped() => TutorialEnded("skipped");

    private void TutorialEnded(string how)
    {
        TutorialManager.OnTutorialFinished -= TutorialManager_OnTutorialFinished;
        TutorialManager.OnTutorialSkipped -= TutorialManager_OnTutorialSkipped;
        timer?.Pause(false);
        showingTutorial = false;
        runtime.prefs.SetInt(Consts.PLayerPrefs_TutorialSinglePlayer, 1);
        runtime.prefs.SaveSoon();
        Analytics.LogEvent("tutorial", "single_player", how);
    }

    // ---- End of a round ----------------------------------------------------------------------------

    private void Timer_OnTimesUp()
    {
        if (phase != Phase.Playing) return;
        if (!IsBotMode)
        {
            Stop();
            return;
        }
        phase = Phase.RoundOver;
        totalPlayTime += timer?.GetTime() ?? 0f;
        Next(false);
    }

    /// <summary>Bound to the next-letter control: ends this round now and goes on with the next one.</summary>
    public void Switch()
    {
        if (phase != Phase.Playing) return;
        phase = Phase.RoundOver;
        StopRound();
        Next(false);
    }

    /// <summary>Starts a round: counts it, clears the last board (after the first round) and shows the letter picker.</summary>
    public void Next(bool firstRound)
    {
        rounds += 1;
        if (!firstRound) tapsManagerVokar?.CLear();
        ShowLetterPicker(firstRound);
    }

    // The bot's picking and the clock stop together; the time left is saved, the time played counted.
    private void StopRound()
    {
        currentBot?.StopPicking();
        if (timer == null) return;
        // Inside the timer's grace period the time left reads slightly negative; nothing was saved then.
        savedPlayTime += Math.Max(0f, timer.Stop());
        totalPlayTime += timer.GetTime();
    }

    // ---- End of the game ---------------------------------------------------------------------------

    /// <summary>Bound to the finish control (and called when the hearts are gone or a clock round is up): ends the game now.</summary>
    public void Stop()
    {
        if (phase is Phase.Ending or Phase.Starting or Phase.Picking or Phase.Generating) return;
        phase = Phase.Ending;
        StopRound();
        ReportGameplay();
        StartRoutine(EndingGame());
    }

    private void ReportGameplay()
    {
        Analytics.LogEvent("gameplay_single_player", "used_power_ups_hints", used_power_ups_hints);
        Analytics.LogEvent("gameplay_single_player", "used_power_ups_elimination", used_power_ups_elimination);
        Analytics.LogEvent("gameplay_single_player", "used_power_ups_extra_time", used_power_ups_extra_time);
        Analytics.LogEvent("gameplay_single_player", "rounds", rounds);
        Analytics.LogEvent("gameplay_single_player", "playtime", totalPlayTime);
        Analytics.LogEvent("gameplay_single_player", "trials_used", totalTrialsUsed);
    }

    private IEnumerator EndingGame()
    {
        if (eventSystem != null) eventSystem.enabled = true;
        // Built as the board starts to hide, so the panel has started before it shows; a frame after the finish
        // control, so that frame only ends the round and starts the hiding.
        var hiding = uI != null ? StartRoutine(ScreenTransitions.Hiding(uI, color)) : null;
        if (!IsBotMode)
        {
            yield return null;
            Results();
        }
        if (hiding != null) yield return hiding;
        outOfHeartsNote?.SetActive(false);
        PlayerDataManager.Instance?.RecordGameStat(correctChoices, wrongChoices);
        var eligibleExtraCoins = EligibleExtraCoins();
        if (IsBotMode)
        {
            if (gameFinishManager != null)
            {
                gameFinishManager.Show(selectionSheetPlayer, currentBot?.selectionSheet ?? new PlayerSelectionSheet(), totalPlayTime);
                yield break;
            }
            Log.Error("SinglePlayerGameplayManager: no finish screen; back to the menu.");
        }
        else
        {
            if (Results() != null)
            {
                ShowResults(eligibleExtraCoins);
                yield break;
            }
            Log.Error("SinglePlayerGameplayManager: no results screen; back to the menu.");
        }
        runtime.scenes.Load(Consts.Scene_Menu_Main);
    }

    // The results sequence runs as this controller's routine (the panel hands it over rather than starting it).
    private void ShowResults(int eligibleExtraCoins)
    {
        resultsManager!.missedChoices = MissedAnswers();
        StartRoutine(resultsManager.Show(selectionSheetPlayer, totalPlayTime, eligibleExtraCoins));
    }

    // The last board's right answers the player did not tap, per category, in board order.
    private List<LetterChoice>[] MissedAnswers() => Enumerable.Range(0, Categories)
        .Select(c => choices[c].Where(ch => IsValidChoice(ch) && !selectionSheetPlayer.sheet[c].choices.Contains(ch)).ToList())
        .ToArray();

    /// <summary>Coins for the time saved: the configured most extra coins in proportion to the turn's length.</summary>
    public int EligibleExtraCoins()
    {
        var target = timer?.GetTargetTime() ?? turnTimeInSeconds;
        if (target <= 0f || savedPlayTime <= 0f) return 0;
        return (int)MathF.Floor(savedPlayTime * (extraCoins / target));
    }

    private void ChoicesGenerator_OnChoicesGenerationFailed()
    {
        if (phase != Phase.Generating) return;
        phase = Phase.Ending;
        if (totalPlayTime > 0f)
        {
            ReportGameplay();
            StartRoutine(EndingGame());
            return;
        }
        StartRoutine(LeavingToMenu());
    }

    // Nothing was played: the entry fee is given back, and back to the menu behind an interstitial when one
    // is ready. No game is recorded.
    private IEnumerator LeavingToMenu()
    {
        EntryFee.Refund(runtime);
        if (ScreenTransitions.Enabled) yield return new WaitForSeconds(ScreenTransitions.HalfDuration);
        FinishExit.LoadBehindInterstitial(runtime, Consts.Scene_Menu_Main);
    }
}
