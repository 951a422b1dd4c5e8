using System.Globalization;
using Quillmaren.Games.Vokar;
using Vokar.Engine;
using Vokar.Engine.UI;
using Vokar.Services.Ads;

namespace Orvandel.AdManagement;

/// <summary>
/// The drawn house ads, kept across scene loads above every screen: the banner strip at the screen edge, the
/// full-screen interstitial whose close button works only after <see cref="interstitialCloseDelay"/>, and the
/// rewarded video with a visible countdown whose close reports the reward only when the countdown ran out.
/// Times are real (unscaled) time, so a paused game does not hold an ad up.
/// </summary>
public class HouseAdOverlay : Component
{
    public float interstitialCloseDelay = 5f;
    public float rewardedSeconds = 15f;
    public float promoSeconds = 5f;

    public GameObject? bannerRoot;
    public Text? bannerHeadline;
    public GameObject? bannerTestBadge;
    public GameObject? interstitialRoot;
    public Button? interstitialCloseButton;
    public Text? interstitialCloseLabel;
    public GameObject? interstitialTestBadge;
    public GameObject? rewardedRoot;
    public Text? rewardedCountdown;
    public Image? rewardedProgress;
    public Text? rewardedStatus;
    public Button? rewardedCloseButton;
    public GameObject? rewardedTestBadge;
    public RectTransform[] motion = Array.Empty<RectTransform>();
    public string[] promoKeys = { "ad_promo_language", "ad_promo_friend", "ad_promo_powerups" };

    private Action? interstitialClosed;
    private Action<bool>? rewardedFinished;
    private float promoTime;
    private int promo;

    /// <summary>Seconds until the interstitial can be closed (0 once it can).</summary>
    public float interstitialLeft { get; private set; }

    /// <summary>Seconds of the rewarded video still to run (0 once the reward is earned).</summary>
    public float rewardedLeft { get; private set; }

    public bool isBannerShown => bannerRoot is { activeSelf: true };
    public bool isInterstitialShown => interstitialClosed != null;
    public bool isRewardedShown => rewardedFinished != null;

    protected override void Awake()
    {
        bannerRoot?.SetActive(false);
        interstitialRoot?.SetActive(false);
        rewardedRoot?.SetActive(false);
        interstitialCloseButton?.onClick.AddListener(InterstitialCloseClicked);
        rewardedCloseButton?.onClick.AddListener(RewardedCloseClicked);
    }

    public void ShowBanner(AdPlacement placement)
    {
        if (bannerRoot == null) return;
        var t = bannerRoot.transform;
        var top = placement.position is AdPosition.Top or AdPosition.TopLeft or AdPosition.TopRight;
        t.anchorMin = new System.Numerics.Vector2(0f, top ? 1f : 0f);
        t.anchorMax = new System.Numerics.Vector2(1f, top ? 1f : 0f);
        t.pivot = new System.Numerics.Vector2(0.5f, top ? 1f : 0f);
        t.anchoredPosition = System.Numerics.Vector2.Zero;
        bannerTestBadge?.SetActive(placement.testMode);
        promo = 0;
        promoTime = 0f;
        SetPromo();
        bannerRoot.SetActive(true);
    }

    public void HideBanner() => bannerRoot?.SetActive(false);

    public void ShowInterstitial(AdPlacement placement, Action closed)
    {
        EndFullScreen();
        interstitialClosed = closed;
        interstitialLeft = Math.Max(0f, interstitialCloseDelay);
        interstitialTestBadge?.SetActive(placement.testMode);
        UpdateInterstitial();
        interstitialRoot?.SetActive(true);
    }

    public void ShowRewarded(AdPlacement placement, Action<bool> finished)
    {
        EndFullScreen();
        rewardedFinished = finished;
        rewardedLeft = Math.Max(0f, rewardedSeconds);
        rewardedTestBadge?.SetActive(placement.testMode);
        UpdateRewarded();
        rewardedRoot?.SetActive(true);
    }

