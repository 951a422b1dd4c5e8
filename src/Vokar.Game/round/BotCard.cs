/*
 * Mirrors one BotPlayer by rereading its pickCount on each OnPicked, so the card keeps no tally of
 * its own. Enabling, disabling and SetBot all go through Watch, which holds at most one
 * subscription.
 */
using System.Numerics;
using Orvandel.Localization;
using Vokar.Engine;
using Vokar.Engine.Tweening;
using Vokar.Engine.UI;

namespace Quillmaren.Games.Vokar;

/// <summary>The bot's card on the gameplay screen: its face and a pick count that jumps with every pick.</summary>
public class BotCard : Component
{
    public BotPlayer? bot;
    public Text? textCount;
    public Text? textName;

    /// <summary>Text key of the bot's shown name.</summary>
    public string nameKey = "gameplay_bot";
    public RectTransform? avatarTrans;

    /// <summary>
    /// The bot currently subscribed to, null while disabled; the bot field outlives disabling so
    /// OnEnable can subscribe again.
    /// </summary>
    private BotPlayer? shown;

    protected override void Start()
    {
        var localization = LocalizationManager.Instance;
        if (textName == null || localization == null) return;
        textName.text = localization.GetText(nameKey, true) ?? textName.text;
        textName.isRightToLeftText = localization.IsRightToLeft();
    }

    protected override void OnEnable() => Watch(bot);

    protected override void OnDisable() => Watch(null);

    /// <summary>Shows another bot (the one the controller picked for the game).</summary>
    public void SetBot(BotPlayer? player)
    {
        bot = player;
        // An inactive card only stores the bot; OnEnable subscribes later.
        if (isActiveAndEnabled) Watch(player);
    }

    private void Watch(BotPlayer? player)
    {
        // Unsubscribing first keeps a repeated call with the same bot from doubling the handler.
        if (shown != null) shown.OnPicked -= Bot_OnPicked;
        shown = player;
        if (shown != null) shown.OnPicked += Bot_OnPicked;
        Refresh();
    }

    private void Bot_OnPicked(Enums.Category category, LetterChoice choice)
    {
        // BotPlayer raises pickCount before the event, so this already reads the new total.
        Refresh();
        if (textCount != null)
        {
            var t = textCount.transform;
            t.KillTweens();
            // An interrupted punch could leave the label off its normal size.
            t.localScale = Vector3.One;
            t.TweenPunchScale(new Vector3(0.3f, 0.3f, 0f), 0.35f, 4, 0.5f);
        }
        if (avatarTrans != null)
        {
            avatarTrans.KillTweens();
            avatarTrans.localEulerAngles = Vector3.Zero;
            avatarTrans.TweenPunchRotation(new Vector3(0f, 0f, 12f), 0.35f, 4, 0.5f);
        }
    }

    private void Refresh()
    {
        // With no bot watched this writes 0, so disabling the card also resets its text.
        if (textCount != null) textCount.text = (shown?.pickCount ?? 0).ToString("N0");
    }
}
