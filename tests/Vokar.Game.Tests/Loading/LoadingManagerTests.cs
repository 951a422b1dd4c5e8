/*
 * Drives the loading overlay on a headless host, from its step-counted progress bar and sliding
 * loop bar to its effect on the ad banner and its timed hiding. The constructor builds a scene
 * with shared data, a transition manager and the overlay, and plugs in a banner that counts calls.
 * Tests then call the overlay's methods and advance time with Step or StepSeconds, since animation
 * and per-frame banner hiding only progress that way. Dispose destroys the scene's objects before
 * releasing the fonts and the host.
 */
using Orvandel.Transitions;
using Quillmaren.Games.Vokar;
using Vokar.Engine;
using Vokar.Engine.Text;
using Vokar.Engine.UI;
using Vokar.Game.Tests.Support;

namespace Vokar.Game.Tests.Loading;

public sealed class LoadingManagerTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly FontRegistry fonts;
    /// <summary>
    /// Filled in by the scene callback in the constructor, so neither this nor the shared data can
    /// be used before the scene is loaded.
    /// </summary>
    private LoadingManager loading = null!;
    private SharedData shared = null!;
    private readonly Banner banner = new();

    /// <summary>
    /// Counts calls so that tests can tell a banner hidden once from one hidden again on each
    /// frame.
    /// </summary>
    private sealed class Banner : IBannerAds
    {
        public int hides;
        public int shows;
        public void HideBanner() => hides++;
        public void ShowBanner() => shows++;
    }

    public LoadingManagerTests()
    {
        fonts = FontSetup.AddGameFonts(host.runtime);
        // Registering only stores the recipe; LoadNow below runs it. The banner is attached
        // inside, before the first step, so the overlay's first frame already has it.
        host.runtime.scenes.Register("Loading", scene =>
        {
            shared = scene.CreateObject("SharedData").AddComponent<SharedData>();
            var transitions = scene.CreateObject("Transitions").AddComponent<TransitionManager>();
            transitions.eventSystem = UIBuilder.CreateEventSystem(scene);
            transitions.materialTransition = new Material(TransitionManager.DefaultShader);
            var canvas = scene.CreateObject("Canvas");
            canvas.transform.Stretch();
            loading = LoadingOverlayBuilder.Build(canvas);
            loading.bannerAds = banner;
        });
        host.runtime.scenes.LoadNow("Loading");
        host.Step();
    }

    public void Dispose()
    {
        // An object with several components turns up once for each, hence Distinct. ToArray takes
        // a snapshot before destruction starts changing the set being searched. The step
        // afterwards runs while fonts and host still exist.
        foreach (var go in host.runtime.FindObjectsOfType<Component>(true).Select(c => c.gameObject).Distinct().ToArray()) Component.Destroy(go);
        host.Step();
        fonts.Dispose();
        host.Dispose();
    }

    // steps, then the reports in order; the fill and IsLoading after the last one.
    [Theory]
    [InlineData(10, new[] { 5 }, 0.4f, 0.4f, true)]
    [InlineData(10, new[] { 5, 10 }, 1f, 1f, false)]
    [InlineData(10, new[] { 0 }, -0.1f, 0f, true)]
    [InlineData(10, new[] { 12 }, 1.1f, 1f, false)]
    [InlineData(4, new int[0], 0f, 0f, true)]
    public void The_bar_stays_a_tenth_behind_until_the_last_step(int steps, int[] reports, float fill, float drawn, bool isLoading)
    {
        loading.ShowProgress(steps);
        foreach (var r in reports) loading.ReportProgress(r);
        // Before the last step the fill is report / steps - 0.1, so 5 of 10 gives 0.4. Reaching
        // the count exactly gives 1, not 0.9. Overshooting uses the formula again: 12 of 10 gives
        // 1.1. The drawn amount is kept between 0 and 1, which is why it is checked separately.
        Assert.Equal(fill, loading.fill, 4);
        Assert.Equal(drawn, loading.imagesProgressBar!.fillAmount, 4);
        Assert.Equal(isLoading, loading.IsLoading());
    }

    [Fact]
    public void Step_ups_count_and_zero_steps_show_empty_until_the_first_report()
    {
        loading.ShowProgress(3);
        loading.StepUp();
        loading.StepUp();
        Assert.Equal(2f / 3 - 0.1f, loading.fill, 4);
        loading.StepUp();
        Assert.Equal(1f, loading.fill);

        // With no steps nothing counts as loading, yet the bar starts empty. Reporting 0 then
        // equals the step count and fills it.
        loading.ShowProgress(0);
        Assert.False(loading.IsLoading());
        Assert.Equal(0f, loading.imagesProgressBar!.fillAmount);
        loading.ReportProgress(0);
        Assert.Equal(1f, loading.imagesProgressBar.fillAmount);
        loading.ShowProgress(0);
        loading.StepUp(); // one past an empty count: drawn full, not a division fault
        Assert.Equal(1f, loading.imagesProgressBar.fillAmount);
    }

    [Fact]
    public void The_faces_switch_and_the_overlay_keeps_the_banner_away_until_hidden()
    {
        Assert.False(loading.uI!.activeSelf);
        loading.ShowProgress(5);
        host.Step();
        Assert.True(loading.uI.activeSelf);
        Assert.True(loading.panelProgress!.activeSelf);
        Assert.False(loading.panelLoop!.activeSelf);
        // Showing the overlay and the first step may already have hidden the banner, so the count
        // is taken relative to this point.
        var hides = banner.hides;
        host.Step(3);
        Assert.Equal(hides + 3, banner.hides); // hidden again every frame

        loading.ShowLoop();
        Assert.False(loading.panelProgress.activeSelf);
        Assert.True(loading.panelLoop.activeSelf);
        loading.Hide();
        host.Step();
        Assert.False(loading.uI.activeSelf);
        Assert.Equal(1, banner.shows);
        hides = banner.hides;
        host.Step(3);
        Assert.Equal(hides, banner.hides);
    }

    [Fact]
    public void The_sliding_bar_runs_back_and_forth_until_paused_or_hidden()
    {
        var bar = loading.transLoopBar!;
        loading.ShowProgress(2);
        loading.PauseLoop(true); // the progress face has no animation: nothing happens
        Assert.Null(loading.loadingBarTweener);

        loading.ShowLoop();
        // The bar jumps to its left end as soon as the loop is shown, before any step. One sweep
        // to 1350 takes 1.5 seconds.
        Assert.Equal(-1350f, bar.anchoredPosition.X);
        host.StepSeconds(0.75f);
        Assert.InRange(bar.anchoredPosition.X, -60f, 60f); // sine in-out: the middle at half time
        host.StepSeconds(0.75f);
        Assert.Equal(1350f, bar.anchoredPosition.X, 0);
        host.StepSeconds(1.5f);
        Assert.Equal(-1350f, bar.anchoredPosition.X, 0); // and back

        // Half a second into a new sweep the bar is well clear of both ends, so standing still can
        // only come from the pause.
        host.StepSeconds(0.5f);
        loading.PauseLoop(true);
        var paused = bar.anchoredPosition.X;
        host.StepSeconds(0.5f);
        Assert.Equal(paused, bar.anchoredPosition.X);
        loading.PauseLoop(false);
        host.StepSeconds(0.2f);
        Assert.NotEqual(paused, bar.anchoredPosition.X);

        // Hide clears the field, so the tween is kept here to check that it was really stopped and
        // not just forgotten.
        var tween = loading.loadingBarTweener!;
        loading.Hide();
        Assert.Null(loading.loadingBarTweener);
        Assert.False(tween.isActive);
    }

    [Fact]
    public void With_transitions_the_overlay_takes_half_the_transition_each_way()
    {
        shared.useTransitions = true;
        // Half of one second is 0.5 each way. The 0.6 second wait outlasts showing; after Hide,
        // 0.3 seconds falls short of the end and 0.6 passes it.
        shared.transitionDuration = 1f;
        loading.ShowLoop();
        host.Step();
        Assert.True(loading.uI!.activeSelf);
        // It comes in through the screen transition, which uncovers the screen and lets input through.
        host.StepSeconds(0.6f);
        Assert.Equal(0f, TransitionManager.Instance!.cutoff);
        Assert.True(TransitionManager.Instance.eventSystem!.enabled);
        loading.Hide();
        host.StepSeconds(0.3f);
        Assert.True(loading.uI.activeSelf);
        host.StepSeconds(0.3f);
        Assert.False(loading.uI.activeSelf);
        Assert.Equal(1f, TransitionManager.Instance.cutoff);

        loading.Hide(); // then shown again before the hiding finished: it stays up
        host.StepSeconds(0.2f);
        loading.ShowProgress(3);
        // Longer than the half second a hide takes, so a leftover hide would have switched the
        // overlay off by now.
        host.StepSeconds(1f);
        Assert.True(loading.uI.activeSelf);
    }
}
