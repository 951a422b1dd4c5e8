using System.Collections;
using Vokar.Engine;

namespace Quillmaren.Games.Vokar;

/// <summary>
/// A simulated opponent: at its own steady pace it takes one correct choice at a time from its copy of the
/// board and writes it into its selection sheet. It holds still while the turn timer is paused and stops
/// when the time is up. It never picks a wrong choice; its strength is only its pace.
/// </summary>
public class BotPlayer : Component
{
    /// <summary>Seconds between two picks.</summary>
    public int pickSpeed = 1;
    public PlayerSelectionSheet selectionSheet = new();
    public Routine? pickingRoutine;
    public Random? randomizer;
    public bool paused;

    /// <summary>Raised after every pick, with the category and the choice taken (for the bot's card on screen).</summary>
    public event Action<Enums.Category, LetterChoice>? OnPicked;

    /// <summary>Picks taken so far in the whole game.</summary>
    public int pickCount { get; private set; }

    protected override void Awake() => randomizer = GameRandom.FromClock();

    protected override void OnEnable()
    {
        Timer.OnTimerPause += Timer_OnTimerPause;
        Timer.OnTimesUp += Timer_OnTimesUp;
    }

    protected override void OnDisable()
    {
        Timer.OnTimerPause -= Timer_OnTimerPause;
        Timer.OnTimesUp -= Timer_OnTimesUp;
    }

    /// <summary>Starts picking from the given five lists (the bot's own working copies; they are consumed).</summary>
    public void Pick(List<LetterChoice>[] choices)
    {
        StopPicking();
        if (!gameObject.activeInHierarchy)
        {
            runtime.log.Error($"BotPlayer -> {name} cannot pick while inactive");
            return;
        }
        pickingRoutine = StartRoutine(Picking(choices));
    }

    public void StopPicking()
    {
        if (pickingRoutine == null) return;
        StopRoutine(pickingRoutine);
        pickingRoutine = null;
    }

    public void Timer_OnTimerPause(bool paused) => this.paused = paused;

    public void Timer_OnTimesUp() => StopPicking();

    private IEnumerator Picking(List<LetterChoice>[] choices)
    {
        var random = randomizer ??= GameRandom.FromClock();
        var wait = new WaitForSeconds(pickSpeed);
        while (true)
        {
            if (paused)
            {
                yield return WaitForEndOfFrame.Instance;
                continue;
            }
            yield return wait;
            if (choices.Length == 0) continue;
            var c = random.Next(0, choices.Length);
            var list = choices[c];
            if (list == null || list.Count == 0) continue;
            var i = random.Next(0, list.Count);
            var choice = list[i];
            selectionSheet.AddSelectedChoice((Enums.Category)c, choice);
            list.RemoveAt(i);
            pickCount++;
            OnPicked?.Invoke((Enums.Category)c, choice);
        }
    }
}
