/*
 * Builds the store's object tree in code and wires it to one StoreManager, which receives the
 * references it works with and handles the taps. Build creates the canvas and manager first,
 * because the page builders read prices and rewards from the manager and bind buttons to its
 * methods. Tabs and pages are matched by index, and so are the power-up pictures, keys, prices and
 * purchase kinds. Horizontal offsets that depend on reading direction go through Art.X, and side
 * anchors through Art.Anchor, so new off-centre elements need the same treatment.
 */
using System.Numerics;
using Vokar.Engine;
using Vokar.Engine.Text;
using Vokar.Engine.UI;

namespace Quillmaren.Games.Vokar;

/// <summary>
/// The "Store" scene, loaded on top of the current screen: the title with the close button, the coin
/// balance, two page tabs, the power-up page (three offers) and the coins page (the rewarded video offer),
/// the alert panel and the flying coins. Mirrored in right-to-left languages.
/// </summary>
public static class StoreScene
{
    /// <summary>
    /// Parallel to PowerUpKeys: entry i of both describes the same offer. That index is also the
    /// kind passed to BuyPowerUp and used for powerUpPrice, so reordering one array alone would
    /// show one power-up and sell another.
    /// </summary>
    public static readonly string[] PowerUpPictures = { "electric-light-bulb", "black-scissors", "hourglass" };
    /// <summary>
    /// Text keys of the offer names. The description is looked up under the same key plus "_desc",
    /// for example "powerup_hint_desc", so a new entry needs both texts.
    /// </summary>
    public static readonly string[] PowerUpKeys = { "powerup_hint", "powerup_elimination", "powerup_extra_time" };
    private const int CoinEffectCount = 6;

    public static void Build(Scene scene)
    {
        // A true result ends the build before anything of the store is created in this scene.
        if (AppManagers.CreateThenReload(scene, Consts.Scene_Store)) return;
        UIBuilder.CreateEventSystem(scene);
        var canvas = scene.CreateObject("Canvas");
        canvas.transform.Stretch();
        var store = canvas.AddComponent<StoreManager>();
        store.canvas = canvas;
        var uI = new GameObject("UI", canvas);
        uI.transform.Stretch();
        // With transitions enabled the UI starts inactive, and nothing in this builder turns it
        // on; without them it is visible at once.
        uI.SetActive(!ScreenTransitions.Enabled);
        var back = uI.AddComponent<Image>();
        back.color = Art.Night;
        store.uI = uI;

        Art.Label(uI, "Title", Art.Text("store_title"), 92f, Color.White, new Vector2(0.5f, 1f), new Vector2(0f, -140f), new Vector2(700f, 130f),
            TextAlignment.Center, true);
        // Placed from the middle, so on a canvas widened for a landscape window it stays by the title.
        var close = Art.Button(uI, "Close", "×", Art.CardLight, Color.White, new Vector2(0.5f, 1f),
            new Vector2(Art.X(scene.runtime.options.canvasSize.X * 0.5f - 110f), -140f),
            new Vector2(130f, 130f), store.CloseClicked, 72f);
        ((Image)close.targetGraphic!).shape = ImageShape.Ellipse;

        var balance = Art.Panel(uI, "Balance", Art.Indigo, new Vector2(0.5f, 1f), new Vector2(0f, -300f), new Vector2(520f, 120f), 60f);
        var coin = Art.Icon(balance.gameObject, "Coin", "coin", Art.Anchor(0f, 0.5f), new Vector2(Art.X(70f), 0f), 96f);
        // The coin beside the balance is handed over as the target of the coin effect, so moving
        // this icon moves that point too.
        store.targetCoinEffect = coin.transform;
        Art.Label(balance.gameObject, "Caption", Art.Text("store_your_coins"), 36f, Art.Muted, new Vector2(0.5f, 0.5f), new Vector2(Art.X(60f), 26f),
            new Vector2(360f, 50f), Art.Start);
        store.textPlayerCoins = Art.Label(balance.gameObject, "Coins", "0", 52f, Art.Lime, new Vector2(0.5f, 0.5f), new Vector2(Art.X(60f), -22f),
            new Vector2(360f, 64f), Art.Start, true);
        // The balance is a plain number and must keep its digits in left-to-right order. In a
        // right-to-left language the alignment is therefore set to the right by hand, to stay in
        // line with the caption.
        store.textPlayerCoins.isRightToLeftText = false;
        if (Art.RightToLeft) store.textPlayerCoins.alignment = TextAlignment.Right;

        // The order fixes the page index: 0 is power-ups, 1 is coins. It must match the order of
        // store.stores below, because Switch is called with this index.
        var pages = new[] { "store_tab_powerups", "store_tab_coins" };
        store.taps = new GameObject[pages.Length];
        store.labels = new GameObject[pages.Length];
        for (var i = 0; i < pages.Length; i++)
        {
            // The click handler needs its own copy. The loop variable is shared by the lambdas, so
            // after the loop both tabs would call Switch(2), past the last page.
            var page = i;
            // Gives offsets of -235 and +235 before mirroring; with tabs 450 wide, a gap of 20
            // remains between them.
            var position = new Vector2(Art.X((i - 0.5f) * 470f), -470f);
            store.taps[i] = Art.Button(uI, "Tab" + i, Art.Text(pages[i]), Art.Indigo, Art.Muted, new Vector2(0.5f, 1f), position, new Vector2(450f, 130f),
                () => store.Switch(page), 48f).gameObject;
            // A second face for the same tab, in the accent colour, at exactly the button's
            // position and size. Change the geometry of both together.
            var label = Art.Panel(uI, "Label" + i, Art.Sunflower, new Vector2(0.5f, 1f), position, new Vector2(450f, 130f), 32f);
            Art.Label(label.gameObject, "Text", Art.Text(pages[i]), 52f, Art.Night, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(430f, 120f),
                TextAlignment.Center, true);
            store.labels[i] = label.gameObject;
        }

        store.stores = new[] { PowerUpsPage(uI, store), CoinsPage(uI, store) };
        // The alert and the coin effects hang from the canvas and not from uI, so they do not
        // depend on uI being active.
        store.alertManager = AlertPanelBuilder.Build(canvas);
        store.coinEffects = CoinEffects(canvas);
    }

