using System.Collections;
using Vokar.Engine;
using Vokar.Engine.UI;

namespace Orvandel.TweenExtra;

/// <summary>
/// Plays a group of tweens together after a delay, announcing the begin (class-wide event, then this
/// component's list) and, <see cref="duration"/> later, the end (this component's list, then the class-wide event).
/// </summary>
public class Transition : Component
{
    public delegate void TransitionBegin();
    public delegate void TransitionEnd();

    /// <summary>Raised when any transition of the scene begins.</summary>
    public static event TransitionBegin? OnTransitionBegin { add => onTransitionBegin.Add(value); remove => onTransitionBegin.Remove(value); }
    private static readonly RuntimeEvent<TransitionBegin> onTransitionBegin = new();

    /// <summary>Raised when any transition of the scene ends.</summary>
    public static event TransitionEnd? OnTransitionEnd { add => onTransitionEnd.Add(value); remove => onTransitionEnd.Remove(value); }
    private static readonly RuntimeEvent<TransitionEnd> onTransitionEnd = new();

    public float duration = 0.25f;
    public float delay;
    public List<TweenExtra?> _UITweens = new();
    public UIEvent? onBeginEvents = new();
    public UIEvent? onEndEvents = new();

    /// <summary>Starts the transition on this component.</summary>
    public Routine Transit() => StartRoutine(Transiting());

    private IEnumerator Transiting()
    {
        yield return new WaitForSeconds(delay);
        onTransitionBegin.handlers?.Invoke();
        onBeginEvents?.Invoke();
        foreach (var tween in _UITweens)
        {
            if (tween != null && !tween.destroyed) tween.Tween();
        }
        yield return new WaitForSeconds(duration);
        onEndEvents?.Invoke();
        onTransitionEnd.handlers?.Invoke();
    }
}
