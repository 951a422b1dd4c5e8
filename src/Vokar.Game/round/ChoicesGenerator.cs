using System.Collections;
using Vokar.Contracts;
using Vokar.Engine;
using Vokar.Services.RemoteConfig;
using Vokar.Services;
using static Quillmaren.Games.Vokar.RemoteDataManager;

namespace Quillmaren.Games.Vokar;

/// <summary>
/// Builds the board of a round: per category the items of the round's letter, then items of other letters,
/// each with its picture on the device before the board is shown. Drives the loading bar (half of it by
/// time, half by loaded pictures), asks through the connection-error alert whether to retry a picture that
/// cannot be loaded, and ends with one of two class-wide events.
/// </summary>
public class ChoicesGenerator : Component
{
    public delegate void ChoicesGenerationSucceeded();

    public delegate void ChoicesGenerationFailed();

    /// <summary>Every list is filled and every choice has its picture.</summary>
    public static event ChoicesGenerationSucceeded? OnChoicesGenerationSucceeded { add => onChoicesGenerationSucceeded.Add(value); remove => onChoicesGenerationSucceeded.Remove(value); }
    private static readonly RuntimeEvent<ChoicesGenerationSucceeded> onChoicesGenerationSucceeded = new();

    /// <summary>The player gave up after a loading failure.</summary>
    public static event ChoicesGenerationFailed? OnChoicesGenerationFailed { add => onChoicesGenerationFailed.Add(value); remove => onChoicesGenerationFailed.Remove(value); }
    private static readonly RuntimeEvent<ChoicesGenerationFailed> onChoicesGenerationFailed = new();

    public LoadingManager? loadingManager;
    public AlertManager? alertManager;
    public Enums.LoadingType loadingType = Enums.LoadingType.Parallel;
    public int loadingPeriod = 30;
    public bool useRandomizer;
    public int correctChoicesPerCategory = 3;
    public int choicesPerCategory = 15;
    public int choicesPerLetter = 3;
    public float generationStartTime;
    public int choicesToLoad;
    public int processedFakeSteps;
    public bool loadingFailure;
    public bool retryConfirmed;
    public bool retryCanceled;
    public bool generatingChoicesFailure;
    public List<ImageDownloadHandler> downloadHandlers = new();

    /// <summary>Why the board cannot be built from its pictures (a picture that is not one, a board too large), or null.</summary>
    public string? badPictureError;

    /// <summary>Most memory a board's pictures may take together, in bytes of pixels.</summary>
    public long maxBoardPictureBytes = 96L * 1024 * 1024;
    public int correctLetterIndex;
    public Alphabet? alphabet;
    public AlphabetReference? alphabetReference;
    public List<LetterChoice>[] choices = Array.Empty<List<LetterChoice>>();
    public Random randomizer = GameRandom.FromClock();
    public bool progressing;

    private const int Categories = 5;
    private Routine? fakeProgress;
    private Routine? progressReporter;

    protected override void Awake() => randomizer = GameRandom.FromClock();

    protected override void Start()
    {
        var config = ServiceHub.Current?.remoteConfig;
        if (config == null) return;
        loadingType = (Enums.LoadingType)config.ReadInt(Tuning.LoadingType);
        loadingPeriod = config.ReadInt(Tuning.LoadingPeriod);
        useRandomizer = config.ReadSwitch(Tuning.UseRandomizer);
        correctChoicesPerCategory = config.ReadInt(Tuning.CorrectChoicesPerCategory);
        choicesPerCategory = config.ReadInt(Tuning.ChoicesPerCategory);
        choicesPerLetter = config.ReadInt(Tuning.ChoicesPerLetter);
        if (!IsKnownLoadingType(loadingType))
        {
            Log.Warning($"ChoicesGenerator: loading type {(int)loadingType} is neither sequential nor parallel; pictures load one by one.");
        }
    }

    /// <summary>Starts filling the caller's five empty lists for the letter at <paramref name="correctLetterIndex"/>; returns at once.</summary>
    public void Generate(int correctLetterIndex, Alphabet alphabet, AlphabetReference alphabetReference, List<LetterChoice>[] choices)
    {
        this.correctLetterIndex = correctLetterIndex;
        this.alphabet = alphabet;
        this.alphabetReference = alphabetReference;
        this.choices = choices;
        StartRoutine(Generating());
    }

    public static void AddOnChoicesGenerationSucceeded(ChoicesGenerationSucceeded handler) => OnChoicesGenerationSucceeded += handler;
    public static void RemoveOnChoicesGenerationSucceeded(ChoicesGenerationSucceeded handler) => OnChoicesGenerationSucceeded -= handler;
    public static void AddOnChoicesGenerationFailed(ChoicesGenerationFailed handler) => OnChoicesGenerationFailed += handler;
    public static void RemoveOnChoicesGenerationFailed(ChoicesGenerationFailed handler) => OnChoicesGenerationFailed -= handler;

