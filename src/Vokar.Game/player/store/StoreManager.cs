using System.Collections;
using System.Globalization;
using System.Numerics;
using Orvandel.AdManagement;
using Orvandel.Localization;
using Vokar.Engine;
using Vokar.Engine.Tweening;
using Vokar.Engine.UI;

namespace Quillmaren.Games.Vokar;

/// <summary>
/// The store, a scene loaded on top of the current screen: page 0 sells the power-ups for coins, page 1
/// gives coins for a rewarded video. Paid coins fly to the balance and land one effect at a time. The screen
/// that opened the store goes on when <see cref="OnClose"/> is raised.
/// </summary>
public class StoreManager : Component
{
    public delegate void Close();

    /// <summary>Raised when the store has closed, just before its scene unloads.</summary>
    public static event Close? OnClose { add => onClose.Add(value); remove => onClose.Remove(value); }
    private static readonly RuntimeEvent<Close> onClose = new();

    /// <summary>The store's root canvas object. Our renderer draws a scene loaded on top over the one below, so it needs no camera.</summary>
    public GameObject? canvas;
    public AlertManager? alertManager;
    public GameObject? uI;
    public Color color = Color.Hex("#1B1F4B");
    public GameObject[] taps = Array.Empty<GameObject>();
    public GameObject[] labels = Array.Empty<GameObject>();
    public GameObject[] stores = Array.Empty<GameObject>();
    public string[] storeNames = { "powerups", "coins" };
    public string[] powerUpNames = { "hint", "elimination", "extra_time" };
    public RectTransform[] iconPowerUps = Array.Empty<RectTransform>();
    public Text? textPlayerCoins;
    public int rewardPerVideoAd = 10;
    public int[] powerUpPrice = { 10, 100, 50 };
    public int[] powerUpAmount = { 1, 1, 1 };
    public float rewardEffectDuartion = 1f;
    public CoinEffectManager[] coinEffects = Array.Empty<CoinEffectManager>();
    public RectTransform? targetCoinEffect;
    public int currentStore;

    /// <summary>Coins of started payouts that have not landed yet; paid at once if the store goes away first.</summary>
    public int pendingCoins { get; private set; }

    /// <summary>True from the first close on.</summary>
    public bool isClosing { get; private set; }

    protected override void OnEnable() => PlayerDataManager.OnCoinsUpdate += PlayerDataManager_OnCoinsUpdate;

    protected override void OnDisable() => PlayerDataManager.OnCoinsUpdate -= PlayerDataManager_OnCoinsUpdate;

    protected override void Start()
    {
        Switch(StoredPage());
        ShowCoins(PlayerDataManager.Instance?.GetCoins() ?? 0);
        if (targetCoinEffect != null)
        {
            foreach (var effect in coinEffects) effect?.SetPosition(targetCoinEffect.position);
        }
        if (uI != null) StartRoutine(ScreenTransitions.Showing(uI, color));
    }

    protected override void OnDestroy()
    {
        RemoveAlertSubscriptions();
        RemoveVideoSubscriptions();
        // Coins in flight were earned; a store closed before they land must not lose them.
        if (pendingCoins != 0)
        {
            PlayerDataManager.Instance?.AddCoins(pendingCoins);
            pendingCoins = 0;
        }
    }

    /// <summary>Shows one page: its label and contents on, its tab hidden; the other pages the other way round.</summary>
    public void Switch(int page)
    {
        currentStore = page;
        for (var i = 0; i < taps.Length; i++) taps[i]?.SetActive(i != page);
        for (var i = 0; i < labels.Length; i++) labels[i]?.SetActive(i == page);
        for (var i = 0; i < stores.Length; i++) stores[i]?.SetActive(i == page);
        Analytics.LogEvent("store", Entry(storeNames, page), "visit");
    }

    /// <summary>Buys one power-up kind (0 hint, 1 elimination, 2 extra time) when the balance covers its price.</summary>
    public void BuyPowerUp(int kind)
    {
        if (kind < 0 || kind >= powerUpPrice.Length)
        {
            Log.Warning($"StoreManager: no power-up of kind {kind}; nothing bought.");
            return;
        }
        var player = PlayerDataManager.Instance;
        var price = powerUpPrice[kind];
        if (player == null || !player.TryPay(price))
        {
            RemoveAlertSubscriptions();
            AlertManager.OnClose += AlertManager_OnClose;
            AlertManager.OnAction += AlertManager_OnAction;
            alertManager?.Show(null, Localized("alert_no_coins_title"), Localized("alert_no_coins_subtitle"), Localized("alert_no_coins_desc"),
                Localized("alert_no_coins_action"));
            Analytics.LogEvent("store", Entry(storeNames, currentStore), string.Format("purchase_{0}_failure", Entry(powerUpNames, kind)));
            return;
        }
        player.AddPowerUp(kind, kind < powerUpAmount.Length ? powerUpAmount[kind] : 1);
        if (kind < iconPowerUps.Length && iconPowerUps[kind] is { } icon)
        {
            // A quick second purchase must not start from a half-punched icon.
            icon.KillTweens(true);
            icon.TweenPunchScale(new Vector3(-0.5f), 0.25f, 10, 1f);
            icon.TweenPunchRotation(new Vector3(0f, 0f, 360f), 0.25f, 10, 1f);
        }
        Analytics.LogEvent("store", Entry(storeNames, currentStore), string.Format("purchase_{0}_success", Entry(powerUpNames, kind)));
    }

