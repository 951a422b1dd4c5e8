/*
 * Carries a two-player round from loading to the finish panel as a chain of phases. Starting
 * settles the opponent and the letter, the picker's and generator's events move it on to Waiting,
 * and StartGame opens Playing when both are ready or nobody needs waiting for. Picks go out
 * through roomEventHandler, while the Sync methods take in the opponent's. The first ending to
 * arrive moves phase to Ending, and nearly each method checks phase first, so late events change
 * nothing. Lost connections run beside this and only resynchronise the timer and the picks.
 */
using Vokar.Contracts;
using System.Collections;
using System.Globalization;
using System.Numerics;
using Orvandel.Localization;
using Vokar.Engine;
using Vokar.Engine.Networking;
using Vokar.Engine.Tweening;
using Vokar.Engine.UI;
using Vokar.Services;
using Vokar.Services.Rooms;
using static Quillmaren.Games.Vokar.RemoteDataManager;
using Text = Vokar.Engine.UI.Text;

namespace Quillmaren.Games.Vokar;

/// <summary>
/// Runs "Gameplay Multiplayer": one letter drawn by the master client (or by this client against a made-up
/// opponent), a board of its own per client, a ready handshake that starts both timers, every pick sent to
/// the other client, and the end by time, by either player's stop or by the opponent leaving. Scores both
/// players' picks against each other and hands them to the finish panel.
/// </summary>
public class MultiplayerGameplayManager : Component, IMultiplayerGameplay
{
    public EventSystem? eventSystem;
    public Text? textCurrentLetter;

    /// <summary>The opponent's name in the screen's header.</summary>
    public Text? textOpponentName;
    public Text? textWaitingMessage;
    public Text? textLeftMessage;
    public Text? textStoppedMessage;
    public GameObject? gameplayUI;
    public GameObject? waitingUI;
    public GameObject? opponentLeftUI;
    public GameObject? gameStoppedUI;
    public Color gameplayColor = Color.Hex("#1B1F4B");
    public Color waitingColor = Color.Hex("#1B1F4B");
    public Color opponentLeftColor = Color.Hex("#1B1F4B");
    public Color gameStoppedColor = Color.Hex("#1B1F4B");
    public RectTransform? transStop;
    public RectTransform? transWaiting;
    public TapsManagerVokar? tapsManagerVokar;
    public Timer? timer;
    public LetterPickerManager? letterPickerManager;
    public GameFinishMultiplayerManager? gameFinishManager;
    public ChoicesGenerator? choiceGenerator;
    public RoomEventHandler? roomEventHandler;
    public TutorialManager? tutorialManager;
    public RectTransform[] fakeTutorialTargets = Array.Empty<RectTransform>();
    public int pickerFilps = 3;
    /// <summary>
    /// Factor for a unique pick over a similar one: a tuned score of 10 with a factor of 2 gives 10
    /// for similar and 20 for unique picks. At 1 both score the same.
    /// </summary>
    public int uniqueChoiceScoreMultiplier = 1;

    /// <summary>The room service; the runtime's own when the screen sets none.</summary>
    public IRoomService? rooms;

    /// <summary>The notice shown while this client or the opponent reconnects, and its text.</summary>
    public GameObject? reconnectingUI;
    public Text? textReconnecting;

    /// <summary>Seconds a lost connection may take to come back to the same seat ("reconnect_seconds"; 0: no seat is kept).</summary>
    public int reconnectSeconds;

    /// <summary>
    /// Seconds in Waiting before transWaiting is scaled into view. It does not end the waiting
    /// itself.
    /// </summary>
    public int timeWaiting;
    public int timeInSeconds;
    public int scorePerSimilar;
    public int scorePerUnique;

    public Alphabet? currentAlphabet;
    public AlphabetReference? currentAlphabetReference;
    public char correctLetter;
    /// <summary>
    /// One list per category. A tile's key is a position in its category's list, so the lists must
    /// not be reordered once the board is shown.
    /// </summary>
    public List<LetterChoice>[] choices = Array.Empty<List<LetterChoice>>();
    /// <summary>
    /// The tile picked in each category, null for none; a new pick replaces the old one. The
    /// validity array beside it uses the same index, as do the opponent's two arrays.
    /// </summary>
    public ChoiceManager?[] pickedChoicesPlayer = Array.Empty<ChoiceManager?>();
    public bool[] validChoicesPlayer = Array.Empty<bool>();
    public LetterChoice?[] pickedChoicesOpponent = Array.Empty<LetterChoice?>();
    public bool[] validChoicesOpponent = Array.Empty<bool>();
    public string nameOpponent = "";
    public Sprite? avatarPlayer;
    public Sprite? avatarOpponent;
    /// <summary>
    /// Readies counted so far; the second one starts the game. They are counted in every phase,
    /// because the opponent may be ready before this client is.
    /// </summary>
    public int readyPlayers;
    /// <summary>
    /// True once the round is over or the opponent has reported its finish. It can be set while
    /// phase is still Playing, through SyncGameFinish.
    /// </summary>
    public bool gameStopped;
    /// <summary>
    /// Seconds on the service's clock in a real game, or since start-up against a made-up opponent;
    /// -1 until play starts, which keeps resume and rejoin from moving the timer too early.
    /// </summary>
    public double startTime = -1;
    public float totalPlayTime;
    /// <summary>
    /// A departure noticed before play began. StartGame then goes straight to Ending, and
    /// StartingGame shows the board briefly before the notice.
    /// </summary>
    public bool opponentleft;
    public bool fakeMatch;
    public bool isConnected;
    public bool showingTutorial;