    /// <summary>Parallel loading: every download starts as its choice is drawn. Anything else loads one picture at a time.</summary>
    private bool IsParallel => loadingType == Enums.LoadingType.Parallel;

    private static bool IsKnownLoadingType(Enums.LoadingType type) => type is Enums.LoadingType.Sequential or Enums.LoadingType.Parallel;

    private IEnumerator Generating()
    {
        progressing = true;
        var shared = SharedData.Instance;
        var useTransitions = shared != null && shared.useTransitions;
        var half = (shared?.transitionDuration ?? 1f) * 0.5f;
        if (useTransitions) yield return new WaitForSeconds(half);

        generationStartTime = time.timeSinceStart;
        generatingChoicesFailure = false;
        badPictureError = null;
        downloadHandlers.Clear();
        var drawnLetters = new List<int>();
        var draws = new int[Categories];
        var targets = new int[Categories];
        for (var c = 0; c < Categories; c++)
        {
            draws[c] = useRandomizer ? randomizer.Next(1, correctChoicesPerCategory + 1) : correctChoicesPerCategory;
            targets[c] = useRandomizer
                ? randomizer.Next(correctChoicesPerCategory + 1, Math.Max(correctChoicesPerCategory, choicesPerCategory) + 1)
                : choicesPerCategory;
        }
        choicesToLoad = targets.Sum();

        loadingManager?.ShowProgress(2 * choicesToLoad);
        if (useTransitions) yield return new WaitForSeconds(half);
        StopRoutine(fakeProgress);
        StopRoutine(progressReporter);
        fakeProgress = StartRoutine(FakeProgressing());
        progressReporter = StartRoutine(ReportingProgress());

        var letters = alphabet?.letters ?? Array.Empty<char>();
        yield return DrawingLetter(correctLetterIndex, draws);
        if (generatingChoicesFailure)
        {
            Ending(false);
            yield break;
        }
        drawnLetters.Add(correctLetterIndex);

        var free = new int[Categories];
        int freeSlots;
        do
        {
            for (var c = 0; c < Categories; c++)
            {
                free[c] = targets[c] - choices[c].Count;
                draws[c] = Math.Min(useRandomizer ? randomizer.Next(1, choicesPerLetter + 1) : choicesPerLetter, free[c]);
            }
            freeSlots = free.Sum();
            // An alphabet too short to hold one more letter would make the redraw below spin for ever.
            if (drawnLetters.Count >= letters.Length) break;
            int letter;
            do letter = randomizer.Next(0, letters.Length);
            while (drawnLetters.Contains(letter));
            drawnLetters.Add(letter);
            // In parallel each letter's downloads start in a frame of their own: a whole board's lookups and
            // requests in one frame would stall it.
            if (IsParallel) yield return null;
            yield return DrawingLetter(letter, draws);
            if (generatingChoicesFailure)
            {
                Ending(false);
                yield break;
            }
        }
        while (freeSlots > 0 && drawnLetters.Count < letters.Length - 1);

        if (IsParallel)
        {
            var waiting = new bool[1];
            yield return WaitingForDownloads(waiting);
            if (!waiting[0])
            {
                Ending(false);
                yield break;
            }
        }
        yield return Finishing();
        Ending(true);
    }

