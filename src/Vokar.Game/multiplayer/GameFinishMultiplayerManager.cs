using System.Collections;
using Orvandel.AdManagement;
using Orvandel.Utilities;
using Vokar.Engine;
using Vokar.Engine.UI;
using Vokar.Services.Rooms;
using Text = Vokar.Engine.UI.Text;

namespace Quillmaren.Games.Vokar;

/// <summary>
/// The finish panel of an online game: decides win, lose or draw from the two totals, records the result and
/// the score, shows either player's side (the switch control flips between them) and, on the way back to the
/// menu, pays the win bonus through the rewards popup. A real game's room is kept while the panel shows, so
/// the two players may play again (<see cref="RematchManager"/>); leaving for the menu leaves it.
/// </summary>
public class GameFinishMultiplayerManager : Component
{
    private const float CountSeconds = 0.5f;

    public RewardsManager? rewardsManager;
    public GameObject? uI;
    public Color color = Color.Hex("#1B1F4B");
    public Text? textTitle;
    public Text? textPlayerTitle;
    public Text? textScore;
    public Text? textTime;
    public Image? imageCurrentAvatar;
    public GameObject? maskCurrentAvatar;
    public Image? imageSwitchAvatar;
    public GameObject? maskSwitchAvatar;
    public ChoiceStatsManager[] choiceStatsPlayer = Array.Empty<ChoiceStatsManager>();
    public ChoiceStatsManager[] choiceStatsOpponent = Array.Empty<ChoiceStatsManager>();
    public RematchManager? rematchManager;

    /// <summary>The room of the finished game (set by the gameplay controller; none against a dummy).</summary>
    public IRoomService? rooms;

    public int currentStats = 1;
    public bool shouldAnimate;
    public Sprite?[]? avatars;
    public int scorePlayer;
    public int scoreOpponent;
    public string nameOpponent = "";
    public int winBonus;

    public Enums.GameState gameState { get; private set; }

    /// <summary>True from the first menu or rematch press that leaves; later presses do nothing.</summary>
    public bool isLeaving { get; private set; }

    private Routine? counting;
    private bool shown;

    protected override void Awake() => uI?.SetActive(false);

    protected override void OnDestroy() => RewardsManager.OnAction -= RewardsManager_OnAction;

    protected override void Update()
    {
        if (uI != null && uI.activeInHierarchy) BannerAdManager.Instance?.HideBanner();
    }

    public void Show(LetterChoice?[] choicesPlayer, bool[] validChoicesPlayer, int[] scoresPlayer, int scorePlayer,
        LetterChoice?[] choicesOpponent, bool[] validChoicesOpponent, int[] scoresOpponent, int scoreOpponent,
        float totalPlayTime, string nameOpponent, Sprite?[]? avatars)
    {
        if (shown) return;
        shown = true;
        this.scoreOpponent = scoreOpponent;
        this.nameOpponent = nameOpponent ?? "";
        this.avatars = avatars is { Length: >= 2 } ? avatars : null;
        this.scorePlayer = scorePlayer;
        for (var i = 0; i < 5; i++)
        {
            Row(choiceStatsPlayer, i)?.SetUp(At(choicesPlayer, i), At(validChoicesPlayer, i), At(scoresPlayer, i), false);
            Row(choiceStatsOpponent, i)?.SetUp(At(choicesOpponent, i), At(validChoicesOpponent, i), At(scoresOpponent, i), true);
        }
        string state;
        if (scoreOpponent < scorePlayer)
        {
            winBonus = Math.Max(0, runtime.prefs.GetInt(Consts.PLayerPrefs_WinBonus, 0));
            gameState = Enums.GameState.Win;
            state = "win";
        }
        else if (scoreOpponent == scorePlayer)
        {
            gameState = Enums.GameState.Draw;
            state = "draw";
        }
        else
        {
            gameState = Enums.GameState.Lose;
            state = "lose";
        }
        if (textTitle != null) textTitle.text = GameTexts.Get("game_finish_" + state);
        Analytics.LogEvent("gameplay_multiplayer", "finish_state", state);
        var player = PlayerDataManager.Instance;
        if (player != null)
        {
            player.RecordGameState(gameState);
            player.AddScore(scorePlayer);
        }
        else Log.Warning("GameFinishMultiplayerManager: no player record; the game is not recorded.");
        if (textScore != null) textScore.text = "";
        if (textTime != null) textTime.text = Utils.GetMMSSTimeFromSeconds(totalPlayTime);
        Analytics.LogEvent("gameplay_multiplayer", "player_score", scorePlayer);
        Analytics.LogEvent("gameplay_multiplayer", "playtime", totalPlayTime);
        SetAvatar(imageCurrentAvatar, maskCurrentAvatar, null);
        SetAvatar(imageSwitchAvatar, maskSwitchAvatar, null);
        rematchManager?.Open(rooms, this.nameOpponent);
        StartRoutine(Showing());
    }

