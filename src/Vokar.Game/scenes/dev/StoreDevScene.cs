/*
 * Puts one store, rewards or house-ad view on screen by itself. Build prepares the fonts,
 * language, player data and backdrop, then adds a Driver that holds the chosen view and the
 * rewards panel. The Driver acts in Start: it levels the coin balance, then shows the pop-up,
 * shows one ad, or loads the store scene over the backdrop. Only the "nocoins" view goes further,
 * with a routine that tries a purchase shortly after the store is loaded.
 */
using Orvandel.AdManagement;
using Orvandel.Localization;
using Vokar.Engine;
using Vokar.Engine.Text;
using Vokar.Engine.UI;
using Vokar.Services.Ads;

namespace Quillmaren.Games.Vokar.Dev;

/// <summary>
/// A look at the store, the rewards pop-up and the house ads without the rest of the game. The environment
/// picks what is shown: VOKAR_DEV_VIEW = powerups, coins, nocoins, rewards, banner, interstitial or rewarded;
/// VOKAR_DEV_LANG = en or ar. Not shown to players.
/// </summary>
public static class StoreDevScene
{
    public const string SceneName = "Dev Store";

    public static void Build(Scene scene)
    {
        var runtime = scene.runtime;
        BoardBenchScene.EnsureFonts(runtime).UseArabicShaping();
        // The match is exact: unset, "AR" or an unknown language all give English. The result
        // overwrites the language saved in the preferences.
        var lang = Environment.GetEnvironmentVariable("VOKAR_DEV_LANG") is "ar" ? "ar" : "en";
        runtime.prefs.SetString(LocalizationManager.PreferenceKey, lang);
        var localization = scene.CreateObject("LocalizationManager").AddComponent<LocalizationManager>();
        localization.defaultLocalizedTextDataSet = LocalizedTextDataSet.Load(GameAssets.Resolve("texts", "texts.json"));
        scene.CreateObject("PlayerDataManager").AddComponent<PlayerDataManager>();
        var events = UIBuilder.CreateEventSystem(scene);

        // A stand-in for the screen below the store and the pop-up.
        var canvas = scene.CreateObject("Canvas");
        canvas.transform.Stretch();
        canvas.AddComponent<Image>().color = Art.Night;
        Art.Label(canvas, "Title", "Vokar", 120f, Art.Sunflower, new System.Numerics.Vector2(0.5f, 0.5f), new System.Numerics.Vector2(0f, 300f),
            new System.Numerics.Vector2(900f, 200f), TextAlignment.Center, true);
        var rewards = RewardsPanelArt.Build(canvas, events);
        var driver = canvas.AddComponent<Driver>();
        // Only an unset variable becomes "powerups". An unknown value is kept and reaches the
        // default case of the switch, where it opens the store just as "coins" does.
        driver.view = Environment.GetEnvironmentVariable("VOKAR_DEV_VIEW") ?? "powerups";
        driver.rewards = rewards;
        if (!runtime.scenes.IsRegistered(Consts.Scene_Store)) runtime.scenes.Register(Consts.Scene_Store, StoreScene.Build);
    }

    private sealed class Driver : Component
    {
        public string view = "";
        public RewardsManager? rewards;

        protected override void Start()
        {
            // Adds the difference to 1250, so a saved balance does not affect the view: 300 coins
            // get +950, 2000 get -750. For "nocoins", 1245 are then taken away, leaving 5.
            PlayerDataManager.Instance?.AddCoins(1250 - (PlayerDataManager.Instance?.GetCoins() ?? 0));
            var placement = new AdPlacement("house", true, new AdSize(1080, 90), AdPosition.Bottom);
            var ads = new HouseAdDisplay(runtime);
            switch (view)
            {
                case "rewards":
                    rewards?.Show(20, Art.Text("rewards_desc_win_bonus"));
                    break;
                case "banner":
                    ads.ShowBanner(placement);
                    break;
                case "interstitial":
                    ads.ShowInterstitial(placement, () => { });
                    break;
                case "rewarded":
                    ads.ShowRewarded(placement, _ => { });
                    break;
                default:
                    if (view == "nocoins") PlayerDataManager.Instance?.AddCoins(-1245);
                    // Written before the store is loaded, so the choice is already in place when
                    // that scene is built.
                    runtime.prefs.SetInt(Consts.PLayerPrefs_Store, view is "powerups" or "nocoins" ? 0 : 1);
                    runtime.scenes.LoadAdditive(Consts.Scene_Store);
                    if (view == "nocoins") StartRoutine(Buying());
                    break;
            }
        }

        private System.Collections.IEnumerator Buying()
        {
            // Leaves the newly loaded store a moment to come up before it is searched for; if no
            // StoreManager is found, the purchase is skipped.
            yield return new WaitForSeconds(0.3f);
            runtime.FindObjectOfType<StoreManager>()?.BuyPowerUp(1);
        }
    }
}