    /// <summary>Draws up to <paramref name="counts"/>[c] distinct items of one letter per category and loads or starts their pictures.</summary>
    private IEnumerator DrawingLetter(int letterIndex, int[] counts)
    {
        var letters = alphabet?.letters ?? Array.Empty<char>();
        if (letterIndex < 0 || letterIndex >= letters.Length)
        {
            Log.Warning($"ChoicesGenerator: letter index {letterIndex} is outside the alphabet {alphabet?.name}; it gives no items.");
            yield break;
        }
        var letter = letters[letterIndex];
        var record = alphabetReference?.GetLetterRecord(letter.ToString());
        if (record == null)
        {
            Log.Warning($"ChoicesGenerator: the letter {letter} of {alphabet?.name} has no content; it gives no items.");
            yield break;
        }
        var picked = new List<int>();
        var roundLetter = correctLetterIndex >= 0 && correctLetterIndex < letters.Length ? letters[correctLetterIndex] : '\0';
        var wrongLetter = letterIndex != correctLetterIndex;
        var eligible = new List<int>();
        for (var c = 0; c < Categories; c++)
        {
            var pool = record.GetItems((Enums.Category)c);
            // A picture a child may name with a word of the round's letter would cost a heart for an answer the
            // child has right: it is left out of this letter's wrong answers. With none marked, the draw is a
            // plain draw over the whole pool.
            eligible.Clear();
            for (var i = 0; i < pool.Length; i++)
            {
                if (!wrongLetter || pool[i]?.AlsoNamedWith(roundLetter) != true) eligible.Add(i);
            }
            var n = Math.Min(eligible.Count, counts[c]);
            picked.Clear();
            while (picked.Count < n)
            {
                var index = eligible[randomizer.Next(0, eligible.Count)];
                if (!picked.Contains(index)) picked.Add(index);
            }
            foreach (var index in picked)
            {
                var choice = new LetterChoice { letter = letter, categoryRecord = pool[index] ?? new CategoryRecord() };
                if (IsParallel)
                {
                    downloadHandlers.Add(new ImageDownloadHandler(choice, this, false));
                    choices[c].Add(choice);
                    continue;
                }
                while (true)
                {
                    retryCanceled = false;
                    loadingFailure = false;
                    retryConfirmed = false;
                    yield return LoadingPicture(choice);
                    if (!loadingFailure) break;
                    if (badPictureError != null)
                    {
                        yield return ShowingBadPictureAlert();
                        generatingChoicesFailure = true;
                        yield break;
                    }
                    yield return ShowingConnectionAlert();
                    if (retryConfirmed) continue;
                    generatingChoicesFailure = true;
                    yield break;
                }
                choices[c].Add(choice);
                if (BoardTooLarge())
                {
                    yield return ShowingBadPictureAlert();
                    generatingChoicesFailure = true;
                    yield break;
                }
            }
        }
    }

    /// <summary>One picture, cache first, else downloaded and cached; a failure sets <see cref="loadingFailure"/>.</summary>
    private IEnumerator LoadingPicture(LetterChoice choice)
    {
        var handler = new ImageDownloadHandler(choice, this, false);
        while (handler.GetState() == ImageDownloadHandler.State.Downloading) yield return null;
        if (handler.GetState() == ImageDownloadHandler.State.Failed)
        {
            Log.Warning($"ChoicesGenerator: picture of {choice.categoryRecord} could not be loaded ({handler.GetLastError()}).");
            loadingFailure = true;
            if (handler.badPicture) badPictureError = $"the picture of {choice.categoryRecord?.title} cannot be used: {handler.GetLastError()}";
        }
    }

    /// <summary>Parallel mode: waits for every download within the time budget, asking to retry on a failure or time-out.</summary>
    private IEnumerator WaitingForDownloads(bool[] succeeded)
    {
        retryConfirmed = false;
        retryCanceled = false;
        var elapsed = 0f;
        yield return WaitForEndOfFrame.Instance;
        while (true)
        {
            elapsed += time.deltaTime;
            var done = 0;
            var failed = 0;
            foreach (var handler in downloadHandlers)
            {
                var state = handler.GetState();
                if (state == ImageDownloadHandler.State.Succeeded) done++;
                else if (state == ImageDownloadHandler.State.Failed)
                {
                    if (handler.badPicture)
                    {
                        // Downloading it again gives the same bytes: the board cannot be built.
                        badPictureError ??= $"the picture of {handler.choice?.categoryRecord?.title} cannot be used: {handler.GetLastError()}";
                        continue;
                    }
                    handler.Download();
                    failed++;
                }
            }
            if (badPictureError != null || done == downloadHandlers.Count && BoardTooLarge())
            {
                yield return ShowingBadPictureAlert();
                succeeded[0] = false;
                yield break;
            }
            if (done == downloadHandlers.Count)
            {
                succeeded[0] = true;
                yield break;
            }
            if (failed == 0 && elapsed < loadingPeriod)
            {
                yield return WaitForEndOfFrame.Instance;
                continue;
            }
            yield return ShowingConnectionAlert();
            if (retryCanceled)
            {
                succeeded[0] = false;
                yield break;
            }
            retryConfirmed = false;
            retryCanceled = false;
            elapsed = 0f;
            // Downloads restarted while the alert was up may have failed again meanwhile; restart them now, so the
            // player's retry is not answered at once by the same alert.
            foreach (var handler in downloadHandlers)
            {
                if (handler.GetState() == ImageDownloadHandler.State.Failed) handler.Download();
            }
            yield return WaitForEndOfFrame.Instance;
        }
    }

