/*
 * Checks the alert panel through real clicks and direct calls, and the texts that are composed for
 * it. The constructor loads a scene whose callback builds an event system, a stretched canvas and
 * the panel, so every test starts with the panel built and one frame run. Clicks need that event
 * system and reach the buttons by their names under the card. OnClose and OnAction belong to the
 * AlertManager type, not to one panel, so handlers are attached without an instance.
 */
using System.Numerics;
using Orvandel.Localization;
using Quillmaren.Games.Vokar;
using Vokar.Engine;
using Vokar.Engine.Text;
using Vokar.Engine.UI;
using Vokar.Game.Tests.Support;

namespace Vokar.Game.Tests.Alerts;

public sealed class AlertManagerTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly FontRegistry fonts;
    /// <summary>
    /// Filled by the scene callback during LoadNow, and replaced when a test loads a second scene;
    /// Button and the lambdas read the field at the time they run, so they follow the new panel.
    /// </summary>
    private AlertManager alert = null!;
    private GameObject canvas = null!;
    private static readonly Sprite Icon = Sprite.Create(new Texture2D(4, 4));

    public AlertManagerTests()
    {
        // The fonts are registered before the scene is loaded, because the panel built there holds
        // text.
        fonts = FontSetup.AddGameFonts(host.runtime);
        host.runtime.scenes.Register("Alerts", scene =>
        {
            UIBuilder.CreateEventSystem(scene);
            canvas = scene.CreateObject("Canvas");
            canvas.transform.Stretch();
            alert = AlertPanelBuilder.Build(canvas);
        });
        host.runtime.scenes.LoadNow("Alerts");
        host.Step();
    }

    public void Dispose()
    {
        // Inactive objects are included, Distinct folds the several components of one object into
        // a single destroy, and ToArray fixes the list before anything is destroyed. A frame then
        // runs while fonts and host still exist, and they are released last.
        foreach (var go in host.runtime.FindObjectsOfType<Component>(true).Select(c => c.gameObject).Distinct().ToArray()) Component.Destroy(go);
        host.Step();
        fonts.Dispose();
        host.Dispose();
    }

    private GameObject Button(string name) => alert.uI!.Find("Card/" + name)!;

    [Fact]
    public void Show_fills_the_panel_and_a_show_without_icon_switches_the_icon_off()
    {
        Assert.False(alert.IsShown());
        alert.Show(Icon, "No connection", "Server", "Check your internet.", "Retry");
        Assert.True(alert.IsShown());
        Assert.True(alert.imageIcon!.enabled);
        Assert.Same(Icon, alert.imageIcon.sprite);
        Assert.Equal(("No connection", "Server", "Check your internet.", "Retry"),
            (alert.textTitle!.text, alert.textSubtitle!.text, alert.textDesc!.text, alert.textAction!.text));

        alert.Show(null, "Not enough coins", null, "desc", "Store"); // replaces in place, no queue
        // The icon is switched off by disabling its image while the earlier sprite stays set, so
        // enabled, not sprite, tells whether an icon shows. A null subtitle ends up as an empty
        // string.
        Assert.False(alert.imageIcon.enabled);
        Assert.Same(Icon, alert.imageIcon.sprite);
        Assert.Equal(("Not enough coins", ""), (alert.textTitle.text, alert.textSubtitle.text));
        alert.Hide();
        Assert.False(alert.IsShown());
    }

    [Theory]
    [InlineData("Close", true)]
    [InlineData("Action", false)]
    public void Each_button_hides_the_panel_then_raises_only_its_event(string button, bool isClose)
    {
        alert.Show(null, "t", "s", "d", "a");
        host.Click(Button(button)); // no subscriber: it only hides
        Assert.False(alert.IsShown());

        // Each handler notes IsShown at the moment it runs, so "close shown=False" proves that the
        // panel was hidden before the event. Both events are watched, so a click that raised the
        // wrong one, or both, would change the list.
        var seen = new List<string>();
        AlertManager.OnClose += () => seen.Add($"close shown={alert.IsShown()}");
        AlertManager.OnAction += () => seen.Add($"action shown={alert.IsShown()}");
        alert.Show(null, "t", "s", "d", "a");
        host.Click(Button(button));
        Assert.Equal(new[] { (isClose ? "close" : "action") + " shown=False" }, seen);
    }

    [Fact]
    public void A_handler_that_raises_a_new_alert_leaves_only_the_new_subscriptions()
    {
        var log = new List<string>();
        // Whichever handler runs first takes both away, as the two answers to one alert belong
        // together.
        void FirstClose() { Unsubscribe(); log.Add("first close"); }
        void FirstAction()
        {
            // The old pair must go before the new one is added and shown. ActionClicked then logs
            // "first action" and leaves "again" on the panel, the first CloseClicked logs "second
            // close", and the second finds no handler.
            Unsubscribe();
            log.Add("first action");
            AlertSubscription.Once(() => log.Add("second close"), () => log.Add("second action"));
            alert.Show(null, "again", "", "", "ok");
        }
        void Unsubscribe()
        {
            AlertManager.OnClose -= FirstClose;
            AlertManager.OnAction -= FirstAction;
        }
        AlertManager.OnClose += FirstClose;
        AlertManager.OnAction += FirstAction;
        alert.Show(null, "first", "", "", "ok");

        alert.ActionClicked();
        Assert.True(alert.IsShown());
        Assert.Equal("again", alert.textTitle!.text);
        alert.CloseClicked();
        alert.CloseClicked(); // nothing is left subscribed
        Assert.Equal(new[] { "first action", "second close" }, log);
    }

    [Fact]
    public void The_panel_is_not_shown_while_its_parent_is_off_and_a_scene_starts_with_it_hidden()
    {
        alert.Show(null, "t", "s", "d", "a");
        // IsShown follows the whole hierarchy: the panel's own activeSelf stays true under a
        // switched-off canvas, and it counts as shown again once the canvas is back.
        canvas.SetActive(false);
        Assert.False(alert.IsShown());
        Assert.True(alert.uI!.activeSelf);
        canvas.SetActive(true);
        Assert.True(alert.IsShown());

        // This scene leaves its panel active on purpose, so the hidden state after one frame must
        // come from the panel's own start.
        host.runtime.scenes.Register("Saved active", scene =>
        {
            var c = scene.CreateObject("Canvas");
            alert = AlertPanelBuilder.Build(c);
            alert.uI!.SetActive(true);
        });
        host.runtime.scenes.LoadNow("Saved active");
        host.Step();
        Assert.False(alert.IsShown());
    }

    /// <summary>
    /// A null expectation means that only the joining is checked; the English row also pins the
    /// finished sentence.
    /// </summary>
    [Theory]
    [InlineData("en", AlertTexts.Entry.Friend, "You need 150 coins to play with a friend.")]
    [InlineData("ar", AlertTexts.Entry.Single, null)]
    public void Composed_descriptions_join_the_shipped_texts_with_the_price(string local, AlertTexts.Entry entry, string? expected)
    {
        var texts = LocalizedTextDataSet.Load(Repo.Path("src", "Vokar.Game", "assets", "texts", "texts.json"));
        var manager = host.runtime.CreateObject("Localization").AddComponent(new LocalizationManager { defaultLocalizedTextDataSet = texts });
        manager.Switch(local);
        var start = texts.GetLocalizedText("alert_no_coins_desc_entry_0", true);
        // The last part of the key is the entry's name in lower case, so Friend reads
        // alert_no_coins_desc_entry_1_friend and a renamed entry needs its key renamed too.
        var end = texts.GetLocalizedText("alert_no_coins_desc_entry_1_" + entry.ToString().ToLowerInvariant(), true);
        Assert.False(string.IsNullOrEmpty(start) || string.IsNullOrEmpty(end));
        var desc = AlertTexts.NoCoinsEntryDesc(texts, 150, entry);
        Assert.Equal($"{start} 150 {end}", desc);
        if (expected != null) Assert.Equal(expected, desc);

        var notMatched = AlertTexts.GameNotMatchedDesc(texts, "alert_no_coins_title");
        Assert.Equal(texts.GetLocalizedText("alert_game_not_matched_desc", true) + " " + texts.GetLocalizedText("alert_no_coins_title", true), notMatched);
        var (title, subtitle, plain, action) = AlertTexts.Of(texts, AlertTexts.ConnectionError);
        Assert.All(new[] { title, subtitle, plain, action }, t => Assert.False(string.IsNullOrEmpty(t)));
    }
}