    private static GameObject PowerUpsPage(GameObject uI, StoreManager store)
    {
        var page = new GameObject("PowerUps", uI);
        page.transform.Stretch();
        store.iconPowerUps = new RectTransform[PowerUpKeys.Length];
        for (var i = 0; i < PowerUpKeys.Length; i++)
        {
            // A copy per row for the purchase lambda; with the shared loop variable each button
            // would ask for kind 3, which does not exist.
            var kind = i;
            // Rows are 350 apart and 310 high, leaving a gap of 40: they sit at -720, -1070 and
            // -1420. A fourth offer would land at -1770.
            var row = Art.Panel(page, "Offer" + i, Art.Indigo, new Vector2(0.5f, 1f), new Vector2(0f, -720f - i * 350f), new Vector2(960f, 310f), 36f);
            var tile = Art.Panel(row.gameObject, "Tile", Art.CardLight, Art.Anchor(0f, 0.5f), new Vector2(Art.X(150f), 0f), new Vector2(230f, 230f), 32f,
                false);
            store.iconPowerUps[i] = Art.Icon(tile.gameObject, "Icon", PowerUpPictures[i], new Vector2(0.5f, 0.5f), Vector2.Zero, 180f).transform;
            var title = Art.Label(row.gameObject, "Name", Art.Text(PowerUpKeys[i]), 52f, Color.White, new Vector2(0.5f, 0.5f),
                new Vector2(Art.X(5f), 95f), new Vector2(390f, 70f), Art.Start, true);
            Fit(title, 40f);
            var desc = Art.Label(row.gameObject, "Desc", Art.Text(PowerUpKeys[i] + "_desc"), 36f, Art.Muted, new Vector2(0.5f, 0.5f),
                new Vector2(Art.X(5f), 5f), new Vector2(390f, 110f), Art.Start);
            Fit(desc, 30f);
            var owned = Art.Label(row.gameObject, "Owned", "", 38f, Art.Lime, new Vector2(0.5f, 0.5f), new Vector2(Art.X(5f), -95f),
                new Vector2(390f, 56f), Art.Start);
            // The label is created empty; this component gets the text, the kind and the localized
            // format it needs to show the owned count.
            var count = owned.gameObject.AddComponent<PowerUpCountLabel>();
            count.text = owned;
            count.kind = kind;
            count.format = Art.Text("store_owned");
            var buy = Art.Button(row.gameObject, "Buy", "", Art.Sunflower, Art.Night, Art.Anchor(1f, 0.5f), new Vector2(Art.X(-145f), 0f),
                new Vector2(230f, 150f), () => store.BuyPowerUp(kind), 52f);
            var caption = buy.gameObject.GetComponentInChildren<Text>()!;
            // The price is read once, while building, so a later change to powerUpPrice does not
            // reach this caption. The array needs an entry for each key.
            caption.text = store.powerUpPrice[kind].ToString(System.Globalization.CultureInfo.InvariantCulture);
            caption.isRightToLeftText = false;
            // Both anchors are brought to one point so that sizeDelta below is the caption's real
            // size; with stretched anchors it would be added to the button's size. The offset of
            // 30 makes room for the coin.
            caption.transform.anchorMin = caption.transform.anchorMax = new Vector2(0.5f, 0.5f);
            caption.transform.sizeDelta = new Vector2(130f, 140f);
            caption.transform.anchoredPosition = new Vector2(Art.X(30f), 0f);
            Art.Icon(buy.gameObject, "Coin", "coin", new Vector2(0.5f, 0.5f), new Vector2(Art.X(-65f), 0f), 64f);
        }
        return page;
    }

