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
    public static event Close? OnClose { add => onClose.Add(value); remove => onClose.Remove(value); }
    private static readonly RuntimeEvent<Close> onClose = new();

    /// <summary>Raised after the panel hid for the action button.</summary>
    public static event Action? OnAction { add => onAction.Add(value); remove => onAction.Remove(value); }
    private static readonly RuntimeEvent<Action> onAction = new();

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
        onClose.handlers?.Invoke();
    }

    /// <summary>For the action button: hides, then tells the action subscribers.</summary>
    public void ActionClicked()
    {
        Hide();
        onAction.handlers?.Invoke();
    }

    public void PlayClickSFX() => sFXHandler?.Play("click");

    private static void SetText(Text? label, string? value)
    {
        if (label != null) label.text = value ?? "";
    }
}
