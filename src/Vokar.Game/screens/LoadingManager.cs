using System.Numerics;
using Vokar.Engine;
using Vokar.Engine.Tweening;
using Vokar.Engine.UI;

namespace Quillmaren.Games.Vokar;

/// <summary>
/// The full-screen loading overlay: a bar that advances by counted steps (kept a tenth behind until the
/// last step), or an endless sliding bar when progress cannot be measured.
/// </summary>
public class LoadingManager : Component
{
    public GameObject? uI;
    public Color color = Color.Hex("#1B1F4B");
    public GameObject? panelProgress;
    public Image? imagesProgressBar;
    public GameObject? panelLoop;
    public RectTransform? transLoopBar;
    public int stepsFinished;
    public int steps;
    public Tween? loadingBarTweener;

    protected override void Awake() => uI?.SetActive(false);

    public void ShowProgress(int steps)
    {
        stepsFinished = 0;
        this.steps = steps;
        if (imagesProgressBar != null) imagesProgressBar.fillAmount = 0f;
        panelProgress?.SetActive(true);
        panelLoop?.SetActive(false);
        uI?.SetActive(true);
    }

    public void ShowLoop()
    {
        loadingBarTweener?.Kill();
        if (transLoopBar != null)
        {
            transLoopBar.anchoredPosition = new Vector2(-1350, transLoopBar.anchoredPosition.Y);
            loadingBarTweener = transLoopBar.TweenAnchorPosX(1350, 1.5f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        }
        panelProgress?.SetActive(false);
        panelLoop?.SetActive(true);
        uI?.SetActive(true);
    }

    public void StepUp() => ReportProgress(stepsFinished + 1);

    public void ReportProgress(int stepsDone)
    {
        stepsFinished = stepsDone;
        if (imagesProgressBar == null) return;
        imagesProgressBar.fillAmount = stepsFinished == steps ? 1f : Math.Clamp((float)stepsFinished / Math.Max(1, steps) - 0.1f, 0f, 1f);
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
}
