using Vokar.Engine;
using Vokar.Engine.UI;

namespace Quillmaren.Games.Vokar;

/// <summary>
/// A plain alert panel for screens built before the shared alert lands: shows the texts on its labels and
/// reports the pressed button to the one listener of the current alert.
/// </summary>
public class BasicAlertPanel : Component, IAlertPanel
{
    public GameObject? uI;
    public Image? imageIcon;
    public Text? textTitle;
    public Text? textSubtitle;
    public Text? textDesc;
    public Text? textAction;

    private Action? pendingAction;
    private Action? pendingClose;

    protected override void Awake() => Hide();

    public void Show(Sprite? icon, string title, string subtitle, string desc, string action, Action? onAction, Action? onClose)
    {
        if (imageIcon != null)
        {
            if (icon != null) imageIcon.sprite = icon;
            imageIcon.enabled = icon != null;
        }
        if (textTitle != null) textTitle.text = title ?? "";
        if (textSubtitle != null) textSubtitle.text = subtitle ?? "";
        if (textDesc != null) textDesc.text = desc ?? "";
        if (textAction != null) textAction.text = action ?? "";
        pendingAction = onAction;
        pendingClose = onClose;
        uI?.SetActive(true);
    }

    public bool IsShown() => uI != null && uI.activeInHierarchy;

    public void Hide() => uI?.SetActive(false);

    /// <summary>For the close button.</summary>
    public void CloseClicked() => Finish(pendingClose);

    /// <summary>For the action button.</summary>
    public void ActionClicked() => Finish(pendingAction);

    // The listener is dropped before it runs, so a handler may raise the next alert at once.
    private void Finish(Action? handler)
    {
        pendingAction = null;
        pendingClose = null;
        Hide();
        handler?.Invoke();
    }
}
