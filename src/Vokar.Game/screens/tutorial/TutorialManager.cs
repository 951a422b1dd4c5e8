using Orvandel.AdManagement;
using Orvandel.Localization;
using Vokar.Engine;
using Vokar.Engine.UI;

namespace Quillmaren.Games.Vokar;

/// <summary>
/// Runs a step-by-step tutorial over a gameplay screen: darkens all but the step's targets, raises the step's
/// events (bubbles, pointer, tappable targets) and advances or skips on the player's taps. It runs once per
/// scene load; the gameplay controller decides whether to show it and records that it was seen.
/// </summary>
public class TutorialManager : Component
{
    public delegate void TutorialFinished();

    public delegate void TutorialSkipped();

    /// <summary>Raised after the last step.</summary>
    public static event TutorialFinished? OnTutorialFinished { add => onTutorialFinished.Add(value); remove => onTutorialFinished.Remove(value); }
    private static readonly RuntimeEvent<TutorialFinished> onTutorialFinished = new();

    /// <summary>Raised when the player skips.</summary>
    public static event TutorialSkipped? OnTutorialSkipped { add => onTutorialSkipped.Add(value); remove => onTutorialSkipped.Remove(value); }
    private static readonly RuntimeEvent<TutorialSkipped> onTutorialSkipped = new();

    public GameObject? uI;
    public MaskManager? maskManager;
    public TutorialPointer? tutorialPointer;
    public TutorialBubble[] tutorialBubbles = Array.Empty<TutorialBubble>();
    public UIEvent preEvents = new();
    public UIEvent postEvents = new();
    public TutorialSteps? tutorialSteps;
    public int currentStep = -1;

    // Next and Skip answer only while the overlay is up, so a late tap (or a second binding) can never raise
    // the finished or skipped event twice.
    private bool showing;

    /// <summary>Whether the overlay is up.</summary>
    public bool isShowing => showing;

    protected override void Awake() => uI?.SetActive(false);

    protected override void Update()
    {
        // Banners come and go on their own schedule; none may show over the overlay.
        if (uI != null && uI.activeInHierarchy) BannerAdManager.Instance?.HideBanner();
    }

    /// <summary>Appends a target to step <paramref name="step"/>.</summary>
    public void AddTarget(int step, RectTransform? target)
    {
        if (target == null)
        {
            Log.Warning($"TutorialManager: no target given for step {step}.");
            return;
        }
        var steps = tutorialSteps?.steps;
        if (steps == null || step < 0 || step >= steps.Count)
        {
            Log.Warning($"TutorialManager: there is no step {step} to add a target to.");
            return;
        }
        steps[step].targets.Add(target);
    }

    /// <summary>Has the mask layer compute every step's picture in advance, in step order.</summary>
    public void Cache()
    {
        if (tutorialSteps == null || maskManager == null) return;
        maskManager.CacheMasks(tutorialSteps.steps.Select(s => s.targets).ToList());
    }

    /// <summary>
    /// Puts the overlay up and starts the next step. The steps run once per scene load: shown again after the
    /// last step, it hides at once and reports finished, so a waiting caller always hears back.
    /// </summary>
    public void Show()
    {
        if (showing)
        {
            Log.Warning("TutorialManager: the tutorial is already showing.");
            return;
        }
        showing = true;
        BannerAdManager.Instance?.HideBanner();
        uI?.SetActive(true);
        preEvents.Invoke();
        Next();
    }

    /// <summary>Moves on to the next step, or finishes after the last one.</summary>
    public void Next()
    {
        if (!showing) return;
        foreach (var bubble in tutorialBubbles) bubble?.Hide();
        currentStep++;
        var steps = tutorialSteps?.steps;
        if (steps != null && currentStep >= 0 && currentStep < steps.Count)
        {
            var step = steps[currentStep];
            step.events.Invoke();
            maskManager?.Mask(step.targets);
            return;
        }
        Hide();
        maskManager?.ReleaseMasks();
        onTutorialFinished.handlers?.Invoke();
    }

    /// <summary>Hides the overlay and reports that the player skipped it.</summary>
    public void Skip()
    {
        if (!showing) return;
        Hide();
        maskManager?.ReleaseMasks();
        onTutorialSkipped.handlers?.Invoke();
    }

    /// <summary>Raises the closing events, clears the mask and takes the overlay down; the banner may come back.</summary>
    public void Hide()
    {
        showing = false;
        postEvents.Invoke();
        maskManager?.Hide();
        uI?.SetActive(false);
        BannerAdManager.Instance?.ShowBanner();
    }

    /// <summary>Shows bubble <paramref name="key"/> with the current step's message.</summary>
    public void ShowBubble(int key)
    {
        var step = CurrentStep();
        if (step == null || key < 0 || key >= tutorialBubbles.Length)
        {
            Log.Warning($"TutorialManager: no bubble {key} for step {currentStep}.");
            return;
        }
        var text = LocalizationManager.Instance?.GetText(step.messageKey, true) ?? step.messageKey;
        tutorialBubbles[key].Show(text);
    }

    /// <summary>Points at target <paramref name="key"/> of the current step.</summary>
    public void PointAtTarget(int key)
    {
        var step = CurrentStep();
        if (step == null || tutorialPointer == null || key < 0 || key >= step.targets.Count)
        {
            Log.Warning($"TutorialManager: no target {key} to point at in step {currentStep}.");
            return;
        }
        tutorialPointer.PointAt(step.targets[key]);
    }

    private TutorialSteps.Step? CurrentStep()
    {
        var steps = tutorialSteps?.steps;
        return steps != null && currentStep >= 0 && currentStep < steps.Count ? steps[currentStep] : null;
    }
}
