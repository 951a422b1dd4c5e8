using Orvandel.SoundManagment;
using Vokar.Engine;
using Vokar.Engine.UI;

namespace Quillmaren.Games.Vokar;

/// <summary>
/// The screen's modal alert panel: an optional icon, title, subtitle, description and one action button
/// plus a close button. Which button was pressed is told through two class-wide events.
/// </summary>
public class AlertManager : Component
{
    public delegate void Close();

    public delegate void Action();

    /// <summary>Raised after the close button hid the panel.</summary>
    public static event Close? OnClose;

    /// <summary>Raised after the action button hid the panel.</summary>
    public static event Action? OnAction;

    public SFXHandler? sFXHandler;
    public GameObject? uI;
    public Image? imageIcon;
    public Text? textTitle;
    public Text? textSubtitle;
    public Text? textDesc;
    public Text? textAction;

    protected override void Awake() => Hide();

    /// <summary>Shows the panel with the given (already localized) texts; no icon disables the icon image.</summary>
    public void Show(Sprite? icon, string? title, string? subtitle, string? desc, string? action)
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
        uI?.SetActive(true);
    }

    public void Hide() => uI?.SetActive(false);

    public bool IsShown() => uI != null && uI.activeInHierarchy;

    public void CloseClicked()
    {
        Hide();
        OnClose?.Invoke();
    }

    public void ActionClicked()
    {
        Hide();
        OnAction?.Invoke();
    }

    public void PlayClickSFX() => sFXHandler?.Play("click");

    /// <summary>Removes every subscriber (between headless test runs).</summary>
    internal static void ResetSubscribers()
    {
        OnClose = null;
        OnAction = null;
    }
}
