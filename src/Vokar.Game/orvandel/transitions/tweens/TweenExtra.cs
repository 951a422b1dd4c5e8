using Vokar.Engine;
using Vokar.Engine.Tweening;

namespace Orvandel.TweenExtra;

/// <summary>
/// A declarative tween of one property of one UI element from <c>from</c> to <c>to</c>. <see cref="Tween"/>
/// plays it once; members that can loop play it back and forth without end from <see cref="Loop"/> until
/// <see cref="StopLoop"/> or until they are disabled. With <see cref="silentOnEnable"/> the element is put at
/// its end value whenever the component is enabled.
/// </summary>
public abstract class TweenExtra : Component
{
    public Ease easing = Ease.Unset;
    public float duration = 0.25f;
    public float delay;
    public bool silentOnEnable;
    public LoopType loopType = LoopType.Yoyo;

    /// <summary>The running endless tween started by <see cref="Loop"/>, or null.</summary>
    public Tween? loopTween;

    /// <summary>Plays the tween once: the element jumps to <c>from</c>, then moves to <c>to</c> after <see cref="delay"/>.</summary>
    public virtual void Tween() { }

    /// <summary>Plays the tween without end (members that support it); a second call while looping does nothing.</summary>
    public virtual void Loop() { }

    /// <summary>Stops the endless tween where it stands.</summary>
    public virtual void StopLoop()
    {
        if (loopTween == null) return;
        loopTween.Kill();
        loopTween = null;
    }

    protected override void OnEnable()
    {
        if (silentOnEnable) Animate(0f, 0f);
    }

    protected override void OnDisable() => StopLoop();

    /// <summary>The member's animation: a zero-length tween to <c>from</c>, then the returned tween to <c>to</c>.</summary>
    protected abstract Tween? Animate(float duration, float delay);

    /// <summary>Starts the endless tween of a looping member.</summary>
    protected void StartLoop()
    {
        if (loopTween != null && loopTween.isActive) return;
        var tween = Animate(duration, delay);
        loopTween = tween?.SetLoops(-1, loopType);
    }

    /// <summary>The pair every member plays: the jump to the start, then the timed tween with this component's curve.</summary>
    protected static T Pair<T>(Func<float, Tween> jump, Func<float, T> move, float duration, float delay, Ease easing) where T : Tween
    {
        jump(0f);
        return move(duration).SetDelay(delay).SetEase(easing);
    }
}
