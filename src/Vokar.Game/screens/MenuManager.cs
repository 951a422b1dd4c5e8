/*
 * Runs the main menu from static events: the handlers attached while the component is enabled
 * write the player's card and the podium, and each showing calls the card handlers directly with
 * the current values, so both paths give the same result. Start reads the fee and bonus before the
 * first showing, which prints them. The store and the top-players panel follow one pattern: a flag
 * is set, the menu hides, a closing event is subscribed, and its handler clears the flag and shows
 * the menu again. Ways that replace the scene go through LeaveTo, which accepts one request.
 */
using Orvandel.Utilities;
using System.Collections;
using System.Globalization;
using System.Numerics;
using Orvandel.Localization;
using Vokar.Contracts;
using Vokar.Engine;
using Vokar.Services.RemoteConfig;
using Vokar.Engine.Tweening;
using Vokar.Engine.UI;

namespace Quillmaren.Games.Vokar;

/// <summary>
/// The main menu: the player's card, the podium of the leaderboard's best three, the single-player entry
/// with its fee and win bonus, and the ways to the other screens.
/// </summary>
public class MenuManager : ScreenController
{
    public TopPlayersManager? topPlayersManager;
    public TopThreeManager? topThreeManager;
    public AlertManager? alertManager;
    public GameObject? topThreePanel;
    public GameObject? loadingPanel;
    public RectTransform? loadingBarTrans;
    public GameObject? maskPlayerAvatar;
    public Image? imagePlayerAvatar;

    /// <summary>Brings the player's avatar in from the cache or the network.</summary>
    public AvatarLoader? avatarLoader;
    public Image? imagePlayerFlag;
    public GameObject[] masksTopThreeAvatar = Array.Empty<GameObject>();
    public Image[] imagesTopThreeAvatar = Array.Empty<Image>();
    public Text[] textsTopThreeName = Array.Empty<Text>();
    public Text[] textsTopThreeScore = Array.Empty<Text>();
    public List<Text> textsPlayerCoins = new();
    public List<Text> textsPlayerName = new();
    public Text? textPlayerScore;
    public Text? textSinglePlayerDesc;

    /// <summary>Controls that lead to a scene, switched on only once that scene exists in the build.</summary>
    public List<KeyValuePair<Selectable, string>> sceneControls = new();

    public int entryCoinsSingle;
    public int winBonusSingle;
    /// <summary>
    /// True until the first podium update is handled; meanwhile each showing of the menu runs the
    /// loading bar and ShowTopPlayer refuses to open.
    /// </summary>
    public bool isLoadingTopThree = true;
    public Tween? loadingBarTweener;

    /// <summary>
    /// Set when opening is requested, before the hiding transition begins, and cleared when the
    /// store's scene unloads; it blocks a second opening in between.
    /// </summary>
    private bool inStore;
    private bool inTopPlayers;

    protected override void OnEnable()
    {
        // These events are static and can outlive the component, so each subscription here needs
        // its counterpart in OnDisable, or a disabled menu would go on writing to its texts.
        PlayerDataManager.OnNameUpdate += PlayerDataManager_OnNameUpdate;
        PlayerDataManager.OnCoinsUpdate += PlayerDataManager_OnCoinsUpdate;
        PlayerDataManager.OnScoreUpdate += PlayerDataManager_OnScoreUpdate;
        PlayerDataManager.OnAvatarUpdate += PlayerDataManager_OnAvatarUpdate;
        PlayerDataManager.OnNationalityUpdate += PlayerDataManager_OnNationalityUpdate;
        TopThreeManager.OnTopThreeUpdate += TopThreeManager_OnTopThreeUpdate;
        LocalizationManager.OnLocalizaionChanged += LocalizationManager_OnLocalizaionChanged;
    }

    protected override void OnDisable()
    {
        PlayerDataManager.OnNameUpdate -= PlayerDataManager_OnNameUpdate;
        PlayerDataManager.OnCoinsUpdate -= PlayerDataManager_OnCoinsUpdate;
        PlayerDataManager.OnScoreUpdate -= PlayerDataManager_OnScoreUpdate;
        PlayerDataManager.OnAvatarUpdate -= PlayerDataManager_OnAvatarUpdate;
        PlayerDataManager.OnNationalityUpdate -= PlayerDataManager_OnNationalityUpdate;
        TopThreeManager.OnTopThreeUpdate -= TopThreeManager_OnTopThreeUpdate;
        TopPlayersManager.OnClose -= TopPlayersManager_OnClose;
        LocalizationManager.OnLocalizaionChanged -= LocalizationManager_OnLocalizaionChanged;
        runtime.scenes.sceneUnloaded -= Scenes_OnSceneUnloaded;
    }

    /// <summary>
    /// The base Start is not called, because ShowingMenu already runs the showing transition;
    /// calling both would run it twice.
    /// </summary>
    protected override void Start()
    {
        var config = global::Vokar.Services.ServiceHub.Current?.remoteConfig;
        entryCoinsSingle = config.ReadInt(Tuning.EntrySingle);
        winBonusSingle = config.ReadInt(Tuning.BonusSingle);
        foreach (var (control, scene) in sceneControls) control.interactable = runtime.scenes.IsRegistered(scene);
        StartRoutine(ShowingMenu());
    }

