using System.Numerics;
using Orvandel.Localization;
using Quillmaren.Games.Vokar;
using Vokar.Engine;
using Vokar.Engine.Imaging;
using Vokar.Engine.Text;
using Vokar.Engine.UI;
using Vokar.Game.Tests.Support;

namespace Vokar.Game.Tests.Alerts;

/// <summary>The alert panel and the loading overlay over a screen, painted in English and Arabic for a person to look at.</summary>
public sealed class ShellPictureTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly FontRegistry fonts;
    /// <summary>
    /// This field and the four after it but the fonts are filled by the scene callback, so they are
    /// usable once LoadNow has returned.
    /// </summary>
    private AlertManager alert = null!;
    private LoadingManager loading = null!;
    private LocalizedTextDataSet texts = null!;
    private LocalizationManager manager = null!;

    public ShellPictureTests()
    {
        fonts = FontSetup.AddGameFonts(host.runtime);
        host.runtime.scenes.Register("Screen", scene =>
        {
            texts = LocalizedTextDataSet.Load(Repo.Path("src", "Vokar.Game", "assets", "texts", "texts.json"));
            manager = scene.CreateObject("Localization").AddComponent(new LocalizationManager { defaultLocalizedTextDataSet = texts });
            var canvas = scene.CreateObject("Canvas");
            canvas.transform.Stretch();
            canvas.AddComponent<Image>().color = Color.Hex("#1B1F4B");
            // A stand-in menu so the dimmed backdrop has something to dim.
            for (var i = 0; i < 4; i++)
            {
                var card = UIBuilder.CreatePanel(canvas, "Menu Card", Color.Hex("#2A2F6B"));
                // Cards are 320 high and 380 apart, which leaves gaps of 60; their offsets from
                // the top run -300, -680, -1060 and -1440.
                UIBuilder.Place(card.gameObject, new Vector2(0.5f, 1f), new Vector2(0, -300 - i * 380), new Vector2(860, 320));
            }
            alert = AlertPanelBuilder.Build(canvas);
            loading = LoadingOverlayBuilder.Build(canvas, "loading_board");
        });
        host.runtime.scenes.LoadNow("Screen");
        host.Step();
    }

    public void Dispose()
    {
        // Objects go first and a frame is run while the fonts are still there; releasing the fonts
        // earlier would leave text objects alive without them. Distinct is needed because an
        // object is found once for each of its components.
        foreach (var go in host.runtime.FindObjectsOfType<Component>(true).Select(c => c.gameObject).Distinct().ToArray()) Component.Destroy(go);
        host.Step();
        fonts.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// The fit check walks this list, so a new alert is measured only after its topic is added
    /// here.
    /// </summary>
    private static readonly string[] Topics =
    {
        AlertTexts.ConnectionError, AlertTexts.GameJoinFailure, AlertTexts.GameNotMatched, AlertTexts.OpponentLeft, AlertTexts.NoPlayersFound,
        AlertTexts.NoCoins, AlertTexts.NoPowerups, AlertTexts.AllEliminated, AlertTexts.NoHint, AlertTexts.VideoAdUnavailable,
    };

    private static string Output(string name) => Repo.Path("artifacts", "shell", name);

    [Theory]
    [InlineData("en")]
    [InlineData("ar")]
    public void The_alert_reads_well_in_both_languages(string local)
    {
        // The switch comes before any text is read, since the strings are fetched as plain values
        // and would not change afterwards.
        manager.Switch(local);
        var icon = ImageCodec.Decode(File.ReadAllBytes(Repo.Path("src", "Vokar.Game", "assets", "pictures", "mobile-phone.png"))).texture!;
        var (title, subtitle, desc, action) = AlertTexts.Of(texts, AlertTexts.ConnectionError);
        alert.Show(Sprite.Create(icon), title, subtitle, desc, action);
        host.Step();
        var withIcon = new ScenePainter().Paint(host.runtime);
        withIcon.SavePng(Output($"alert-connection-{local}.png"));

        var noCoins = AlertTexts.Of(texts, AlertTexts.NoCoins);
        alert.Show(null, noCoins.title, noCoins.subtitle, AlertTexts.NoCoinsEntryDesc(texts, 150, AlertTexts.Entry.Random), noCoins.action);
        host.Step();
        var noIcon = new ScenePainter().Paint(host.runtime);
        noIcon.SavePng(Output($"alert-no-coins-{local}.png"));

        // Every shipped alert fits: each text inside its box, so none runs into the next.
        foreach (var topic in Topics)
        {
            var t = AlertTexts.Of(texts, topic);
            // Two topics get a composed description instead of their plain one. The price is 1500
            // here against 150 in the painted alert, so the fit is tried with the longer number.
            var d = topic == AlertTexts.NoCoins ? AlertTexts.NoCoinsEntryDesc(texts, 1500, AlertTexts.Entry.Random)
                : topic == AlertTexts.GameNotMatched ? AlertTexts.GameNotMatchedDesc(texts, "alert_opponent_left_title") : t.desc;
            alert.Show(null, t.title, t.subtitle, d, t.action);
            foreach (var label in new[] { alert.textTitle!, alert.textSubtitle!, alert.textDesc!, alert.textAction! })
            {
                var box = label.transform.rect;
                // The size is read straight after Show without a frame between, so each topic is
                // measured on its own text. One unit of slack in each direction absorbs rounding.
                var size = label.layout.size;
                Assert.True(size.Y <= box.height + 1 && size.X <= box.width + 1,
                    $"{topic}: {label.name} needs {size} in {box.width}x{box.height}: {label.text}");
                // Reads as "if this is the title, its size is at least 60": for the other labels
                // the right-hand side is already true. It catches a title that fits its box only
                // because it was shrunk too far.
                Assert.True(label.resolvedFontSize >= 60 || label != alert.textTitle, $"{topic}: title shrank to {label.resolvedFontSize}");
            }
        }
        // The loop has left its last topic on the panel, so the alert without an icon is put back
        // before the badge and the button are examined.
        alert.Show(null, noCoins.title, noCoins.subtitle, AlertTexts.NoCoinsEntryDesc(texts, 150, AlertTexts.Entry.Random), noCoins.action);
        host.Step();
        // Without an icon there is no empty badge.
        Assert.False(alert.uI!.Find("Card/Icon Badge")!.GetComponent<Image>()!.enabled);
        // The bounds are read now but applied to the picture painted earlier with an icon. That
        // works because disabling the badge's image does not move its rectangle.
        Assert.True(withIcon.Count(alert.uI.Find("Card/Icon Badge")!.transform.worldBounds, AlertPanelBuilder.Accent) > 200);
        // The action button is drawn in the accent colour and the backdrop dims the screen behind.
        var button = alert.uI.Find("Card/Action")!.transform.worldBounds;
        // The sample is 40 by 20, or 800 pixels, taken 80 to the right and 10 above the button's
        // lower-left corner; more than 500 must have the accent colour.
        Assert.True(noIcon.Count(new Rect(button.x + 80, button.y + 10, 40, 20), AlertPanelBuilder.Accent) > 500);
        // The sampled point must be less blue than the canvas colour, whose blue part is 4B, or 75
        // of 255, which shows that the backdrop lies over it.
        Assert.True(noIcon.At(new Vector2(40, 1900)).b < Color.Hex("#1B1F4B").b);
    }

    [Theory]
    [InlineData("en")]
    [InlineData("ar")]
    public void The_loading_overlay_covers_the_screen_with_its_bar(string local)
    {
        manager.Switch(local);
        var caption = loading.uI!.Find("Caption")!.GetComponent<Text>()!;
        loading.ShowProgress(10);
        loading.ReportProgress(6);
        host.Step();
        Assert.Equal(texts.GetLocalizedText("loading_board", true), caption.text);
        var progress = new ScenePainter().Paint(host.runtime);
        progress.SavePng(Output($"loading-progress-{local}.png"));
        var track = loading.panelProgress!.transform.worldBounds;
        // Counts accent pixels in a band 10 high through the middle of the track. On a track 800
        // wide the band has 8000 pixels, and the range below accepts 3600 to 4400.
        var filled = progress.Count(new Rect(track.x, track.center.Y - 5, track.width, 10), LoadingOverlayBuilder.Accent);
        Assert.InRange(filled / (track.width * 10), 0.45f, 0.55f); // 6 of 10 steps: half the bar

        loading.ShowLoop();
        // The loop moves with time, so it is run for 0.75 seconds before painting instead of being
        // caught at its start.
        host.StepSeconds(0.75f);
        var loop = new ScenePainter().Paint(host.runtime);
        loop.SavePng(Output($"loading-loop-{local}.png"));
        var strip = loading.panelLoop!.transform.worldBounds;
        // The band is 1080 by 8, or 8640 pixels, so a little under half of it must be in the
        // accent colour. The next check looks at the 30 units above the strip, starting 2 above
        // its edge to stay clear of edge pixels.
        Assert.True(loop.Count(new Rect(0, strip.center.Y - 4, 1080, 8), LoadingOverlayBuilder.Accent) > 4000);
        Assert.Equal(0, loop.Count(new Rect(0, strip.yMax + 2, 1080, 30), LoadingOverlayBuilder.Accent)); // clipped to its strip
    }
}