    /// <summary>Where the game is: what a letter, a ready, a tap, a stop or a departure may do now.</summary>
    public enum Phase
    {
        Loading,
        Picking,
        Generating,
        Waiting,
        Playing,
        Ending,
        Finished,
        Leaving,
    }

    public Phase phase { get; private set; } = Phase.Loading;

    /// <summary>The made-up opponent of a faked game.</summary>
    public DummyPlayer? dummy { get; private set; }

    /// <summary>The scores handed to the finish panel (null before the finish).</summary>
    public MultiplayerScores? scores { get; private set; }

    private const int Categories = MultiplayerScores.Categories;
    private const float PickDelay = 0.5f;
    private const float ContentWait = 10f;
    private const int FakeTargetChoices = 3;
    /// <summary>
    /// The raw start reading, kept as an int because the clock wraps. Unchecked subtraction still
    /// gives the elapsed time: from 2147483000 to -2147483296 is 1000 ms, so one second.
    /// </summary>
    private int startServerMilliseconds;
    /// <summary>
    /// Remembered at the start, since the service may hold no current room after a connection loss.
    /// Null means there is no room to come back to.
    /// </summary>
    private string? roomName;
    /// <summary>
    /// True while this client tries to get its seat back. Rejoining, a refused rejoin and Finishing
    /// clear it, and the Reconnecting routine stops when it sees that.
    /// </summary>
    private bool reconnecting;

    /// <summary>The opponent lost its connection and its seat is kept.</summary>
    public bool opponentAway { get; private set; }
    private bool stopShown;
    private readonly Random randomizer = GameRandom.FromClock();

    private bool RealGame => !fakeMatch;

    protected override void Awake()
    {
        rooms ??= ServiceHub.Current?.rooms;
        // Select runs once per category, so each gets a list of its own. The generator fills these
        // same lists later.
        choices = Enumerable.Range(0, Categories).Select(_ => new List<LetterChoice>()).ToArray();
        var local = LocalizationManager.Instance?.GetLocal() ?? "en";
        currentAlphabet = SharedData.Instance?.alphabets.FirstOrDefault(a => a != null && string.Equals(a.name, local, StringComparison.OrdinalIgnoreCase));
        if (currentAlphabet != null) currentAlphabetReference = RemoteDataManager.Instance?.GetAlphabetReference(currentAlphabet.name);
        pickedChoicesPlayer = new ChoiceManager?[Categories];
        validChoicesPlayer = new bool[Categories];
        pickedChoicesOpponent = new LetterChoice?[Categories];
        validChoicesOpponent = new bool[Categories];
        foreach (var panel in new[] { gameplayUI, waitingUI, opponentLeftUI, gameStoppedUI }) panel?.SetActive(false);
        if (transStop != null) transStop.localScale = Vector3.Zero;
        if (transWaiting != null) transWaiting.localScale = Vector3.Zero;
    }

    protected override void OnEnable()
    {
        // These are static events, so every handler added here must be removed in OnDisable, or a
        // disabled game would go on reacting to the next one's letters and tiles.
        LetterPickerManager.OnLetterPick += LetterPickerManager_OnLetterPick;
        Timer.OnTimesUp += Timer_OnTimesUp;
        ChoiceManager.OnChoiceSelected += ChoiceManager_OnChoiceSelected;
        ChoicesGenerator.OnChoicesGenerationSucceeded += ChoicesGenerator_OnChoicesGenerationSucceeded;
        ChoicesGenerator.OnChoicesGenerationFailed += ChoicesGenerator_OnChoicesGenerationFailed;
    }

    protected override void OnDisable()
    {
        LetterPickerManager.OnLetterPick -= LetterPickerManager_OnLetterPick;
        Timer.OnTimesUp -= Timer_OnTimesUp;
        ChoiceManager.OnChoiceSelected -= ChoiceManager_OnChoiceSelected;
        ChoicesGenerator.OnChoicesGenerationSucceeded -= ChoicesGenerator_OnChoicesGenerationSucceeded;
        ChoicesGenerator.OnChoicesGenerationFailed -= ChoicesGenerator_OnChoicesGenerationFailed;
    }

    protected override void OnDestroy()
    {
        // Needed only when the scene goes while the tutorial shows, as TutorialEnded removes both
        // handlers otherwise. Removing a handler that is not subscribed does nothing.
        TutorialManager.OnTutorialFinished -= TutorialManager_OnTutorialFinished;
        TutorialManager.OnTutorialSkipped -= TutorialManager_OnTutorialSkipped;
    }