    /// <summary>Refreshes and shows the menu.</summary>
    public void ShowMenu() => StartRoutine(ShowingMenu());

    private IEnumerator ShowingMenu()
    {
        var player = PlayerDataManager.Instance;
        if (player != null)
        {
            // The update handlers are called by hand because values set before OnEnable, or while
            // the menu was disabled, raised no event here.
            PlayerDataManager_OnNameUpdate(player.GetName());
            PlayerDataManager_OnCoinsUpdate(player.GetCoins());
            PlayerDataManager_OnScoreUpdate(player.GetScore());
            PlayerDataManager_OnNationalityUpdate(player.GetCountryCode());
            PlayerDataManager_OnAvatarUpdate(player.GetAvatar());
        }
        RefreshSinglePlayerDesc();
        yield return Showing();
        // Asked after the transition, not before: the podium may have arrived during the wait, and
        // starting the bar then would put the loading panel back over a finished podium.
        if (!isLoadingTopThree) yield break;
        // Returning from the store while the podium still loads comes through here again, so the
        // earlier endless tween is stopped before a new one moves the same bar.
        loadingBarTweener?.Kill();
        if (loadingBarTrans != null)
        {
            loadingBarTrans.anchoredPosition = new Vector2(-1350f, loadingBarTrans.anchoredPosition.Y);
            loadingBarTweener = loadingBarTrans.TweenAnchorPosX(1350f, 1.5f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        }
        topThreePanel?.SetActive(false);
        loadingPanel?.SetActive(true);
    }

    private void RefreshSinglePlayerDesc()
    {
        if (textSinglePlayerDesc == null) return;
        textSinglePlayerDesc.text = string.Format("{0} =  {1}  <sprite=1>     {2} =  {3}  <sprite=1>",
            GameTexts.Get("label_entry"), entryCoinsSingle, GameTexts.Get("label_reward"), winBonusSingle);
    }

    /// <summary>Pays the entry and starts a single-player game, or explains that the coins do not reach.</summary>
    public void SinglePlayer()
    {
        var player = PlayerDataManager.Instance;
        // Leaving is checked before paying: LeaveTo would ignore a second press, but the entry
        // would have been charged again by then.
        if (isLeaving || player == null) return;
        if (player.TryPayEntry(entryCoinsSingle, winBonusSingle))
        {
            LeaveTo(Consts.Scene_Gameplay_Single_Player);
            return;
        }
        if (alertManager == null) return;
        // Subscribed before the alert shows; only the action has a handler, which opens the store,
        // and closing the alert has none.
        AlertSubscription.Once(null, AlertManager_OnAction);
        alertManager.Show(null,
            GameTexts.Get("alert_no_coins_title"),
            GameTexts.Get("alert_no_coins_subtitle"),
            string.Format("{0} {1} {2}", GameTexts.Get("alert_no_coins_desc_entry_0"), entryCoinsSingle,
                GameTexts.Get("alert_no_coins_desc_entry_1_single")),
            GameTexts.Get("alert_no_coins_action"));
    }

    private void AlertManager_OnAction() => ShowStore();

    public void Multiplayer() => LeaveTo(Consts.Scene_Menu_Multiplayer);

    public void Settings() => LeaveTo(Consts.Scene_Settings);

    public void ShowPlayerProfile() => LeaveTo(Consts.Scene_Player_Profile);

    /// <summary>Opens the store on top of the menu; the menu comes back when the store's scene unloads.</summary>
    public void ShowStore()
    {
        // An unregistered store scene is refused before anything changes; otherwise the menu would
        // hide and wait for an unload that never comes.
        if (inStore || isLeaving || !runtime.scenes.IsRegistered(Consts.Scene_Store)) return;
        inStore = true;
        runtime.prefs.SetInt(Consts.PLayerPrefs_Store, 1);
        runtime.prefs.Save();
        StartRoutine(OpeningStore());
    }

    private IEnumerator OpeningStore()
    {
        yield return Hiding();
        runtime.scenes.sceneUnloaded += Scenes_OnSceneUnloaded;
        runtime.scenes.LoadAdditive(Consts.Scene_Store);
    }

    private void Scenes_OnSceneUnloaded(Scene scene)
    {
        if (scene.name != Consts.Scene_Store) return;
        runtime.scenes.sceneUnloaded -= Scenes_OnSceneUnloaded;
        inStore = false;
        ShowMenu();
    }

    public void ShowLeaderboards() => SocialManager.Instance?.ShowLeaderboards();

    /// <summary>Opens the content test screen on an alphabet.</summary>
    public void ShowTests(string alphabet)
    {
        runtime.prefs.SetString(Consts.OtherPreferenceKeys.AlphabetTest, alphabet);
        runtime.prefs.Save();
        LeaveTo(Consts.Scene_Tests);
    }

    private void PlayerDataManager_OnNameUpdate(string name)
    {
        foreach (var t in textsPlayerName) GameTexts.SetDataText(t, name);
    }

    private void PlayerDataManager_OnCoinsUpdate(int coins)
    {
        // Coins are written without grouping, unlike the scores: 12500 stays 12500 here, while
        // FormatScore gives 12,500.
        foreach (var t in textsPlayerCoins) t.text = coins.ToString(CultureInfo.InvariantCulture);
    }

    private void PlayerDataManager_OnScoreUpdate(long score)
    {
        if (textPlayerScore != null) textPlayerScore.text = FormatScore(GameTexts.Get("label_score"), score);
    }

    /// <summary>The card's score line: the label in lime, then the score with grouped thousands.</summary>
    public static string FormatScore(string label, long score) =>
        string.Format(CultureInfo.InvariantCulture, "<color=#CFFB66>{0}:</color>  {1}", label, score.ToString("N0", CultureInfo.InvariantCulture));

    private void PlayerDataManager_OnNationalityUpdate(string code)
    {
        var flag = SharedData.Instance?.flagDataBase?.GetFlag(code);
        // A code without a flag leaves the picture already shown, and the image is enabled only
        // once there is a flag to show.
        if (imagePlayerFlag == null || flag == null) return;
        imagePlayerFlag.sprite = flag;
        imagePlayerFlag.enabled = true;
    }

    // From the image cache, else downloaded (and cached); a failed load keeps the avatar shown.
    private void PlayerDataManager_OnAvatarUpdate(string url)
    {
        if (string.IsNullOrEmpty(url) || imagePlayerAvatar == null) return;
        // A repeated address is skipped while its load runs or once the image has a sprite; with
        // neither, as after a failed first load, it is loaded again.
        if (url == avatarLoader?.url && (avatarLoader.isLoading || imagePlayerAvatar.sprite != null)) return;
        avatarLoader ??= new AvatarLoader(this);
        avatarLoader.Load(url, sprite =>
        {
            imagePlayerAvatar.sprite = sprite;
            imagePlayerAvatar.color = Color.White;
            maskPlayerAvatar?.SetActive(true);
        });
    }

    private void TopThreeManager_OnTopThreeUpdate()
    {
        if (topThreeManager == null) return;
        for (var i = 0; i < 3; i++)
        {
            // The loop reads places 0 to 2 of avatars and topThreeRecords, so each must hold three
            // entries, while the interface arrays may be shorter.
            var avatar = topThreeManager.avatars[i];
            if (i < imagesTopThreeAvatar.Length && avatar != null) imagesTopThreeAvatar[i].sprite = avatar;
            if (i < masksTopThreeAvatar.Length) masksTopThreeAvatar[i].SetActive(avatar != null);
            var record = topThreeManager.topThreeRecords[i];
            if (i < textsTopThreeName.Length) GameTexts.SetDataText(textsTopThreeName[i], record.playerName);
            if (i < textsTopThreeScore.Length) textsTopThreeScore[i].text = record.score.ToString("N0", CultureInfo.InvariantCulture);
        }
        loadingBarTweener?.Kill();
        loadingBarTweener = null;
        topThreePanel?.SetActive(true);
        loadingPanel?.SetActive(false);
        // Nothing in this class sets it back to true, so later showings leave the podium up and
        // skip the bar.
        isLoadingTopThree = false;
    }

    /// <summary>Hides the menu and opens the top-players panel on a page (0 = the best player); the menu comes back when it closes.</summary>
    public void ShowTopPlayer(int rank)
    {
        if (inTopPlayers || inStore || isLeaving || topPlayersManager == null || isLoadingTopThree) return;
        inTopPlayers = true;
        StartRoutine(OpeningTopPlayers(rank));
    }

    private IEnumerator OpeningTopPlayers(int rank)
    {
        yield return Hiding();
        // Subscribed before the panel shows, so that a close right after it is not missed; the
        // null check in ShowTopPlayer covers the use below.
        TopPlayersManager.OnClose += TopPlayersManager_OnClose;
        topPlayersManager!.Show(rank);
    }

    private void TopPlayersManager_OnClose()
    {
        // Removed on each close, since every opening subscribes anew; a leftover handler would
        // show the menu twice at the next close.
        TopPlayersManager.OnClose -= TopPlayersManager_OnClose;
        inTopPlayers = false;
        ShowMenu();
    }

    private void LocalizationManager_OnLocalizaionChanged(string local)
    {
        // The single-player line and the score line carry translated labels, so both are rebuilt
        // here; names and coins do not change with the language.
        RefreshSinglePlayerDesc();
        if (PlayerDataManager.Instance is { } player) PlayerDataManager_OnScoreUpdate(player.GetScore());
        Analytics.LogEvent("preferences", "language", local);
    }

    /// <summary>
    /// The bar's tween repeats without end and would otherwise outlive the objects it moves.
    /// </summary>
    protected override void OnDestroy() => loadingBarTweener?.Kill();
}
