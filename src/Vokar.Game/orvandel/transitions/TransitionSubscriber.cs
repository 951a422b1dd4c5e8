/*
 * Relays the begin and end events of Transition to two UIEvents, with its subscriptions held only
 * between OnEnable and OnDisable.
 */
using Vokar.Engine;
using Vokar.Engine.UI;

namespace Orvandel.TweenExtra;

/// <summary>Lets any object react to every <see cref="Transition"/> of the scene while it is enabled.</summary>
public class TransitionSubscriber : Component
{
    public UIEvent? onBeginEvents = new();
    public UIEvent? onEndEvents = new();

    protected override void OnEnable()
    {
        Transition.OnTransitionBegin += Transition_OnTransitionBegin;
        Transition.OnTransitionEnd += Transition_OnTransitionEnd;
    }

    protected override void OnDisable()
    {
        // Removed with the same method that was added; otherwise a disabled subscriber would still
        // react, and re-enabling would react twice.
        Transition.OnTransitionBegin -= Transition_OnTransitionBegin;
        Transition.OnTransitionEnd -= Transition_OnTransitionEnd;
    }

    private void Transition_OnTransitionBegin() => onBeginEvents?.Invoke();

    private void Transition_OnTransitionEnd() => onEndEvents?.Invoke();
}