    protected override void Start()
    {
        timeWaiting = OnlineTuning.Int(Tuning.TimeWaiting);
        timeInSeconds = OnlineTuning.Int(Tuning.TimeMultiplayer);
        if (timeInSeconds == 0)
        {
            // A game without time would end as it starts.
            timeInSeconds = 180;
            Log.Warning($"MultiplayerGameplayManager: the game's length is 0; {timeInSeconds} s are used.");
        }
        var v = OnlineTuning.Int(Tuning.ScorePerChoiceMultiplayer);
        scorePerSimilar = v;
        scorePerUnique = v * uniqueChoiceScoreMultiplier;
        // Written by the matchmaker when the game is entered. It decides whether anything is sent
        // to a room and whose clock counts.
        fakeMatch = runtime.prefs.GetInt(Consts.PLayerPrefs_FakeMatch, 0) == 1;
        // The wait is capped at the longest time a seat may be kept, so that this client does not
        // go on trying for a seat beyond that limit.
        reconnectSeconds = Math.Min(OnlineTuning.Int(Tuning.ReconnectSeconds), RoomProtocol.MaxSeatSeconds);
        reconnectingUI?.SetActive(false);
        StartRoutine(Starting());
    }

    private IEnumerator Starting()
    {
        // Opened straight after start-up, the content listeners may still be attaching.
        var remote = RemoteDataManager.Instance;
        if (currentAlphabet != null && currentAlphabetReference == null && remote != null)
        {
            var waited = 0f;
            // Waits frame by frame for at most ContentWait, ten seconds. The lookup afterwards is
            // made even if the time ran out, and the check below deals with a missing result.
            while (!remote.IsReady() && waited < ContentWait)
            {
                yield return null;
                waited += time.deltaTime;
            }
            currentAlphabetReference = remote.GetAlphabetReference(currentAlphabet.name);
        }
        // The letter draw and the board generation below rely on all three: an alphabet, its
        // content and at least one letter to index.
        if (currentAlphabet == null || currentAlphabetReference == null || currentAlphabet.letters.Length == 0)
        {
            Log.Error("MultiplayerGameplayManager: no alphabet or content for the current language; back to the menu.");
            Quit();
            yield break;
        }
        var letters = currentAlphabet.letters.Length;
        if (fakeMatch)
        {
            var dummies = SharedData.Instance?.dummyPlayers ?? Array.Empty<DummyPlayer>();
            var key = runtime.prefs.GetInt(Consts.PLayerPrefs_DummyPlayerKey, 0);
            // A stored index outside the list falls back to the first made-up player, and an empty
            // list to null, which gives the general opponent label as the name.
            dummy = key >= 0 && key < dummies.Length ? dummies[key] : dummies.FirstOrDefault();
            nameOpponent = dummy?.title ?? GameTexts.Get("label_opponent");
            avatarOpponent = AvatarLoading.Dummy(dummy);
            ShowLetterPicker(randomizer.Next(0, letters));
        }
        else
        {
            // In a room only the master draws, and the letter comes back through ShowLetterPicker;
            // the other client stays in Loading until then. Two draws would give the players
            // different letters.
            var room = rooms?.currentRoom;
            roomName = room?.name;
            var me = rooms?.localPlayer;
            var other = room?.players.FirstOrDefault(p => !p.isLocal);
            if (other != null)
            {
                var nick = RoomNickName.Parse(other.nickName);
                nameOpponent = nick.name;
                // The picture is only stored, for Finishing to hand over; if the load has not
                // answered by then, the finish panel gets none for the opponent.
                AvatarLoading.Load(this, nick.avatar, sprite => avatarOpponent = sprite);
            }
            else nameOpponent = GameTexts.Get("label_opponent");
            if (room == null)
            {
                // Nobody can send the letter to a client outside any room: it draws its own and meets an empty seat.
                Log.Warning("MultiplayerGameplayManager: not in a room at the start of an online game; the opponent counts as gone.");
                opponentleft = true;
                ShowLetterPicker(randomizer.Next(0, letters));
            }
            else if (me is { isMaster: true }) roomEventHandler?.PickLetter(randomizer.Next(0, letters));
        }
        if (textOpponentName != null) GameTexts.SetDataText(textOpponentName, nameOpponent);
        AvatarLoading.Load(this, PlayerDataManager.Instance?.GetAvatar(), sprite => avatarPlayer = sprite);
    }

    // ---- Letter and board ---------------------------------------------------------------------------

    public void ShowLetterPicker(int letter)
    {
        // Only the first letter is taken, as accepting it leaves Loading. A repeated or late
        // letter cannot restart the board.
        if (phase != Phase.Loading || currentAlphabet == null) return;
        if (letter < 0 || letter >= currentAlphabet.letters.Length)
        {
            Log.Warning($"MultiplayerGameplayManager: letter index {letter} is outside the alphabet {currentAlphabet.name}; the first letter is used.");
            letter = 0;
        }
        // Must be set before the picker is shown or skipped, because
        // LetterPickerManager_OnLetterPick accepts a letter only in Picking.
        phase = Phase.Picking;
        if (letterPickerManager == null) LetterPickerManager_OnLetterPick(letter);
        else letterPickerManager.ShowFlipper(currentAlphabet, letter, pickerFilps);
    }

