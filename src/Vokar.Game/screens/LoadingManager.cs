using System.Collections;
using System.Numerics;
using Vokar.Engine;
using Vokar.Engine.Tweening;
using Vokar.Engine.UI;

namespace Quillmaren.Games.Vokar;

/// <summary>
/// The full-screen loading overlay: a bar that advances by counted steps, or an endless sliding bar
/// when progress cannot be measured. The banner ad stays hidden while it is up.
/// </summary>
public class LoadingManager : Component
{
    /// <summary>Where the sliding bar starts and turns (anchored x, canvas units).</summary>
    public const float LoopTravel = 1350f;

    public const float LoopDuration = 1.5f;

    public GameObject? uI;
    public Color color = Color.Hex("#1B1F4B");
    public GameObject? panelProgress;
    public Image? imagesProgressBar;
    public GameObject? panelLoop;
    public RectTransform? transLoopBar;
    public int stepsFinished;
    public int steps;
    public Tween? loadingBarTweener;

    /// <summary>Banner ads to keep hidden while the overlay is up; none: the app's banner manager, when there is one.</summary>
    public IBannerAds? bannerAds;

    /// <summary>The transition used when <see cref="SharedData.useTransitions"/> is set; none: the scene's screen transition.</summary>
    public IOverlayTransition? transition;

    private IBannerAds? Banner => bannerAds ?? Orvandel.AdManagement.BannerAdManager.Instance;

    private Routine? visibilityRoutine;

    /// <summary>The bar's fill by the step rule, before it is clamped for drawing (below 0 or above 1 is possible).</summary>
    public float fill { get; private set; }

    protected override void Awake() => uI?.SetActive(false);

    protected override void Update()
    {
        // A banner requested while loading must never show over the overlay.
        if (uI != null && uI.activeInHierarchy) Banner?.HideBanner();
    }

    /// <summary>Shows the step-counted face with an empty bar.</summary>
    public void ShowProgress(int steps)
    {
        StopLoop();
        stepsFinished = 0;
        this.steps = steps;
        SetFill(0f);
        panelProgress?.SetActive(true);
        panelLoop?.SetActive(false);
        ShowOverlay();
    }

    /// <summary>Shows the sliding face, the bar running back and forth until the overlay hides.</summary>
    public void ShowLoop()
    {
        StopLoop();
        if (transLoopBar != null)
        {
            transLoopBar.anchoredPosition = new Vector2(-LoopTravel, transLoopBar.anchoredPosition.Y);
            loadingBarTweener = transLoopBar.TweenAnchorPosX(LoopTravel, LoopDuration)
                .SetEase(Ease.InOutSine)
                .SetLoops(-1, LoopType.Yoyo);
        }
        panelProgress?.SetActive(false);
        panelLoop?.SetActive(true);
        ShowOverlay();
    }

    public void StepUp()
    {
        stepsFinished++;
        Redraw();
    }

    public void ReportProgress(int stepsDone)
    {
        stepsFinished = stepsDone;
        Redraw();
    }

    public bool IsLoading() => stepsFinished < steps;

    public void PauseLoop(bool pause)
    {
        if (loadingBarTweener == null) return;
        if (pause) loadingBarTweener.Pause();
        else loadingBarTweener.Play();
    }

    public void Hide()
    {
        StopLoop();
        if (visibilityRoutine != null) StopRoutine(visibilityRoutine);
        visibilityRoutine = StartRoutine(Hiding());
    }

    // Full at the last step; otherwise a tenth behind the true fraction, so the bar never looks done early.
    private void Redraw()
    {
        if (stepsFinished == steps) SetFill(1f);
        else SetFill(steps == 0 ? float.PositiveInfinity : (float)stepsFinished / steps - 0.1f);
    }

    private void SetFill(float value)
    {
        fill = value;
        if (imagesProgressBar != null) imagesProgressBar.fillAmount = Mathf.Clamp01(value);
    }

    private void StopLoop()
    {
        loadingBarTweener?.Kill();
        loadingBarTweener = null;
    }

    private void ShowOverlay()
    {
        if (visibilityRoutine != null) StopRoutine(visibilityRoutine);
        visibilityRoutine = StartRoutine(Showing());
    }

    private IEnumerator Showing()
    {
        Banner?.HideBanner();
        var shared = SharedData.Instance;
        if (shared == null || !shared.useTransitions || uI == null)
        {
            uI?.SetActive(true);
            yield break;
        }
        if (transition != null)
        {
            uI.SetActive(true);
            yield return transition.TransitionIn(uI, color, shared.transitionDuration * 0.5f);
        }
        else yield return ScreenTransitions.Showing(uI, color);
    }

    private IEnumerator Hiding()
    {
        var shared = SharedData.Instance;
        if (shared != null && shared.useTransitions && uI != null && uI.activeSelf)
        {
            if (transition != null) yield return transition.TransitionOut(uI, color, shared.transitionDuration * 0.5f);
            else yield return ScreenTransitions.Hiding(uI, color);
        }
        uI?.SetActive(false);
        Banner?.ShowBanner();
        visibilityRoutine = null;
    }
}
