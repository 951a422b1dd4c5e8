/*
 * Checks the manager that covers and uncovers the picture through a screen material. Its cutoff
 * runs from 0 (clear) to 1 (covered), and a stored preference decides whether it processes the
 * picture at all. Tests load a scene through TransitionScene, call the manager and step the clock
 * to the frames around each change. They also follow what outlives a call: the saved mode, the
 * pattern, the input state and the runtime's screen material.
 */
using Orvandel.Transitions;
using Vokar.Engine;

namespace Vokar.Game.Tests.Transitions;

public sealed class TransitionManagerTests : IDisposable
{
    private readonly TransitionScene s = new();

    public void Dispose() => s.Dispose();

    /// <summary>
    /// Only a stored 1 turns transitions on. A missing value, 0 and the unknown 2 all leave the
    /// picture clear and unprocessed.
    /// </summary>
    [Theory]
    [InlineData(null, false, 0f)]
    [InlineData(0, false, 0f)]
    [InlineData(1, true, 1f)]
    [InlineData(2, false, 0f)]
    public void StoredModeDecidesWhetherTheSceneStartsCoveredAndThePictureIsProcessed(int? stored, bool on, float cutoff)
    {
        // Written before loading, because the manager takes its mode from the preference when its
        // scene starts.
        if (stored.HasValue) s.runtime.prefs.SetInt(TransitionManager.PreferenceKey, stored.Value);
        s.Load();
        Assert.Equal(on, s.manager.useTransitions);
        Assert.Equal(cutoff, s.manager.cutoff);
        Assert.Same(on ? s.manager.materialInternal : null, s.runtime.screenMaterial);
        // The authored material is never written to.
        Assert.Equal(0.5f, s.authored.GetFloat(TransitionManager.CutoffProperty));
        Assert.NotSame(s.authored, s.manager.materialInternal);
    }

    [Fact]
    public void SetTransitionModeSwitchesTheLiveManagerAndSavesThePreferenceAtOnce()
    {
        s.Load();
        TransitionManager.SetTransitionMode(true);
        Assert.Equal(1f, s.manager.cutoff);
        Assert.Same(s.manager.materialInternal, s.runtime.screenMaterial);
        s.runtime.prefs.Flush();
        // A second store over the same file proves that the value reached the disk and not just
        // the live store's memory.
        var saved = new PreferenceStore(s.runtime.prefs.path!, null);
        Assert.Equal(1, saved.GetInt(TransitionManager.PreferenceKey));

        TransitionManager.SetTransitionMode(false);
        Assert.Equal(0f, s.manager.cutoff);
        Assert.Null(s.runtime.screenMaterial);
        s.runtime.prefs.Flush();
        Assert.Equal(0, new PreferenceStore(s.runtime.prefs.path!, null).GetInt(TransitionManager.PreferenceKey, -1));
    }

    [Fact]
    public void TransitOneSecondCoversInHalfASwitchesThePanelsAtTheMiddleAndGivesInputBackOnlyAtTheEnd()
    {
        GameObject outGO = null!, inGO = null!;
        s.Load(scene =>
        {
            outGO = scene.CreateObject("Out");
            inGO = scene.CreateObject("In");
            // The incoming panel starts hidden, so finding it active later shows that the
            // transition switched it on.
            inGO.SetActive(false);
        });
        var start = s.now;
        s.manager.Transit(outGO, inGO, Color.Black, Color.White, 1f);
        Assert.False(s.eventSystem.enabled);

        s.StepTo(start, 0.5 - TransitionScene.Frame);
        Assert.True(outGO.activeSelf);
        // One frame before the middle the cover is nearly but not fully closed, so the panels must
        // not have been swapped yet.
        Assert.InRange(s.manager.cutoff, 0.9f, 0.9999f);
        s.StepTo(start, 0.5);
        Assert.Equal(1f, s.manager.cutoff);
        Assert.False(outGO.activeSelf);
        Assert.True(inGO.activeSelf);
        Assert.Equal(Color.White, s.manager.materialInternal!.GetColor(TransitionManager.ColorProperty));

        s.StepTo(start, 1.0 - TransitionScene.Frame);
        Assert.False(s.eventSystem.enabled);
        Assert.True(s.manager.cutoff > 0f);
        s.StepTo(start, 1.0);
        Assert.Equal(0f, s.manager.cutoff);
        Assert.True(s.eventSystem.enabled);
    }

    /// <summary>
    /// The texture stays in the material between calls: first the scene's pattern, then wipe, which
    /// the last call keeps although it passes none.
    /// </summary>
    [Fact]
    public void PatternIsKeptUnlessACallPassesOne()
    {
        s.Load();
        s.manager.TransitOut(null, Color.Black, 0.25f);
        Assert.Same(s.pattern, s.manager.materialInternal!.GetTexture(TransitionManager.TextureProperty));
        var wipe = new Texture2D(4, 4) { name = "wipe" };
        s.manager.TransitIn(null, Color.Black, 0.25f, wipe);
        Assert.Same(wipe, s.manager.materialInternal!.GetTexture(TransitionManager.TextureProperty));
        s.manager.TransitOut(null, Color.Black, 0.25f);
        Assert.Same(wipe, s.manager.materialInternal!.GetTexture(TransitionManager.TextureProperty));
    }

    [Fact]
    public void ACoverStartedWhileTheOtherWayRunsWinsAndKeepsInputOff()
    {
        s.Load();
        var start = s.now;
        s.manager.TransitIn(null, Color.Black, 1f);
        // The cover starts at 0.25 s and is done by 0.5 s, while the uncovering would have run
        // until 1 s. Looking at 2 s leaves time for either to do its last step.
        s.StepTo(start, 0.25);
        s.manager.TransitOut(null, Color.Black, 0.25f);
        s.StepTo(start, 2.0);
        // The earlier, longer uncovering must not finish after the cover and hand input back.
        Assert.Equal(1f, s.manager.cutoff);
        Assert.False(s.eventSystem.enabled);
    }

    [Fact]
    public void ASecondManagerInTheSameSceneRemovesItselfAndTheNextSceneGetsItsOwn()
    {
        s.Load(scene => scene.CreateObject("Camera 2").AddComponent<TransitionManager>());
        Assert.Single(s.runtime.FindObjectsOfType<TransitionManager>());
        var first = s.manager;
        // Set between the loads, so that the second scene's manager starts with transitions on and
        // has a material to put on the screen.
        s.runtime.prefs.SetInt(TransitionManager.PreferenceKey, 1);
        s.Load(name: "Next");
        Assert.NotSame(first, s.manager);
        // The old manager's departure must not clear the screen material that the new one has set.
        Assert.Same(s.manager.materialInternal, s.runtime.screenMaterial);
    }
}
