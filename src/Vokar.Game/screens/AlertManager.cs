using Orvandel.SoundManagment;
using Vokar.Engine;
using Vokar.Engine.UI;

namespace Quillmaren.Games.Vokar;

/// <summary>
/// The scene's one modal alert panel: an optional icon, title, subtitle, description and one action button
/// plus a close button. It shows texts the caller has already looked up and reports the button pressed
/// through two class-wide events; the caller's handlers decide what happens.
/// </summary>
public class AlertManager : Component
{
    public delegate void Close();
    public delegate void Action();

    /// <summary>Raised after the panel hid because the close button was pressed.</summary>
    public static event Close? OnClose;

    /// <summary>Raised after the panel hid because the action button was pressed.</summary>
    public static event Action? OnAction;

    public SFXHandler? sFXHandler;
    public GameObject? uI;
    public Image? imageIcon;
    public Text? textTitle;
    public Text? textSubtitle;
    public Text? textDesc;
    public Text? textAction;

    protected override void Awake() => Hide();

    /// <summary>Fills the panel (the icon only when one is given) and shows it; a panel already up is refilled in place.</summary>
    public void Show(Sprite? icon, string? title, string? subtitle, string? desc, string? action)
    {
        if (imageIcon != null)
        {
            if (icon != null) imageIcon.sprite = icon;
            imageIcon.enabled = icon != null;
        }
        SetText(textTitle, title);
        SetText(textSubtitle, subtitle);
        SetText(textDesc, desc);
        SetText(textAction, action);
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

    /// <summary>Drops every subscriber (between headless test runs).</summary>
    public static void ResetEvents()
    {
        OnClose = null;
        OnAction = null;
    }

    private static void SetText(Text? label, string? text)
    {
        if (label != null) label.text = text ?? "";
    }
}
