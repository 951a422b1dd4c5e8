using System.Collections;
using Vokar.Engine.Tweening;
using Vokar.Engine.UI;

namespace Vokar.Engine.Tests.Tweening;

/// <summary>A headless runtime on an exact binary frame step (1/8 s), with its tween manager.</summary>
internal sealed class TweenFixture : IDisposable
{
    public TweenFixture(float frameTime = 0.125f)
    {
        host = new HeadlessHost(frameTime: frameTime);
        tweens = host.runtime.Tweens();
        tweens.SetRandomSeed(1234);
    }

    public HeadlessHost host { get; }
    public TweenManager tweens { get; }
    public Runtime runtime => host.runtime;

    public GameObject NewObject(string name = "object") => runtime.CreateObject(name);

    /// <summary>Steps whole frames covering the given seconds.</summary>
    public void Seconds(float seconds) => host.StepSeconds(seconds);

    public void Dispose() => host.Dispose();
}

/// <summary>A graphic that draws nothing, for colour and fade tweens.</summary>
internal sealed class PlainGraphic : Graphic
{
    public override void Populate(DrawList list, float alpha)
    {
    }
}

/// <summary>A component that runs routines handed to it.</summary>
internal sealed class RoutineRunner : Component
{
    public Routine Run(IEnumerator body) => StartRoutine(body);
}

/// <summary>A component that runs an action in one chosen Update.</summary>
internal sealed class UpdateHook : Component
{
    public Action? once;

    protected internal override void Update()
    {
        var action = once;
        once = null;
        action?.Invoke();
    }
}
