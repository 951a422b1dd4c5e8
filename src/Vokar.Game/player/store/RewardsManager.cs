using System.Collections;
using System.Globalization;
using System.Numerics;
using Orvandel.SoundManagment;
using Vokar.Engine;
using Vokar.Engine.Tweening;
using Vokar.Engine.UI;

namespace Quillmaren.Games.Vokar;

/// <summary>
/// The pop-up that pays a bonus on the results and finish screens: the coins burst out, fly to the balance
/// and the balance counts up as they land. Input is off during the payout; <see cref="OnAction"/> is raised
/// once the panel has hidden.
/// </summary>
public class RewardsManager : Component
{
    public delegate void Action();

    /// <summary>Raised when the payout is complete and the panel is hidden.</summary>
    public static event Action? OnAction { add => onAction.Add(value); remove => onAction.Remove(value); }
    private static readonly RuntimeEvent<Action> onAction = new();

    private const float Step = 0.15f;

    public EventSystem? eventSystem;
    public SFXHandler? sFXHandler;
    public GameObject? uI;
    public Text? textCoins;
    public Text? textReward;
    public Text? textDesc;
    public RectTransform? transCoinsOrigin;
    public RectTransform? transCoinsTarget;
    public RectTransform[] transformCoins = Array.Empty<RectTransform>();
    public int reward;

    /// <summary>True while the payout animation runs.</summary>
    public bool isPaying { get; private set; }

    // Coins of the running payout not yet added to the balance.
    private int unpaid;

    protected override void Awake() => uI?.SetActive(false);

    protected override void OnEnable() => PlayerDataManager.OnCoinsUpdate += PlayerDataManager_OnCoinsUpdate;

    protected override void OnDisable() => PlayerDataManager.OnCoinsUpdate -= PlayerDataManager_OnCoinsUpdate;

    protected override void OnDestroy()
    {
        // A screen torn down mid-payout still owes the coins not yet counted, and must not leave input off.
        if (!isPaying) return;
        isPaying = false;
        if (unpaid != 0) PlayerDataManager.Instance?.AddCoins(unpaid);
        unpaid = 0;
        if (eventSystem is { destroyed: false }) eventSystem.enabled = true;
    }

    /// <summary>Fills the panel with a reward and its reason and shows it with every coin back at the start.</summary>
    public void Show(int reward, string desc)
    {
        if (reward < 0)
        {
            Log.Warning($"RewardsManager: a reward of {reward} coins is not a reward; 0 is shown.");
            reward = 0;
        }
        this.reward = reward;
        ShowCoins(PlayerDataManager.Instance?.GetCoins() ?? 0);
        SetReward(reward);
        if (textDesc != null) textDesc.text = desc ?? "";
        foreach (var coin in transformCoins)
        {
            if (coin == null) continue;
            coin.KillTweens();
            coin.anchoredPosition = Vector2.Zero;
            coin.localScale = Vector3.One;
        }
        uI?.SetActive(true);
    }

    /// <summary>Pays the reward out with the coin animation, then hides the panel and raises <see cref="OnAction"/>.</summary>
    public void Hide()
    {
        if (isPaying) return;
        isPaying = true;
        StartRoutine(Paying());
    }

    public bool IsShown() => uI != null && uI.activeSelf;

    public void PlayClickSFX() => sFXHandler?.Play("click");

    private IEnumerator Paying()
    {
        if (eventSystem != null) eventSystem.enabled = false;
        unpaid = reward;
        var effects = Math.Min(reward, transformCoins.Length);
        // No coin to fly (a reward of 0, or a panel without coin pictures): everything is the remainder.
        var per = effects > 0 ? reward / effects : 0;
        var random = runtime.random;
        var target = transCoinsTarget?.position ?? Vector2.Zero;
        for (var i = 0; i < effects; i++)
        {
            var coin = transformCoins[i];
            if (coin == null) continue;
            var lead = Step * i + 0.25f;
            coin.TweenAnchorPos(new Vector2(random.Next(-512, 512), random.Next(-512, 512)), lead).SetEase(Ease.OutBack);
            coin.TweenPosition(target, 0.5f).SetEase(Ease.InBack).SetDelay(lead);
            coin.TweenScale(0.42f, 0.25f).SetEase(Ease.InBack).SetDelay(Step * i + 0.5f);
        }
        yield return new WaitForSeconds(0.5f);
        var player = PlayerDataManager.Instance;
        for (var i = 1; i <= effects; i++)
        {
            yield return new WaitForSeconds(Step);
            SetReward(reward - per * i);
            Pay(player, per);
            sFXHandler?.Play("coin");
        }
        yield return new WaitForSeconds(Step);
        SetReward(0);
        Pay(player, reward - effects * per);
        yield return new WaitForSeconds(0.25f);
        uI?.SetActive(false);
        isPaying = false;
        onAction.handlers?.Invoke();
        if (eventSystem != null) eventSystem.enabled = true;
    }

    private void Pay(PlayerDataManager? player, int coins)
    {
        unpaid -= coins;
        player?.AddCoins(coins);
    }

    private void SetReward(int coins)
    {
        if (textReward != null) textReward.text = string.Format(CultureInfo.InvariantCulture, "x{0}", coins);
    }

    private void ShowCoins(int coins)
    {
        if (textCoins != null) textCoins.text = coins.ToString("N0", CultureInfo.InvariantCulture);
    }

    private void PlayerDataManager_OnCoinsUpdate(int coins) => ShowCoins(coins);
}