    private void LetterPickerManager_OnLetterPick(int letter)
    {
        if (phase != Phase.Picking) return;
        phase = Phase.Generating;
        // The clamp keeps a letter index from the picker's event inside the alphabet: with 26
        // letters, 30 becomes 25.
        correctLetter = currentAlphabet!.letters[Math.Clamp(letter, 0, currentAlphabet.letters.Length - 1)];
        StartRoutine(Generating(letter));
    }

    private IEnumerator Generating(int letter)
    {
        yield return new WaitForSeconds(PickDelay);
        foreach (var list in choices) list.Clear();
        letterPickerManager?.Hide();
        if (choiceGenerator == null)
        {
            Log.Error("MultiplayerGameplayManager: no board generator; back to the menu.");
            Quit();
            yield break;
        }
        // The result comes through the generator's static events, not a return value: success
        // shuffles the lists and starts Waiting, failure quits. Both are heeded only while phase
        // is Generating.
        choiceGenerator.Generate(letter, currentAlphabet!, currentAlphabetReference!, choices);
        PrepareTutorial();
    }

    private void ChoicesGenerator_OnChoicesGenerationSucceeded()
    {
        if (phase != Phase.Generating) return;
        // Shuffled before the tiles are shown, while no key points into the lists yet. The order
        // may differ between the clients, since picks travel as records and not as positions.
        foreach (var list in choices) list.Shuffle2();
        if (textCurrentLetter != null) textCurrentLetter.text = correctLetter.ToString();
        StartRoutine(Waiting());
    }

    private void ChoicesGenerator_OnChoicesGenerationFailed()
    {
        if (phase != Phase.Generating) return;
        Quit();
    }

    /// <summary>Shows the waiting panel and sends this client's ready (or starts at once against a dummy or an empty seat).</summary>
    public void Ready()
    {
        // Accepted only before Waiting has begun, so that a second call does not send a second
        // ready for this client.
        if (phase == Phase.Generating) StartRoutine(Waiting());
    }

    private IEnumerator Waiting()
    {
        phase = Phase.Waiting;
        if (textWaitingMessage != null)
        {
            textWaitingMessage.text = string.Format("{0}\n{1}\n{2}", GameTexts.Get("multiplayer_waiting_prefix"), nameOpponent,
                GameTexts.Get("multiplayer_waiting_suffix"));
        }
        if (waitingUI != null)
        {
            if (ScreenTransitions.Enabled) yield return new WaitForSeconds(ScreenTransitions.HalfDuration);
            yield return ScreenTransitions.Showing(waitingUI, waitingColor);
        }
        yield return new WaitForSeconds(1f);
        // A missing room counts as 0 players, so both an empty seat and a lost room mean that no
        // ready will come.
        if (RealGame && (rooms?.currentRoom?.playerCount ?? 0) < 2) opponentleft = true;
        if (opponentleft || fakeMatch) StartGame();
        else roomEventHandler?.SetPlayerReady();

        var elapsed = 0f;
        var wait = new WaitForSeconds(0.25f);
        // Looks every quarter of a second: a timeWaiting of 10 gives at most 40 rounds. The start
        // itself comes from SyncPlayerReady; this loop only decides when the waiting control
        // appears.
        while (phase == Phase.Waiting && readyPlayers < 2 && elapsed < timeWaiting)
        {
            yield return wait;
            elapsed += 0.25f;
        }
        if (phase == Phase.Waiting && transWaiting != null) transWaiting.TweenScale(1f, 0.5f).SetEase(Ease.OutBack);
    }

    public void SyncPlayerReady()
    {
        readyPlayers += 1;
        // Exactly 2, so a further ready has no effect, and only in Waiting, so a board that is
        // still being made is not started.
        if (readyPlayers == 2 && phase == Phase.Waiting) StartGame();
    }

    private void StartGame()
    {
        if (phase != Phase.Waiting) return;
        // With the opponent gone the phase skips Playing, which keeps tiles, the stop control and
        // the timer from counting during the second the board is shown.
        phase = opponentleft ? Phase.Ending : Phase.Playing;
        StartRoutine(StartingGame());
    }