    /// <summary>Plays a rewarded video for <see cref="rewardPerVideoAd"/> coins, or says that none is available.</summary>
    public void ShowVideoAd()
    {
        var ads = RewardedAdManager.Instance;
        if (ads != null && ads.IsRewardedVideoReady())
        {
            RemoveVideoSubscriptions();
            RewardedAdManager.OnRewardedAdRewarded += RewardedAdManager_OnRewardedAdRewarded;
            RewardedAdManager.OnRewardedAdClosed += RewardedAdManager_OnRewardedAdClosed;
            RewardedAdManager.OnRewardedAdFailedToShow += RewardedAdManager_OnRewardedAdFailedToShow;
            ads.ShowRewardedVideo();
            Analytics.LogMonetization("rewarded");
            return;
        }
        alertManager?.Show(null, Localized("alert_video_ad_unavailable_title"), Localized("alert_video_ad_unavailable_subtitle"),
            Localized("alert_video_ad_unavailable_desc"), Localized("alert_video_ad_unavailable_action"));
    }

    /// <summary>Closes the store: hides it, raises <see cref="OnClose"/> and unloads its scene.</summary>
    public void CloseClicked()
    {
        if (isClosing) return;
        isClosing = true;
        StartRoutine(Closing());
    }

    /// <summary>Pays coins with the flying-coin effects: an equal share lands with each effect, the remainder after the last.</summary>
    public void Reward(int coins)
    {
        var n = coinEffects.Length;
        var per = n == 0 ? 0 : coins / n;
        var random = runtime.random;
        var last = 0f;
        var end = targetCoinEffect?.position ?? Vector2.Zero;
        pendingCoins += coins;
        foreach (var effect in coinEffects)
        {
            var delay = 0.05f + (float)random.NextDouble() * 0.2f;
            effect?.Show(end, rewardEffectDuartion, delay);
            last = Math.Max(last, delay);
            StartRoutine(Paying(per, delay + rewardEffectDuartion));
        }
        StartRoutine(Paying(coins - per * n, last + rewardEffectDuartion));
    }

    private IEnumerator Paying(int coins, float after)
    {
        yield return new WaitForSeconds(after);
        pendingCoins -= coins;
        PlayerDataManager.Instance?.AddCoins(coins);
    }

    private IEnumerator Closing()
    {
        if (uI != null) yield return ScreenTransitions.Hiding(uI, color);
        onClose.handlers?.Invoke();
        var scene = gameObject.scene;
        if (scene != null) runtime.scenes.Unload(scene.name);
    }

    private int StoredPage()
    {
        var page = runtime.prefs.GetInt(Consts.PLayerPrefs_Store, 1);
        if (page >= 0 && page < Math.Max(stores.Length, 2)) return page;
        Log.Warning($"StoreManager: stored page {page} does not exist; the coins page opens.");
        return 1;
    }

    private void ShowCoins(int coins)
    {
        if (textPlayerCoins != null) textPlayerCoins.text = coins.ToString("N0", CultureInfo.InvariantCulture);
    }

    private void PlayerDataManager_OnCoinsUpdate(int coins) => ShowCoins(coins);

    private void AlertManager_OnClose() => RemoveAlertSubscriptions();

    private void AlertManager_OnAction()
    {
        RemoveAlertSubscriptions();
        Switch(1);
    }

    private void RemoveAlertSubscriptions()
    {
        AlertManager.OnClose -= AlertManager_OnClose;
        AlertManager.OnAction -= AlertManager_OnAction;
    }

    private void RewardedAdManager_OnRewardedAdRewarded()
    {
        RemoveVideoSubscriptions();
        Reward(rewardPerVideoAd);
    }

    private void RewardedAdManager_OnRewardedAdClosed() => RemoveVideoSubscriptions();

    private void RewardedAdManager_OnRewardedAdFailedToShow() => RemoveVideoSubscriptions();

    private void RemoveVideoSubscriptions()
    {
        RewardedAdManager.OnRewardedAdRewarded -= RewardedAdManager_OnRewardedAdRewarded;
        RewardedAdManager.OnRewardedAdClosed -= RewardedAdManager_OnRewardedAdClosed;
        RewardedAdManager.OnRewardedAdFailedToShow -= RewardedAdManager_OnRewardedAdFailedToShow;
    }

    private static string Entry(string[] names, int index) => index >= 0 && index < names.Length ? names[index] : index.ToString(CultureInfo.InvariantCulture);

    private static string Localized(string key) => LocalizationManager.Instance?.GetText(key, true) ?? key;

    /// <summary>Tells the opener the store has closed without a store scene (tests of the openers).</summary>
    internal static void RaiseOnClose() => onClose.handlers?.Invoke();
}
