using System.Numerics;
using Vokar.Engine;
using Vokar.Engine.Tweening;
using Vokar.Engine.UI;

namespace Orvandel.TweenExtra;

/// <summary>
/// Click feedback for the button on its object: the button pulses to <see cref="target"/> scale and back, and
/// only then is <see cref="onClick"/> raised, <see cref="duration"/> after the press. With <see cref="blockUI"/>
/// all UI input is off during the pulse.
/// </summary>
public class ButtonClickTween : Component
{
    /// <summary>The scale to pulse to.</summary>
    public Vector3 target = new(0.9f, 0.9f, 1f);
    public Ease easing = Ease.Unset;
    public float duration = 0.25f;
    public bool blockUI = true;

    /// <summary>The button's real action, raised when the pulse is over.</summary>
    public UIEvent? onClick = new();

    private Vector3 restScale;
    private int pulses;

    protected override void Awake()
    {
        var button = GetComponent<Button>();
        if (button != null) button.onClick.AddListener(Tween);
        else runtime.log.Warning($"ButtonClickTween on {name} has no button to listen to.");
    }

    /// <summary>Plays the pulse, then raises <see cref="onClick"/>.</summary>
    public void Tween()
    {
        var eventSystem = EventSystem.current;
        if (eventSystem != null) eventSystem.enabled = !blockUI;
        // A press during a pulse starts from the resting scale, not from the squeezed one.
        if (pulses == 0) restScale = transform.localScale;
        pulses++;
        var half = duration * 0.5f;
        var completed = false;
        transform.TweenScale(target, half).SetEase(easing);
        transform.TweenScale(restScale, half).SetDelay(half)
            .OnComplete(() =>
            {
                completed = true;
                if (eventSystem != null && !eventSystem.destroyed) eventSystem.enabled = true;
                onClick?.Invoke();
            })
            .OnKill(() =>
            {
                pulses--;
                // Killed with the button (or its scene): input must not stay off.
                if (!completed && eventSystem != null && !eventSystem.destroyed) eventSystem.enabled = true;
            });
    }
}
