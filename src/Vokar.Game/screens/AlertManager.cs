using Orvandel.SoundManagment;
using Vokar.Engine;
using Vokar.Engine.UI;
using Text = Vokar.Engine.UI.Text;

namespace Quillmaren.Games.Vokar;

/// <summary>
/// The scene's modal alert panel: shows texts the caller has localized and reports the pressed button
/// through two class-wide events. Callers subscribe before showing and drop both subscriptions in
/// whichever handler runs first (see <see cref="AlertSubscription"/>).
/// </summary>
public class AlertManager : Component
{
    public delegate void Close();

    public delegate void Action();

    /// <summary>Raised after the panel hid for the close button (or <see cref="CloseClicked"/>).</summary>
    public static event Close? OnClose;

    /// <summary>Raised after the panel hid for the action button.</summary>
    public static event Action? OnAction;

    public SFXHandler? sFXHandler;
    public GameObject? uI;
    public Image? imageIcon;
    public Text? textTitle;
    public Text? textSubtitle;
    public Text? textDesc;
    public Text? textAction;

    // A scene starts with its alert hidden, however the panel was left when the scene was laid out.
    protected override void Awake() => Hide();

    /// <summary>Shows the panel with an optional icon and four texts, replacing whatever it showed.</summary>
    public void Show(Sprite? icon, string? title, string? subtitle, string? desc, string? action)
    {
        if (imageIcon != null)
        {
            // Without an icon the image is switched off; its old sprite stays but is not drawn.
            if (icon != null) imageIcon.sprite = icon;
            imageIcon.enabled = icon != null;
        }
        SetText(textTitle, title);
        SetText(textSubtitle, subtitle);
        SetText(textDesc, desc);
        SetText(textAction, action);
        if (uI != null && !uI.activeSelf) sFXHandler?.Play("popup");
        uI?.SetActive(true);
    }

    public void Hide() => uI?.SetActive(false);

    public bool IsShown() => uI != null && uI.activeInHierarchy;

    /// <summary>For the close button: hides, then tells the close subscribers.</summary>
    public void CloseClicked()
    {
        Hide();
        OnClose?.Invoke();
    }

    /// <summary>For the action button: hides, then tells the action subscribers.</summary>
    public void ActionClicked()
    {
        Hide();
        OnAction?.Invoke();
    }

    public void PlayClickSFX() => sFXHandler?.Play("click");

    private static void SetText(Text? label, string? value)
    {
        if (label != null) label.text = value ?? "";
    }

    /// <summary>Removes every subscriber (between headless test runs).</summary>
    internal static void ResetSubscribers()
    {
        OnClose = null;
        OnAction = null;
    }
}
