namespace Vokar.Engine.Tweening;

/// <summary>Access to a runtime's tween manager.</summary>
public static class RuntimeTweenExtensions
{
    /// <summary>The runtime's <see cref="TweenManager"/>, added as a frame system on first use.</summary>
    public static TweenManager Tweens(this Runtime runtime) =>
        runtime.GetSystem<TweenManager>() ?? runtime.AddSystem(new TweenManager(runtime));
}