    // Sets badPictureError when the board's pictures together pass the memory bound.
    private bool BoardTooLarge()
    {
        long bytes = 0;
        foreach (var list in choices)
        {
            foreach (var choice in list)
            {
                if (choice.sprite?.texture is { } t) bytes += (long)t.width * t.height * 4;
            }
        }
        if (bytes <= maxBoardPictureBytes) return false;
        badPictureError = FormattableString.Invariant($"the board's pictures take {bytes / 1048576.0:0.##} MB, more than the {maxBoardPictureBytes / 1048576.0:0.##} MB a board may use");
        return true;
    }

    /// <summary>Says the board cannot be built from its pictures; either button ends the generation.</summary>
    private IEnumerator ShowingBadPictureAlert()
    {
        Log.Error($"ChoicesGenerator: the board cannot be built: {badPictureError}.");
        retryConfirmed = false;
        retryCanceled = false;
        AlertManager.OnAction += AlertManager_OnClose;
        AlertManager.OnClose += AlertManager_OnClose;
        if (alertManager != null)
        {
            var texts = AlertTexts.Of(SharedData.Instance?.localizedTexts, AlertTexts.BadPicture);
            alertManager.Show(null, texts.title, texts.subtitle, texts.desc, texts.action);
        }
        else AlertManager_OnClose();
        while (!retryCanceled) yield return null;
        yield return new WaitForSeconds(0.25f);
    }

    private IEnumerator ShowingConnectionAlert()
    {
        AlertManager.OnAction += AlertManager_OnAction;
        AlertManager.OnClose += AlertManager_OnClose;
        if (alertManager != null)
        {
            var texts = AlertTexts.Of(SharedData.Instance?.localizedTexts, AlertTexts.ConnectionError);
            alertManager.Show(SharedData.Instance?.alertIconNoConnection, texts.title, texts.subtitle, texts.desc, texts.action);
        }
        else
        {
            // Without a panel nobody could answer: giving up is the only way the generation still ends.
            Log.Error("ChoicesGenerator: a picture could not be loaded and the screen has no alert panel; giving up.");
            AlertManager_OnClose();
        }
        while (!retryConfirmed && !retryCanceled) yield return null;
        yield return new WaitForSeconds(0.25f);
        if (retryConfirmed) yield return new WaitForSeconds(1.25f);
    }

    private void AlertManager_OnAction()
    {
        AlertManager.OnAction -= AlertManager_OnAction;
        AlertManager.OnClose -= AlertManager_OnClose;
        retryConfirmed = true;
    }

    private void AlertManager_OnClose()
    {
        AlertManager.OnAction -= AlertManager_OnAction;
        AlertManager.OnAction -= AlertManager_OnClose;
        AlertManager.OnClose -= AlertManager_OnClose;
        retryCanceled = true;
    }

    /// <summary>The time-driven half of the bar: fills in a quarter of the loading period.</summary>
    private IEnumerator FakeProgressing()
    {
        processedFakeSteps = 0;
        if (choicesToLoad <= 0) yield break;
        var step = new WaitForSeconds(loadingPeriod * 0.25f / choicesToLoad);
        while (processedFakeSteps < choicesToLoad)
        {
            yield return step;
            processedFakeSteps++;
        }
    }

    /// <summary>Each frame, fake steps plus loaded pictures go to the bar, except while the alert is up.</summary>
    private IEnumerator ReportingProgress()
    {
        while (progressing)
        {
            var loaded = CountLoaded();
            if (alertManager == null || !alertManager.IsShown()) loadingManager?.ReportProgress(processedFakeSteps + loaded);
            if (loaded >= choicesToLoad) yield break;
            yield return null;
        }
    }

    private int CountLoaded()
    {
        var loaded = 0;
        foreach (var list in choices)
        {
            foreach (var choice in list)
            {
                if (choice.sprite != null) loaded++;
            }
        }
        return loaded;
    }

    private IEnumerator Finishing()
    {
        progressing = false;
        yield return new WaitForSeconds(0.5f);
        StopRoutine(fakeProgress);
        processedFakeSteps = choicesToLoad;
        loadingManager?.ReportProgress(2 * choicesToLoad);
        yield return new WaitForSeconds(0.5f);
    }

    private void Ending(bool success)
    {
        progressing = false;
        StopRoutine(fakeProgress);
        StopRoutine(progressReporter);
        var count = 0;
        foreach (var list in choices) count += list.Count;
        Analytics.LogEvent("choices_generation", "time", time.timeSinceStart - generationStartTime);
        Analytics.LogEvent("choices_generation", "count", count);
        Analytics.LogEvent("choices_generation", "state", success ? "success" : "failure");
        loadingManager?.Hide();
        if (success) onChoicesGenerationSucceeded.handlers?.Invoke();
        else onChoicesGenerationFailed.handlers?.Invoke();
    }

    private static int Abs(long value) => (int)Math.Min(int.MaxValue, Math.Abs(value));
}