    /// <summary>The interstitial's close button: does nothing until the wait is over.</summary>
    public void InterstitialCloseClicked()
    {
        if (interstitialClosed == null || interstitialLeft > 0f) return;
        var closed = interstitialClosed;
        interstitialClosed = null;
        interstitialRoot?.SetActive(false);
        closed();
    }

    /// <summary>The rewarded video's close button: the reward counts only when the countdown has run out.</summary>
    public void RewardedCloseClicked()
    {
        if (rewardedFinished == null) return;
        var finished = rewardedFinished;
        rewardedFinished = null;
        rewardedRoot?.SetActive(false);
        finished(rewardedLeft <= 0f);
    }

    protected override void Update()
    {
        var dt = runtime.time.unscaledDeltaTime;
        if (interstitialClosed != null && interstitialLeft > 0f)
        {
            interstitialLeft = Math.Max(0f, interstitialLeft - dt);
            UpdateInterstitial();
        }
        if (rewardedFinished != null && rewardedLeft > 0f)
        {
            rewardedLeft = Math.Max(0f, rewardedLeft - dt);
            UpdateRewarded();
        }
        if (isBannerShown && promoKeys.Length > 1)
        {
            promoTime += dt;
            if (promoTime >= promoSeconds)
            {
                promoTime = 0f;
                promo = (promo + 1) % promoKeys.Length;
                SetPromo();
            }
        }
        Animate((float)runtime.time.timeSinceStart);
    }

    // A second full-screen ad replaces the first, which ends as a close (and, for a video, without reward).
    private void EndFullScreen()
    {
        var closed = interstitialClosed;
        var finished = rewardedFinished;
        interstitialClosed = null;
        rewardedFinished = null;
        interstitialRoot?.SetActive(false);
        rewardedRoot?.SetActive(false);
        closed?.Invoke();
        finished?.Invoke(false);
    }

    private void UpdateInterstitial()
    {
        var seconds = (int)Math.Ceiling(interstitialLeft);
        if (interstitialCloseLabel != null) interstitialCloseLabel.text = seconds > 0 ? seconds.ToString(CultureInfo.InvariantCulture) : "×";
        if (interstitialCloseButton != null) interstitialCloseButton.interactable = seconds <= 0;
    }

    private void UpdateRewarded()
    {
        var seconds = (int)Math.Ceiling(rewardedLeft);
        var done = rewardedLeft <= 0f;
        if (rewardedCountdown != null)
        {
            rewardedCountdown.text = done ? Art.Text("ad_reward_earned") : Format(Art.Text("ad_reward_in"), seconds);
            rewardedCountdown.color = done ? Art.Lime : Color.White;
        }
        if (rewardedProgress != null) rewardedProgress.fillAmount = rewardedSeconds > 0f ? 1f - rewardedLeft / rewardedSeconds : 1f;
        if (rewardedStatus != null) rewardedStatus.text = done ? Art.Text("ad_reward_close") : Art.Text("ad_reward_skip");
    }

    private void SetPromo()
    {
        if (bannerHeadline != null && promoKeys.Length > 0) bannerHeadline.text = Art.Text(promoKeys[promo % promoKeys.Length]);
    }

    // The promo pictures bob gently so the "video" and the strip look alive.
    private void Animate(float time)
    {
        for (var i = 0; i < motion.Length; i++)
        {
            var t = motion[i];
            if (t == null || !t.gameObject.activeInHierarchy) continue;
            var phase = time * 2.2f + i * 1.3f;
            t.localEulerAngles = new System.Numerics.Vector3(0f, 0f, MathF.Sin(phase) * 8f);
            var s = 1f + MathF.Sin(phase * 0.7f) * 0.06f;
            t.localScale = new System.Numerics.Vector3(s, s, 1f);
        }
    }

    private static string Format(string text, int value)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, text, value);
        }
        catch (FormatException)
        {
            return text + " " + value.ToString(CultureInfo.InvariantCulture);
        }
    }
}