    private IEnumerator Showing()
    {
        BannerAdManager.Instance?.HideBanner();
        if (uI != null) yield return ScreenTransitions.Showing(uI, color);
        shouldAnimate = true;
        Switch();
    }

    /// <summary>Shows the other side: the player's after the opponent's and back.</summary>
    public void Switch()
    {
        if (avatars != null)
        {
            SetAvatar(imageSwitchAvatar, maskSwitchAvatar, avatars[currentStats == 0 ? 0 : 1]);
            currentStats = (currentStats + 1) % 2;
            SetAvatar(imageCurrentAvatar, maskCurrentAvatar, avatars[currentStats == 0 ? 0 : 1]);
        }
        else currentStats = (currentStats + 1) % 2;
        var opponentSide = currentStats == 1;
        if (textPlayerTitle != null)
        {
            var caption = opponentSide
                ? string.Format("{0}:\n{1}", GameTexts.Get("label_opponent_score"), nameOpponent)
                : string.Format("{0}:", GameTexts.Get("label_your_score"));
            GameTexts.SetDataText(textPlayerTitle, caption);
        }
        StopRoutine(counting);
        counting = StartRoutine(CountUp.Counting(textScore, opponentSide ? scoreOpponent : scorePlayer, CountSeconds, plain: true));
        var show = opponentSide ? choiceStatsOpponent : choiceStatsPlayer;
        var hide = opponentSide ? choiceStatsPlayer : choiceStatsOpponent;
        foreach (var row in show)
        {
            if (row == null) continue;
            // An opponent's picture may have arrived after the panel was set up.
            if (row.imageChoice != null && row.imageChoice.sprite == null && row.letterChoice?.sprite != null) row.imageChoice.sprite = row.letterChoice.sprite;
            row.Show(true, shouldAnimate);
        }
        foreach (var row in hide) row?.Show(false, false);
    }

    /// <summary>Collects the win bonus, leaves the room and goes back to the main menu.</summary>
    public void Menu()
    {
        if (isLeaving || !shown) return;
        isLeaving = true;
        StartRoutine(LeavingForMenu());
    }

    /// <summary>Asks the opponent for another game (after collecting a win bonus); both pay the entry again when both agree.</summary>
    public void Rematch()
    {
        if (isLeaving || !shown || rematchManager is not { isAvailable: true, requested: false }) return;
        StartRoutine(Rematching());
    }

    /// <summary>The opponent left the room after the game ended.</summary>
    public void OpponentLeft() => rematchManager?.OpponentLeft();

    private IEnumerator Rematching()
    {
        yield return CollectingBonus();
        rematchManager?.Request();
    }

    private IEnumerator LeavingForMenu()
    {
        yield return CollectingBonus();
        rematchManager?.Decline();
        if (rooms is { isConnectedAndReady: true, inRoom: true }) rooms.LeaveRoom();
        if (uI != null) yield return ScreenTransitions.Hiding(uI, color);
        BannerAdManager.Instance?.ShowBanner();
        FinishExit.LoadBehindInterstitial(runtime, Consts.Scene_Menu_Main);
    }

    private IEnumerator CollectingBonus()
    {
        if (winBonus <= 0) yield break;
        Analytics.LogEvent("gameplay_multiplayer", "extra_coins", winBonus);
        if (rewardsManager == null)
        {
            // Without the popup the coins are still owed: credit them directly.
            PlayerDataManager.Instance?.AddCoins(winBonus);
            winBonus = 0;
            yield break;
        }
        RewardsManager.OnAction += RewardsManager_OnAction;
        rewardsManager.Show(winBonus, GameTexts.Get("rewards_desc_win_bonus"));
        while (winBonus != 0) yield return null;
        yield return new WaitForSeconds(0.25f);
    }

    private void RewardsManager_OnAction()
    {
        RewardsManager.OnAction -= RewardsManager_OnAction;
        winBonus = 0;
    }

    private static void SetAvatar(Image? image, GameObject? mask, Sprite? sprite)
    {
        if (image != null)
        {
            image.sprite = sprite;
            image.color = sprite != null ? Color.White : Color.Clear;
        }
        mask?.SetActive(sprite != null);
    }

    private static ChoiceStatsManager? Row(ChoiceStatsManager[] rows, int i) => i < rows.Length ? rows[i] : null;

    private static T? At<T>(T[]? values, int i) => values != null && i < values.Length ? values[i] : default;
}
