/*
 * Checks the timing and event order of grouped tweens, and the button pulse that delays a click's
 * action until its animation ends. Scenes are built in a TransitionScene whose clock the tests
 * step, so moments are compared to within one frame. Times are measured from a start taken in each
 * test, since loading the scene has already advanced the clock. The pulse tests also watch the
 * event system, which must be on again after a blocking pulse, even if the button is destroyed.
 */
using System.Numerics;
using Orvandel.TweenExtra;
using Vokar.Engine;
using Vokar.Engine.Tweening;
using Vokar.Engine.UI;

namespace Vokar.Game.Tests.Transitions;

public sealed class TransitionGroupTests : IDisposable
{
    private readonly TransitionScene s = new();
    private readonly List<(string what, double at)> heard = new();

    public void Dispose() => s.Dispose();

    /// <summary>
    /// Stores the time since start, so the expected values read as delays and not as clock times.
    /// </summary>
    private void Hear(string what, double start) => heard.Add((what, s.now - start));

    [Fact]
    public void DelayedTransitionStartsItsTweensAtTheDelayAndEndsADurationLaterInTheDocumentedOrder()
    {
        Transition transition = null!;
        RectTransformSlideTween slide = null!;
        s.Load(scene =>
        {
            var go = scene.CreateObject("Panel");
            slide = go.AddComponent<RectTransformSlideTween>();
            (slide.target, slide.from, slide.to, slide.duration) = (go.transform, new Vector2(-100, 0), Vector2.Zero, 0.25f);
            transition = scene.CreateObject("Transition").AddComponent<Transition>();
            // An empty slot in the list must be skipped without stopping the slide that follows
            // it.
            transition._UITweens.Add(null);
            transition._UITweens.Add(slide);
            transition.delay = 0.1f;
            scene.CreateObject("Listener").AddComponent<TransitionSubscriber>();
        });
        var start = s.now;
        var subscriber = s.runtime.FindObjectOfType<TransitionSubscriber>()!;
        subscriber.onBeginEvents!.AddListener(() => Hear("subscriber begin", start));
        subscriber.onEndEvents!.AddListener(() => Hear("subscriber end", start));
        Transition.OnTransitionBegin += () => Hear("class begin", start);
        Transition.OnTransitionEnd += () => Hear("class end", start);
        transition.onBeginEvents!.AddListener(() => Hear("own begin", start));
        transition.onEndEvents!.AddListener(() => Hear("own end", start));

        transition.Transit();
        s.StepTo(start, 0.1 - TransitionScene.Frame);
        Assert.Empty(heard);
        // During the delay the panel stays where it rests. Jumping to the tween's start at -100
        // already here would be visible.
        Assert.Equal(Vector2.Zero, slide.transform.anchoredPosition);
        s.StepTo(start, 0.1 + TransitionScene.Frame);
        Assert.InRange(slide.transform.anchoredPosition.X, -100f, -80f);
        // The slide starts at 0.1 s and lasts 0.25 s, so the end events are due at 0.35 s, with
        // one frame of tolerance.
        s.StepTo(start, 0.35 + TransitionScene.Frame);

        // The subscriber joined the class-wide events first, so it hears them before the handlers added later.
        Assert.Equal(new[] { "subscriber begin", "class begin", "own begin", "own end", "subscriber end", "class end" }, heard.Select(h => h.what));
        Assert.All(heard.Take(3), h => Assert.InRange(h.at, 0.1, 0.1 + TransitionScene.Frame));
        Assert.All(heard.Skip(3), h => Assert.InRange(h.at, 0.35, 0.35 + TransitionScene.Frame));
    }

    /// <summary>
    /// The component is disabled after its scene has loaded, so it must also let go of class-wide
    /// events it had joined while enabled.
    /// </summary>
    [Fact]
    public void DisabledSubscriberHearsNothing()
    {
        Transition transition = null!;
        TransitionSubscriber subscriber = null!;
        s.Load(scene =>
        {
            transition = scene.CreateObject("Transition").AddComponent<Transition>();
            subscriber = scene.CreateObject("Listener").AddComponent<TransitionSubscriber>();
        });
        var count = 0;
        subscriber.onBeginEvents!.AddListener(() => count++);
        subscriber.enabled = false;
        transition.Transit();
        s.host.StepSeconds(0.5f);
        Assert.Equal(0, count);
    }

    private (ButtonClickTween pulse, Button button) LoadButton(bool blockUI)
    {
        ButtonClickTween pulse = null!;
        Button button = null!;
        s.Load(scene =>
        {
            var go = scene.CreateObject("Button");
            go.transform.sizeDelta = new Vector2(300, 120);
            go.AddComponent<Image>();
            button = go.AddComponent<Button>();
            // Linear easing over 0.5 s puts the smallest scale at exactly 0.25 s, which the pulse
            // test relies on.
            pulse = go.AddComponent<ButtonClickTween>();
            (pulse.duration, pulse.blockUI, pulse.easing) = (0.5f, blockUI, Ease.Linear);
        });
        return (pulse, button);
    }

    /// <summary>
    /// blockUI decides only whether input is off during the pulse. In both cases the action waits
    /// for the full 0.5 s and the scale returns to one.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ClickPulsesTheButtonAndRaisesItsActionOnlyAtTheEnd(bool blockUI)
    {
        var (pulse, button) = LoadButton(blockUI);
        var clicks = new List<double>();
        double start = -1;
        // The button's own click fires at once and marks the start, because the simulated click
        // itself may take frames.
        button.onClick.AddListener(() => start = s.now);
        pulse.onClick!.AddListener(() => clicks.Add(s.now - start));
        s.host.Click(button.gameObject);
        Assert.True(start >= 0);
        Assert.Equal(!blockUI, s.eventSystem.enabled);
        s.StepTo(start, 0.25);
        // Halfway through, the button is at its smallest, 0.9 of its size, compared to three
        // decimals.
        Assert.Equal(0.9f, button.transform.localScale.X, 3);
        Assert.Equal(!blockUI, s.eventSystem.enabled);
        s.StepTo(start, 0.5 - TransitionScene.Frame);
        Assert.Empty(clicks);
        s.StepTo(start, 0.5 + TransitionScene.Frame);
        Assert.Single(clicks);
        Assert.InRange(clicks[0], 0.5, 0.5 + TransitionScene.Frame);
        Assert.True(s.eventSystem.enabled);
        Assert.Equal(Vector3.One, button.transform.localScale);
    }

    /// <summary>
    /// The pulse turned input off and its end would turn it on again. Destroying the button
    /// prevents that end, so the cleanup has to restore input, and the action must not run.
    /// </summary>
    [Fact]
    public void ButtonDestroyedDuringThePulseDoesNotLeaveInputOff()
    {
        var (pulse, button) = LoadButton(blockUI: true);
        var clicked = false;
        pulse.onClick!.AddListener(() => clicked = true);
        s.host.Click(button.gameObject);
        Assert.False(s.eventSystem.enabled);
        Component.Destroy(button.gameObject);
        s.host.StepSeconds(1f);
        Assert.False(clicked);
        Assert.True(s.eventSystem.enabled);
    }

    [Fact]
    public void PressDuringAPulseStillReturnsToTheRestingScale()
    {
        var (pulse, _) = LoadButton(blockUI: false);
        // The second pulse starts at 0.2 s, while the button is shrunk. Were the current scale
        // taken as the resting one, the button would end up smaller after every quick press.
        pulse.Tween();
        s.host.StepSeconds(0.2f);
        pulse.Tween();
        s.host.StepSeconds(1f);
        Assert.Equal(Vector3.One, pulse.transform.localScale);
    }
}
