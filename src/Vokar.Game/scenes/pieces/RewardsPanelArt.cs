using System.Numerics;
using Orvandel.SoundManagment;
using Vokar.Engine;
using Vokar.Engine.Text;
using Vokar.Engine.UI;

namespace Quillmaren.Games.Vokar;

/// <summary>
/// Builds the rewards pop-up of the results and finish screens: the balance at the top, a card with the
/// title, the pile of coins that fly to the balance, the amount still to pay, the reason and the collect
/// button. The panel starts hidden.
/// </summary>
public static class RewardsPanelArt
{
    private const int CoinCount = 8;

    public static RewardsManager Build(GameObject parent, EventSystem? eventSystem, SFXHandler? sfx = null)
    {
        var host = new GameObject("Rewards", parent);
        host.transform.Stretch();
        var rewards = host.AddComponent<RewardsManager>();
        rewards.eventSystem = eventSystem;
        rewards.sFXHandler = sfx;
        var uI = new GameObject("Panel", host);
        uI.transform.Stretch();
        var dim = uI.AddComponent<Image>();
        dim.color = new Color(0.04f, 0.05f, 0.14f, 0.85f);

        // Between a screen's title (the results' at the top) and the card, so it covers neither.
        var balance = Art.Panel(uI, "Balance", Art.Indigo, new Vector2(0.5f, 1f), new Vector2(0f, -330f), new Vector2(460f, 110f), 55f);
        var target = Art.Icon(balance.gameObject, "Coin", "coin", Art.Anchor(0f, 0.5f), new Vector2(Art.X(70f), 0f), 96f);
        rewards.transCoinsTarget = target.transform;
        rewards.textCoins = Art.Label(balance.gameObject, "Coins", "0", 56f, Art.Lime, new Vector2(0.5f, 0.5f), new Vector2(Art.X(40f), 0f),
            new Vector2(300f, 100f), TextAlignment.Center, true);
        rewards.textCoins.isRightToLeftText = false;

        var card = Art.Panel(uI, "Card", Art.Indigo, new Vector2(0.5f, 0.5f), new Vector2(0f, -60f), new Vector2(920f, 1180f), 48f);
        Art.Label(card.gameObject, "Title", Art.Text("rewards_title"), 80f, Art.Sunflower, new Vector2(0.5f, 1f), new Vector2(0f, -120f),
            new Vector2(860f, 120f), TextAlignment.Center, true);
        var glow = Art.Panel(card.gameObject, "Glow", Art.CardLight, new Vector2(0.5f, 1f), new Vector2(0f, -430f), new Vector2(400f, 400f), 0f, false);
        glow.shape = ImageShape.Ellipse;
        var origin = new GameObject("Coins", card.gameObject);
        UIBuilder.Place(origin, new Vector2(0.5f, 1f), new Vector2(0f, -430f), new Vector2(10f, 10f));
        rewards.transCoinsOrigin = origin.transform;
        var coins = new RectTransform[CoinCount];
        for (var i = 0; i < coins.Length; i++)
        {
            // Stacked with a slight fan so the pile reads as many coins; each flies from here.
            var holder = new GameObject("Slot" + i, origin);
            UIBuilder.Place(holder, new Vector2(0.5f, 0.5f), new Vector2((i % 3 - 1) * 46f, (i / 3 - 1) * 30f), new Vector2(10f, 10f));
            coins[i] = Art.Icon(holder, "Coin", "coin", new Vector2(0.5f, 0.5f), Vector2.Zero, 170f).transform;
        }
        rewards.transformCoins = coins;
        rewards.textReward = Art.Label(card.gameObject, "Reward", "x0", 110f, Color.White, new Vector2(0.5f, 0.5f), new Vector2(0f, -80f),
            new Vector2(600f, 150f), TextAlignment.Center, true);
        rewards.textReward.isRightToLeftText = false;
        rewards.textDesc = Art.Label(card.gameObject, "Desc", "", 48f, Art.Muted, new Vector2(0.5f, 0.5f), new Vector2(0f, -250f),
            new Vector2(820f, 160f));
        Art.Button(card.gameObject, "Collect", Art.Text("rewards_collect"), Art.Sunflower, Art.Night, new Vector2(0.5f, 0f), new Vector2(0f, 150f),
            new Vector2(600f, 160f), () =>
            {
                rewards.PlayClickSFX();
                rewards.Hide();
            }, 56f);
        rewards.uI = uI;
        return rewards;
    }
}