    private static GameObject CoinsPage(GameObject uI, StoreManager store)
    {
        var page = new GameObject("Coins", uI);
        page.transform.Stretch();
        var card = Art.Panel(page, "Video", Art.Indigo, new Vector2(0.5f, 1f), new Vector2(0f, -1080f), new Vector2(960f, 1000f), 40f);
        var glow = Art.Panel(card.gameObject, "Glow", Art.CardLight, new Vector2(0.5f, 1f), new Vector2(0f, -260f), new Vector2(380f, 380f), 0f, false);
        glow.shape = ImageShape.Ellipse;
        Art.Icon(card.gameObject, "Screen", "television", new Vector2(0.5f, 1f), new Vector2(Art.X(-40f), -250f), 280f);
        Art.Icon(card.gameObject, "Coin", "coin", new Vector2(0.5f, 1f), new Vector2(Art.X(110f), -350f), 150f);
        var amount = Art.Label(card.gameObject, "Amount", "+" + store.rewardPerVideoAd.ToString(System.Globalization.CultureInfo.InvariantCulture), 110f,
            Art.Sunflower, new Vector2(0.5f, 1f), new Vector2(0f, -540f), new Vector2(600f, 140f), TextAlignment.Center, true);
        amount.isRightToLeftText = false;
        // Uses the same rewardPerVideoAd as the amount above, so the two figures agree. Both are
        // fixed when the page is built.
        var offer = Art.Label(card.gameObject, "Offer", FormatOffer(store.rewardPerVideoAd), 48f, Color.White, new Vector2(0.5f, 1f),
            new Vector2(0f, -690f), new Vector2(880f, 150f));
        offer.spriteSheet = CoinSheet();
        Art.Button(card.gameObject, "Watch", Art.Text("store_watch_video"), Art.Sunflower, Art.Night, new Vector2(0.5f, 0f), new Vector2(0f, 140f),
            new Vector2(640f, 160f), store.ShowVideoAd, 56f);
        return page;
    }

    // Long names and descriptions (Arabic runs longer) shrink to their box instead of spilling.
    private static void Fit(Text label, float smallest)
    {
        label.autoSize = true;
        label.minFontSize = smallest;
        // Wraps only if the box is taller than 1.6 times the font size. A name (70 high, size 52,
        // limit 83.2) stays on one line; a description (110 high, size 36, limit 57.6) wraps. The
        // label's size and font must be set before this call.
        label.wrap = label.transform.sizeDelta.Y > label.fontSize * 1.6f;
    }

    private static string FormatOffer(int coins)
    {
        // A "{0}" in the translated text is replaced by the amount, and a text without one comes
        // back unchanged. A malformed text, such as one with a lone brace or "{1}", makes Format
        // throw and is then shown as it stands, so a bad translation cannot stop the store from
        // being built.
        var text = Art.Text("store_video_reward");
        try
        {
            return string.Format(System.Globalization.CultureInfo.InvariantCulture, text, coins);
        }
        catch (FormatException)
        {
            return text;
        }
    }

    // Rich-text picture 1 is the coin (0 too, so a sheet index from either end finds it).
    private static TextSpriteSheet? CoinSheet()
    {
        var coin = Art.Picture("coin");
        // Without the picture the offer label simply gets no sprite sheet.
        if (coin == null) return null;
        var whole = new Rect(0, 0, coin.texture.width, coin.texture.height);
        return new TextSpriteSheet(coin.texture, new[] { whole, whole });
    }

    private static CoinEffectManager[] CoinEffects(GameObject canvas)
    {
        var layer = new GameObject("CoinEffects", canvas);
        layer.transform.Stretch();
        var effects = new CoinEffectManager[CoinEffectCount];
        for (var i = 0; i < effects.Length; i++)
        {
            var coin = Art.Icon(layer, "Coin" + i, "coin", new Vector2(0f, 0f), Vector2.Zero, 90f);
            effects[i] = coin.gameObject.AddComponent<CoinEffectManager>();
            // Each effect's target is its own icon, not the balance coin, which is kept in
            // store.targetCoinEffect.
            effects[i].target = coin.transform;
        }
        return effects;
    }
}
