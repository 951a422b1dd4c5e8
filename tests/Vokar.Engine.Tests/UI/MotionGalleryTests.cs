/*
 * Opens the motion page by clicking its button in the gallery, runs it for 120 frames while
 * building the draw list, and then plays its screen transition. The log must hold no errors after
 * the animated frames.
 */
using Vokar.Engine;
using Vokar.Engine.UI;

namespace Vokar.Engine.Tests.UI;

public sealed class MotionGalleryTests
{
    [Fact]
    public void TheMotionPageAnimatesWithoutErrorsAndItsTransitionCoversThenUncovers()
    {
        using var host = new HeadlessHost();
        host.runtime.scenes.Register("Gallery", Gallery.Build);
        host.runtime.scenes.LoadNow("Gallery");
        host.Step();
        // Find runs on each root in turn, and the first root that contains the button supplies it.
        host.Click(host.runtime.scenes.activeScene!.rootObjects.Select(r => r.Find("Motion Page")).First(o => o != null)!);
        host.Step();
        Assert.Equal(MotionGallery.SceneName, host.runtime.scenes.activeScene!.name);
        var list = new DrawList();
        for (var i = 0; i < 120; i++)
        {
            host.Step();
            UIRenderer.Build(host.runtime, list);
        }
        Assert.DoesNotContain(host.log.Recent(), l => l.level >= LogLevel.Error);

        var button = host.runtime.scenes.activeScene.rootObjects[1].Find("Transition Button")!;
        host.Click(button);
        // The reference is kept because screenMaterial becomes null when the transition ends, and
        // the final cutoff is read after that.
        var material = host.runtime.screenMaterial!;
        Assert.Equal(MotionGallery.TransitionShader, material.shader);
        host.RunUntil(() => material.GetFloat("_Cutoff") >= 0.999f, 60, "covered");
        host.RunUntil(() => host.runtime.screenMaterial == null, 60, "uncovered");
        Assert.True(material.GetFloat("_Cutoff") < 0.001f);
    }
}
