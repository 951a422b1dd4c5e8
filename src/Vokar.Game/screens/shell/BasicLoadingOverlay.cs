/*
 * Drives one overlay root, uI, that carries two faces: a bar filled by counted steps and a bar
 * moved by an endless tween. ShowProgress or ShowLoop picks the face by switching the two panels,
 * then ReportProgress or PauseLoop acts on it until Hide. The step counters and the tween are
 * separate state, so IsLoading depends on the counters alone.
 */
using System.Numerics;
using Vokar.Engine;
using Vokar.Engine.Tweening;
using Vokar.Engine.UI;

namespace Quillmaren.Games.Vokar;

/// <summary>
/// A plain loading overlay for screens built before the shared overlay lands: a bar that stays a tenth
/// behind the true fraction until the last step, or a bar sliding back and forth.
/// </summary>
public class BasicLoadingOverlay : Component, ILoadingOverlay
{
    public GameObject? uI;
    public GameObject? panelProgress;
    public Image? imagesProgressBar;
    public GameObject? panelLoop;
    public RectTransform? transLoopBar;
    public int stepsFinished;
    public int steps;

    private Tween? loadingBarTweener;

    protected override void Awake() => uI?.SetActive(false);

    public void ShowProgress(int count)
    {
        stepsFinished = 0;
        steps = count;
        if (imagesProgressBar != null) imagesProgressBar.fillAmount = 0f;
        panelProgress?.SetActive(true);
        panelLoop?.SetActive(false);
        uI?.SetActive(true);
    }

    public void ShowLoop()
    {
        // An earlier tween is ended first, otherwise two would move the same bar.
        loadingBarTweener?.Kill();
        loadingBarTweener = null;
        if (transLoopBar != null)
        {
            transLoopBar.anchoredPosition = new Vector2(-1350f, transLoopBar.anchoredPosition.Y);
            loadingBarTweener = transLoopBar.TweenAnchorPosX(1350f, 1.5f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        }
        panelProgress?.SetActive(false);
        panelLoop?.SetActive(true);
        uI?.SetActive(true);
    }

    public void ReportProgress(int stepsDone)
    {
        stepsFinished = stepsDone;
        if (imagesProgressBar == null) return;
        // With 10 steps, 5 done fills 0.4; 1 of 20 gives -0.05, which the clamp raises to 0.
        // Equality is tested first, so 0 of 0 fills the bar without dividing.
        var fill = stepsFinished == steps ? 1f : (float)stepsFinished / steps - 0.1f;
        imagesProgressBar.fillAmount = Math.Clamp(fill, 0f, 1f);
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
        loadingBarTweener?.Kill();
        loadingBarTweener = null;
        uI?.SetActive(false);
    }

    /// <summary>
    /// The loop count of -1 has no end, so the tween must be stopped with its owner.
    /// </summary>
    protected override void OnDestroy() => loadingBarTweener?.Kill();
}
