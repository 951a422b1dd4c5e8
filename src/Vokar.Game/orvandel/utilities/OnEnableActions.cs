using System.Collections;
using Vokar.Engine;
using Vokar.Engine.UI;

/// <summary>Raises its actions <see cref="delay"/> seconds (scaled game time) after each time it is enabled.</summary>
public class OnEnableActions : Component
{
    public float delay;
    public UIEvent? actions = new();

    private Routine? pending;

    protected override void OnEnable() => pending = StartRoutine(Delaying());

    // A quick off-and-on must not raise the actions twice.
    protected override void OnDisable()
    {
        StopRoutine(pending);
        pending = null;
    }

    /// <summary>Raises the actions, if set.</summary>
    public void InvokeActions() => actions?.Invoke();

    private IEnumerator Delaying()
    {
        yield return new WaitForSeconds(delay);
        pending = null;
        InvokeActions();
    }
}
