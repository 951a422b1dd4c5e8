/*
 * Checks how a screen controller enters and leaves a scene with transitions on and off. Load
 * builds the scene with shared data, a UI root and a minimal controller, and the tests then step
 * the manual clock to exact moments. A cutoff of 1 means covered and 0 uncovered, and each
 * direction takes half of the 1 s length.
 */
using Orvandel.Transitions;
using Quillmaren.Games.Vokar;
using Vokar.Engine;

namespace Vokar.Game.Tests.Transitions;

public sealed class ScreenTransitionsTests : IDisposable
{
    private readonly TransitionScene s = new();

    public void Dispose() => s.Dispose();

    private sealed class TestScreen : ScreenController { }

    /// <summary>A screen with shared data (transitions on or off, 1 s) and a controller over its root.</summary>
    private TestScreen Load(bool useTransitions)
    {
        TestScreen screen = null!;
        s.runtime.scenes.Register("Next", scene => scene.CreateObject("Next root"));
        s.Load(scene =>
        {
            var shared = scene.CreateObject("SharedData").AddComponent<SharedData>();
            shared.useTransitions = useTransitions;
            var root = scene.CreateObject("UI");
            screen = scene.CreateObject("Controller").AddComponent<TestScreen>();
            screen.uI = root;
            screen.color = Color.Hex("#1B1F4B");
        });
        return screen;
    }

    [Fact]
    public void WithTransitionsTheScreenIsUncoveredOverHalfTheLengthAndLeavesAfterCoveringAgain()
    {
        var screen = Load(useTransitions: true);
        var start = s.now;
        Assert.InRange(s.manager.cutoff, 0.5f, 1f);
        s.StepTo(start, 0.5);
        Assert.Equal(0f, s.manager.cutoff);
        Assert.True(s.eventSystem.enabled);

        var leave = s.now;
        // Taken before leaving, so the final cutoff can be read once Next is loaded without asking
        // the scene's manager again.
        var material = s.manager.materialInternal!;
        Assert.NotNull(screen.LeaveTo("Next"));
        // A second request while the first is running is refused with null.
        Assert.Null(screen.LeaveTo("Next"));
        Assert.False(s.eventSystem.enabled);
        // One frame before the cover is complete the old screen must still be showing, or the
        // player would see the switch.
        s.StepTo(leave, 0.5 - TransitionScene.Frame);
        Assert.True(screen.uI!.activeSelf);
        Assert.Null(s.runtime.scenes.GetScene("Next"));
        s.StepTo(leave, 0.5);
        Assert.Equal(1f, material.GetFloat(TransitionManager.CutoffProperty));
        Assert.False(screen.uI.activeSelf);
        Assert.NotNull(s.runtime.scenes.GetScene("Next"));
    }

    [Fact]
    public void WithoutTransitionsTheScreenSwitchesAtOnceAndThePictureIsNotProcessed()
    {
        var screen = Load(useTransitions: false);
        Assert.Null(s.runtime.screenMaterial);
        Assert.True(screen.uI!.activeSelf);
        screen.LeaveTo("Next");
        Assert.False(screen.uI.activeSelf);
        s.host.Step();
        Assert.NotNull(s.runtime.scenes.GetScene("Next"));
        // The default of -1 tells a stored 0 from a preference that was never written.
        Assert.Equal(0, s.runtime.prefs.GetInt(TransitionManager.PreferenceKey, -1));
    }
}
