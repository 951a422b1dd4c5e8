namespace Vokar.Engine.Tweening;

/// <summary>A tween with no value: it waits its delay and completes, calling its completion callback.</summary>
public sealed class DelayedCallTween : Tween
{
    internal DelayedCallTween(float delay)
    {
        this.delay = float.IsFinite(delay) ? Math.Max(0f, delay) : 0f;
        ease = Ease.Linear;
    }

    private protected override void Startup()
    {
    }

    private protected override void Evaluate(float eased, int cycles)
    {
    }
}
