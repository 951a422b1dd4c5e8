namespace Quillmaren.Games.Vokar;

/// <summary>
/// The one-use subscription every alert caller makes: a close and an action handler, of which the first
/// to run removes both before it acts, so exactly one runs and nothing is left for the next alert.
/// </summary>
public sealed class AlertSubscription
{
    private readonly System.Action? onClose;
    private readonly System.Action? onAction;
    private bool subscribed;

    private AlertSubscription(System.Action? onClose, System.Action? onAction)
    {
        this.onClose = onClose;
        this.onAction = onAction;
    }

    /// <summary>Subscribes to the next close or action of any alert panel.</summary>
    public static AlertSubscription Once(System.Action? onClose, System.Action? onAction)
    {
        var s = new AlertSubscription(onClose, onAction);
        AlertManager.OnClose += s.AlertManager_OnClose;
        AlertManager.OnAction += s.AlertManager_OnAction;
        s.subscribed = true;
        return s;
    }

    /// <summary>Whether neither handler has run yet.</summary>
    public bool isPending => subscribed;

    /// <summary>Drops both subscriptions without acting.</summary>
    public void Cancel()
    {
        AlertManager.OnClose -= AlertManager_OnClose;
        AlertManager.OnAction -= AlertManager_OnAction;
        subscribed = false;
    }

    private void AlertManager_OnClose()
    {
        Cancel();
        onClose?.Invoke();
    }

    private void AlertManager_OnAction()
    {
        Cancel();
        onAction?.Invoke();
    }
}