    private IEnumerator StartingGame()
    {
        timer?.ResetTime(timeInSeconds);
        if (waitingUI != null) StartRoutine(ScreenTransitions.Hiding(waitingUI, waitingColor));
        if (gameplayUI != null)
        {
            if (ScreenTransitions.Enabled) yield return new WaitForSeconds(ScreenTransitions.HalfDuration);
            StartRoutine(ScreenTransitions.Showing(gameplayUI, gameplayColor));
        }
        tapsManagerVokar?.Show(choices, correctLetter);
        if (opponentleft)
        {
            yield return new WaitForSeconds(1f);
            ShowTutorial();
            yield return OpponentLeaving();
            yield break;
        }
        if (RealGame && rooms != null)
        {
            // Each client takes its own reading, after its transition. Resume and rejoin subtract
            // it from a new reading, so the timer is set by the clock and not by the frames this
            // client ran.
            startServerMilliseconds = rooms.serverTimestamp;
            startTime = startServerMilliseconds / 1000.0;
        }
        else
        {
            startTime = time.realtimeSinceStartup;
            // Stored as a UTC date because the fake game has no service clock; the time spent in
            // the background is later measured against it.
            runtime.prefs.SetString(Consts.PLayerPrefs_FakeMatchTimeStamp, DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture));
            runtime.prefs.SaveSoon();
        }
        // Reset again right before the start, so the clock begins at the full length after the
        // transition.
        timer?.ResetTime(timeInSeconds);
        timer?.Begin();
        if (fakeMatch) StartRoutine(DummyPicking());
        ShowTutorial();
    }

    // ---- Picks --------------------------------------------------------------------------------------

    /// <summary>True when the choice's letter is the game's letter.</summary>
    public bool IsValidChoice(LetterChoice? choice) => choice != null && choice.letter == correctLetter;

    private void ChoiceManager_OnChoiceSelected(ChoiceManager tile)
    {
        if (phase != Phase.Playing || tile == null) return;
        var c = (int)tile.category;
        // Tiles whose category or key does not fit the current lists are ignored; the lookup below
        // would fail on them.
        if (c < 0 || c >= Categories || tile.key < 0 || tile.key >= choices[c].Count) return;
        var previous = pickedChoicesPlayer[c];
        // Takes the mark off the category's earlier tile, but not when the same tile is tapped
        // again.
        if (previous != null && previous != tile) previous.UnHighlightPicked();
        pickedChoicesPlayer[c] = tile;
        var choice = choices[c][tile.key];
        validChoicesPlayer[c] = IsValidChoice(choice);
        tile.HighlightPicked();
        // Sends the record and its validity rather than the key, because the opponent's board has
        // its own order.
        if (RealGame) roomEventHandler?.SyncPickedChoice(c, validChoicesPlayer[c], choice.categoryRecord);
        // The stop control appears once every category has a pick, right or wrong. A changed pick
        // never empties a category, so it need not be hidden again.
        if (!stopShown && pickedChoicesPlayer.All(p => p != null))
        {
            stopShown = true;
            transStop?.TweenScale(1f, 0.5f).SetEase(Ease.OutBack);
        }
    }

    public void SyncOpponentPickedChoice(int category, bool isValid, CategoryRecord categoryRecord)
    {
        // Also accepted before Playing, as the opponent's start may come a little earlier. After
        // the end picks are refused, so the scores no longer change.
        if (category < 0 || category >= Categories || phase is Phase.Ending or Phase.Finished or Phase.Leaving) return;
        // The game's letter is filled in even for a wrong pick, so IsValidChoice would accept this
        // object. The opponent's validity has to be read from validChoicesOpponent.
        var choice = new LetterChoice { letter = correctLetter, categoryRecord = categoryRecord ?? new CategoryRecord() };
        // Only the finish panel shows the picture; it may still be on its way then.
        if (!string.IsNullOrEmpty(choice.categoryRecord.url)) _ = new ImageDownloadHandler(choice, this, true);
        pickedChoicesOpponent[category] = choice;
        validChoicesOpponent[category] = isValid;
    }

    /// <summary>Shows or hides the stop control at once.</summary>
    public void ShowStop(bool show)
    {
        if (transStop != null) transStop.localScale = show ? Vector3.One : Vector3.Zero;
    }

    // The made-up opponent picks at random moments until its pick of each category it tries is right.
    private IEnumerator DummyPicking()
    {
        var sum = choices.Sum(l => l.Count);
        var largest = choices.Max(l => l.Count);
        // Bounds of the pause between two picks, in whole seconds by integer division. With 180 s,
        // 60 choices in all and 12 in the largest category, the pause lies between 3 and 15 s. An
        // empty board gives 0.
        var shortest = sum == 0 ? 0 : timeInSeconds / sum;
        var longest = largest == 0 ? 0 : timeInSeconds / largest;
        while (!gameStopped && phase == Phase.Playing)
        {
            var c = randomizer.Next(0, Categories);
            // A category already answered rightly is left alone, and so is an empty one, but the
            // turn still costs its pause. Wrong picks may be replaced later.
            if (!validChoicesOpponent[c] && choices[c].Count > 0)
            {
                var choice = choices[c][randomizer.Next(0, choices[c].Count)];
                SyncOpponentPickedChoice(c, IsValidChoice(choice), choice.categoryRecord);
            }
            // A random share of the span is added to the shortest pause: 3 and 15 with a draw of
            // 0.5 give 9 s.
            yield return new WaitForSeconds(shortest + (float)randomizer.NextDouble() * Math.Max(0, longest - shortest));
            if (gameStopped || phase != Phase.Playing) yield break;
            yield return CheckingConnection();
            // Without a connection the made-up opponent leaves like a real one, so a fake game
            // ends offline the way a real game would.
            if (!isConnected)
            {
                OpponentLeft();
                yield break;
            }
        }
    }

    private IEnumerator CheckingConnection()
    {
        var url = ServiceHub.Current?.settings.internetCheckUrl;
        if (string.IsNullOrEmpty(url))
        {
            // Without an address to ask, the connection counts as present, so that a missing
            // setting does not end the game.
            isConnected = true;
            yield break;
        }
        var request = DownloadService.For(runtime).Get(url, this);
        yield return request;
        isConnected = request.result is { success: true };
    }

    // ---- Endings ------------------------------------------------------------------------------------

    private void Timer_OnTimesUp()
    {
        if (phase != Phase.Playing) return;
        // Set before anything else, so a stop or a departure arriving now finds the round already
        // ending and cannot start a second ending.
        phase = Phase.Ending;
        totalPlayTime += timer?.GetTime() ?? 0f;
        gameStopped = true;
        if (RealGame) roomEventHandler?.SetGameFinish();
        StartRoutine(Finishing());
    }

    /// <summary>The player's stop (true) or the opponent's (false, from its event).</summary>
    public void Stop(bool byLocalPlayer)
    {
        if (phase != Phase.Playing) return;
        phase = Phase.Ending;
        gameStopped = true;
        StopTimer();
        if (byLocalPlayer)
        {
            // Only a local stop is passed on. Sending one that came from the opponent would echo
            // it back.
            if (RealGame) roomEventHandler?.StopGame();
            StartRoutine(Finishing());
            return;
        }
        StartRoutine(StoppedByOpponent());
    }

    /// <summary>Stops the clock and adds its time to the time played.</summary>
    public void StopTimer()
    {
        if (timer == null) return;
        timer.Stop();
        // Adds to the total, so it must run once per ending. Stop and OpponentLeft see to that by
        // leaving Playing before they call it.
        totalPlayTime += timer.GetTime();
    }

    /// <summary>
    /// Only marks the round as over; this client still finishes by its own timer. Meanwhile a
    /// departure is ignored, so an opponent who has finished and left does not turn the result into
    /// a walkover.
    /// </summary>
    public void SyncGameFinish() => gameStopped = true;

    public void OpponentLeft()
    {
        // After the finish the departure concerns only the finish panel, where the two could still
        // have played again.
        if (phase == Phase.Finished)
        {
            gameFinishManager?.OpponentLeft();
            return;
        }
        if (gameStopped || phase is Phase.Ending or Phase.Leaving) return;
        // Before play starts the departure is only noted, for Waiting and StartGame to read; there
        // is no clock to stop and no pick to score yet.
        if (phase != Phase.Playing)
        {
            opponentleft = true;
            return;
        }
        phase = Phase.Ending;
        gameStopped = true;
        StopTimer();
        StartRoutine(OpponentLeaving());
    }

    private IEnumerator StoppedByOpponent()
    {
        if (eventSystem != null) eventSystem.enabled = true;
        HideTutorial();
        if (textStoppedMessage != null)
        {
            textStoppedMessage.text = string.Format("{0}\n{1}\n{2}", GameTexts.Get("multiplayer_opponent_stopped_prefix"), nameOpponent,
                GameTexts.Get("multiplayer_opponent_stopped_suffix"));
        }
        yield return ShowingNotice(gameStoppedUI, gameStoppedColor);
        yield return Finishing();
    }

    private IEnumerator OpponentLeaving()
    {
        // Set here too, so that the routine does not depend on which caller started it:
        // OpponentLeft during play, or StartingGame with an empty seat.
        phase = Phase.Ending;
        gameStopped = true;
        HideReconnecting();
        HideTutorial();
        if (textLeftMessage != null)
        {
            textLeftMessage.text = string.Format("{0}\n{1}\n{2}", GameTexts.Get("multiplayer_opponent_left_prefix"), nameOpponent,
                GameTexts.Get("multiplayer_opponent_left_suffix"));
        }
        yield return ShowingNotice(opponentLeftUI, opponentLeftColor);
        // Anything picked is worth a result: the opponent's picks are wiped first, so they reach
        // the scoring as null and not valid. Without a single pick the finish panel is skipped and
        // the menu loads.
        if (pickedChoicesPlayer.Any(p => p != null))
        {
            for (var i = 0; i < Categories; i++)
            {
                pickedChoicesOpponent[i] = null;
                validChoicesOpponent[i] = false;
            }
            yield return Finishing();
            yield break;
        }
        // Set before the room is left, so that callbacks caused by leaving find a phase that
        // ignores them.
        phase = Phase.Leaving;
        LeaveRoom();
        FinishExit.LoadBehindInterstitial(runtime, Consts.Scene_Menu_Main);
    }

    // A notice over the board for a second: in from the gameplay panel, then out again.
    private IEnumerator ShowingNotice(GameObject? notice, Color color)
    {
        if (gameplayUI != null) yield return ScreenTransitions.Hiding(gameplayUI, gameplayColor);
        // Without a notice the board is hidden all the same, and the caller goes on at once.
        if (notice == null) yield break;
        yield return ScreenTransitions.Showing(notice, color);
        yield return new WaitForSeconds(1f);
        yield return ScreenTransitions.Hiding(notice, color);
        if (ScreenTransitions.Enabled) yield return new WaitForSeconds(ScreenTransitions.HalfDuration);
    }

    private IEnumerator Finishing()
    {
        if (eventSystem != null) eventSystem.enabled = true;
        // Ends a Reconnecting routine that is still trying; otherwise it could go on connecting
        // behind the finish panel.
        reconnecting = false;
        HideReconnecting();
        // A real game keeps its room while the finish panel shows, so that the two players can play again.
        if (!RealGame || gameFinishManager == null) LeaveRoom();
        HideTutorial();
        // After a notice the board is already hidden, so its transition runs only for a time-up or
        // the player's own stop.
        if (gameplayUI != null && gameplayUI.activeSelf) yield return ScreenTransitions.Hiding(gameplayUI, gameplayColor);
        var player = new LetterChoice?[Categories];
        for (var i = 0; i < Categories; i++)
        {
            var tile = pickedChoicesPlayer[i];
            // Turns each tile into the choice behind it. A category without a tile, or with a key
            // outside its list, is handed over as null.
            player[i] = tile != null && tile.key >= 0 && tile.key < choices[i].Count ? choices[i][tile.key] : null;
        }
        scores = MultiplayerScores.Compute(player, validChoicesPlayer, pickedChoicesOpponent, validChoicesOpponent, scorePerSimilar, scorePerUnique);
        PlayerDataManager.Instance?.RecordGameStat(scores.correct, scores.wrong);
        // Set after the scores exist, and from here on OpponentLeft passes a departure to the
        // finish panel.
        phase = Phase.Finished;
        if (gameFinishManager == null)
        {
            Log.Error("MultiplayerGameplayManager: no finish panel; back to the menu.");
            FinishExit.LoadBehindInterstitial(runtime, Consts.Scene_Menu_Main);
            yield break;
        }
        // Null tells the panel that there is no room to play again in; it is set before Show so
        // that the panel has it when it opens.
        gameFinishManager.rooms = RealGame ? rooms : null;
        // The arrays are cloned so that later changes here do not reach the panel. The choices
        // inside are the same objects, so a picture that arrives late can still turn up in them.
        gameFinishManager.Show(player, (bool[])validChoicesPlayer.Clone(), scores.player, scores.playerTotal,
            (LetterChoice?[])pickedChoicesOpponent.Clone(), (bool[])validChoicesOpponent.Clone(), scores.opponent, scores.opponentTotal,
            totalPlayTime, nameOpponent, avatarPlayer != null || avatarOpponent != null ? new[] { avatarPlayer, avatarOpponent } : null);
    }

    /// <summary>Leaves the room and goes back to the menu (behind an interstitial when one is ready).</summary>
    public void Quit()
    {
        // Leaving is final: a second call would leave the room and load the menu twice.
        if (phase == Phase.Leaving) return;
        phase = Phase.Leaving;
        gameStopped = true;
        timer?.Stop();
        StartRoutine(Quitting());
    }

    private IEnumerator Quitting()
    {
        LeaveRoom();
        if (ScreenTransitions.Enabled) yield return new WaitForSeconds(ScreenTransitions.HalfDuration);
        FinishExit.LoadBehindInterstitial(runtime, Consts.Scene_Menu_Main);
    }

    private void LeaveRoom()
    {
        // The handler, where there is one, does the leaving; the direct call covers a screen
        // without it and only asks when there is a room to leave.
        if (roomEventHandler != null) roomEventHandler.LeaveRoom();
        else if (rooms is { isConnectedAndReady: true, inRoom: true }) rooms.LeaveRoom();
    }

    // ---- Lost connections ----------------------------------------------------------------------------

    public void ConnectionLost()
    {
        // Trying makes sense only in a real game with a kept seat and a known room, while waiting
        // or playing. The reconnecting check keeps a second loss from starting a second routine.
        if (!RealGame || reconnectSeconds <= 0 || roomName == null || reconnecting || phase is not (Phase.Waiting or Phase.Playing)) return;
        reconnecting = true;
        ShowReconnecting(GameTexts.Get("multiplayer_reconnecting"));
        StartRoutine(Reconnecting());
    }

    // A try a second; the seat is kept on the service for reconnectSeconds, after which the game goes on alone.
    private IEnumerator Reconnecting()
    {
        var waited = 0f;
        var wait = new WaitForSeconds(1f);
        // At most one try a second, so 20 seconds allow 20. Connect is called only while the
        // service is disconnected; once it is ready, ConnectionReady asks for the old room.
        while (reconnecting && waited < reconnectSeconds)
        {
            yield return wait;
            waited += 1f;
            if (reconnecting && rooms is { isConnected: false } && PlayerDataManager.Instance is { } player) RoomProtocol.Connect(rooms, player);
        }
        // Cleared from outside, by a rejoin, a refusal or the finish, each of which has already
        // hidden the notice.
        if (!reconnecting) yield break;
        reconnecting = false;
        HideReconnecting();
        Log.Warning("MultiplayerGameplayManager: the connection did not come back in time; the game goes on by this client's own timer.");
    }

    public void ConnectionReady()
    {
        if (reconnecting && roomName != null) rooms?.JoinRoom(roomName);
    }

    public void RoomRejoined()
    {
        if (!reconnecting) return;
        reconnecting = false;
        HideReconnecting();
        // Back on the room's clock, and the opponent hears every pick again (those made meanwhile were lost).
        if (phase == Phase.Playing && startTime >= 0 && timer != null && rooms != null)
        {
            // Sets the timer to the time since the start reading, including the seconds spent
            // offline: readings of 10000 and 55500 give 45.5 s.
            timer.SyncElapsedTime(unchecked(rooms.serverTimestamp - startServerMilliseconds) / 1000f);
        }
        ResendPicks();
    }

    public void RejoinFailed()
    {
        if (!reconnecting) return;
        reconnecting = false;
        HideReconnecting();
        Log.Warning("MultiplayerGameplayManager: the seat in the room is gone; the game goes on by this client's own timer.");
    }

    public void OpponentAway(bool away)
    {
        // Once the round is ending, a kept seat no longer matters, and the notice must not cover
        // the result.
        if (phase is Phase.Ending or Phase.Finished or Phase.Leaving) return;
        opponentAway = away;
        if (away)
        {
            // Without the name, which the opponent's card above shows already: a long one broke across the small card.
            ShowReconnecting(GameTexts.Get("multiplayer_reconnecting_opponent"));
            return;
        }
        HideReconnecting();
        // The returning client has missed the picks made while it was away, so they are all sent
        // again.
        ResendPicks();
    }

    /// <summary>
    /// Sends the current pick of each category. The receiver stores picks by category, so one it
    /// already has is replaced by the same pick and nothing counts double.
    /// </summary>
    private void ResendPicks()
    {
        if (!RealGame || roomEventHandler == null) return;
        for (var c = 0; c < Categories; c++)
        {
            var tile = pickedChoicesPlayer[c];
            if (tile == null || tile.key < 0 || tile.key >= choices[c].Count) continue;
            roomEventHandler.SyncPickedChoice(c, validChoicesPlayer[c], choices[c][tile.key].categoryRecord);
        }
    }

    private void ShowReconnecting(string text)
    {
        if (textReconnecting != null) GameTexts.SetDataText(textReconnecting, text);
        reconnectingUI?.SetActive(true);
    }

    private void HideReconnecting() => reconnectingUI?.SetActive(false);

    // ---- Pause ---------------------------------------------------------------------------------------

    protected override void OnApplicationPause(bool paused)
    {
        // Works on the return from the background, when paused is false, and only for a running
        // round, since the timer may have stood still meanwhile.
        if (paused || phase != Phase.Playing || gameStopped || startTime < 0 || timer == null) return;
        if (RealGame && rooms != null)
        {
            // The service's clock wraps around; the difference of two readings does not.
            var elapsed = unchecked(rooms.serverTimestamp - startServerMilliseconds) / 1000f;
            timer.SyncElapsedTime(elapsed);
            return;
        }
        var stamp = runtime.prefs.GetString(Consts.PLayerPrefs_FakeMatchTimeStamp, "");
        // The round-trip style keeps the stored time as UTC. Started 30 s before a pause of 20 s,
        // the timer is set to 50 s; a stamp that cannot be read leaves it unchanged.
        if (DateTime.TryParse(stamp, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var started))
        {
            timer.SyncElapsedTime((float)(DateTime.UtcNow - started.ToUniversalTime()).TotalSeconds);
        }
    }

    // ---- Tutorial ------------------------------------------------------------------------------------

    private bool TutorialSeen => runtime.prefs.GetInt(Consts.PLayerPrefs_TutorialMultiplayer, 0) != 0;

    private void PrepareTutorial()
    {
        if (TutorialSeen || tutorialManager == null || fakeTutorialTargets.Length == 0) return;
        // Limits the draw to the first three targets, or fewer if there are fewer: five give
        // positions 0 to 2, two give 0 and 1. Both steps draw separately and may get the same
        // target.
        var range = Math.Min(FakeTargetChoices, fakeTutorialTargets.Length);
        tutorialManager.AddTarget(0, fakeTutorialTargets[GameRandom.Shared.Next(0, range)]);
        tutorialManager.AddTarget(1, fakeTutorialTargets[GameRandom.Shared.Next(0, range)]);
        tutorialManager.Cache();
    }

    private void ShowTutorial()
    {
        if (TutorialSeen || tutorialManager == null || showingTutorial) return;
        // The clock stands while the tutorial shows, and TutorialEnded lets it go on. The handlers
        // are added before Show, so that an early end is not missed.
        timer?.Pause(true);
        showingTutorial = true;
        TutorialManager.OnTutorialFinished += TutorialManager_OnTutorialFinished;
        TutorialManager.OnTutorialSkipped += TutorialManager_OnTutorialSkipped;
        tutorialManager.Show();
    }

    private void HideTutorial()
    {
        if (!showingTutorial) return;
        // Only asks the tutorial to hide. The pause, the flag and the handlers are put back in
        // TutorialEnded, which runs on its finished or skipped event.
        tutorialManager?.Hide();
    }

    private void TutorialManager_OnTutorialFinished() => TutorialEnded("finished");

    private void TutorialManager_OnTutorialSkipped() => TutorialEnded("skipped");

    private void TutorialEnded(string how)
    {
        // Both handlers go, whichever event came, so the next tutorial is not answered by this
        // game.
        TutorialManager.OnTutorialFinished -= TutorialManager_OnTutorialFinished;
        TutorialManager.OnTutorialSkipped -= TutorialManager_OnTutorialSkipped;
        timer?.Pause(false);
        showingTutorial = false;
        // Skipping counts as seen just as finishing does, so the tutorial is not offered again in
        // later games.
        runtime.prefs.SetInt(Consts.PLayerPrefs_TutorialMultiplayer, 1);
        runtime.prefs.SaveSoon();
        Analytics.LogEvent("tutorial", "multiplayer", how);
    }
}
