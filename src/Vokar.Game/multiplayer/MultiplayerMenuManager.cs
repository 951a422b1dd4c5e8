using Vokar.Contracts;
using System.Collections;
using Vokar.Engine;
using Text = Vokar.Engine.UI.Text;

namespace Quillmaren.Games.Vokar;

/// <summary>
/// "Menu Multiplayer": the two kinds of online game with their entry and win bonus. Checks that the coins
/// reach the entry before opening the random or the friend panel (the fee itself is paid when a match is
/// found) and offers the store when they do not; comes back when a panel or the store closes.
/// </summary>
public class MultiplayerMenuManager : Component
{
    public AlertManager? alertManager;
    public GameObject? uI;
    public Color color = Color.Hex("#1B1F4B");
    public Text? textWithRandomDesc;
    public Text? textWithFriendsDesc;
    public MatchmakerManager? matchmakerManager;
    public FriendMatchManager? friendMatchManager;

    public int entryCoinsRandom;
    public int winBonusRandom;
    public int entryCoinsFriends;
    public int winBonusFriends;

    /// <summary>True while a panel, the store or the way out is under way; the mode controls do nothing then.</summary>
    public bool isBusy { get; private set; }

    private AlertSubscription? alert;

    protected override void Start()
    {
        entryCoinsRandom = OnlineTuning.Int(Tuning.EntryMultiplayerRandom);
        winBonusRandom = OnlineTuning.Int(Tuning.BonusMultiplayerRandom);
        entryCoinsFriends = OnlineTuning.Int(Tuning.EntryMultiplayerFriend);
        winBonusFriends = OnlineTuning.Int(Tuning.BonusMultiplayerFriend);
        if (textWithRandomDesc != null) textWithRandomDesc.text = EntryLine(entryCoinsRandom, winBonusRandom);
        if (textWithFriendsDesc != null) textWithFriendsDesc.text = EntryLine(entryCoinsFriends, winBonusFriends);
        Show();
    }

    protected override void OnDestroy()
    {
        alert?.Cancel();
        MatchmakerManager.OnClose -= MatchmakerManager_OnClose;
        FriendMatchManager.OnClose -= FriendMatchManager_OnClose;
        runtime.scenes.sceneUnloaded -= Scenes_OnSceneUnloaded;
    }

    /// <summary>The entry and reward line of a mode; sprite 1 of the label's sheet is the coin.</summary>
    public static string EntryLine(int entry, int bonus) =>
        string.Format("{0} =  {1}  <sprite=1>     {2} =  {3}  <sprite=1>", GameTexts.Get("label_entry"), entry, GameTexts.Get("label_reward"), bonus);

    /// <summary>Shows the menu panel (also when a panel or the store closes).</summary>
    public void Show()
    {
        isBusy = false;
        if (uI != null) StartRoutine(ScreenTransitions.Showing(uI, color));
    }

    public void PlayWithRandomPlayer()
    {
        if (isBusy) return;
        if (HasCoins(entryCoinsRandom))
        {
            isBusy = true;
            StartRoutine(OpeningRandom());
        }
        else ShowNoCoins(entryCoinsRandom, "alert_no_coins_desc_entry_1_random");
    }

    public void PlayWithFriend()
    {
        if (isBusy) return;
        if (HasCoins(entryCoinsFriends))
        {
            isBusy = true;
            StartRoutine(OpeningFriend());
        }
        else ShowNoCoins(entryCoinsFriends, "alert_no_coins_desc_entry_1_friend");
    }

    /// <summary>Back to the main menu.</summary>
    public void Close()
    {
        if (isBusy) return;
        isBusy = true;
        StartRoutine(uI != null ? ScreenTransitions.Leaving(uI, color, Consts.Scene_Menu_Main) : LoadingMenu());
    }

    private IEnumerator LoadingMenu()
    {
        runtime.scenes.Load(Consts.Scene_Menu_Main);
        yield break;
    }

    private static bool HasCoins(int entry) => (PlayerDataManager.Instance?.GetCoins() ?? 0) >= entry;

    private IEnumerator OpeningRandom()
    {
        if (uI != null) yield return ScreenTransitions.Hiding(uI, color);
        MatchmakerManager.OnClose += MatchmakerManager_OnClose;
        matchmakerManager?.Show();
    }

    private IEnumerator OpeningFriend()
    {
        if (uI != null) yield return ScreenTransitions.Hiding(uI, color);
        FriendMatchManager.OnClose += FriendMatchManager_OnClose;
        friendMatchManager?.Show();
    }

    private void MatchmakerManager_OnClose()
    {
        MatchmakerManager.OnClose -= MatchmakerManager_OnClose;
        Show();
    }

    private void FriendMatchManager_OnClose()
    {
        FriendMatchManager.OnClose -= FriendMatchManager_OnClose;
        Show();
    }

    private void ShowNoCoins(int entry, string descKey)
    {
        alert?.Cancel();
        alert = AlertSubscription.Once(null, NoCoins_OnAction);
        alertManager?.Show(null, GameTexts.Get("alert_no_coins_title"), GameTexts.Get("alert_no_coins_subtitle"),
            string.Format("{0} {1} {2}", GameTexts.Get("alert_no_coins_desc_entry_0"), entry, GameTexts.Get(descKey)),
            GameTexts.Get("alert_no_coins_action"));
    }

    private void NoCoins_OnAction()
    {
        if (!runtime.scenes.IsRegistered(Consts.Scene_Store)) return;
        isBusy = true;
        runtime.prefs.SetInt(Consts.PLayerPrefs_Store, 1);
        runtime.prefs.SaveSoon();
        StartRoutine(OpeningStore());
    }

    private IEnumerator OpeningStore()
    {
        if (uI != null) yield return ScreenTransitions.Hiding(uI, color);
        runtime.scenes.sceneUnloaded += Scenes_OnSceneUnloaded;
        runtime.scenes.LoadAdditive(Consts.Scene_Store);
    }

    private void Scenes_OnSceneUnloaded(Scene scene)
    {
        if (scene.name != Consts.Scene_Store) return;
        runtime.scenes.sceneUnloaded -= Scenes_OnSceneUnloaded;
        Show();
    }
}
