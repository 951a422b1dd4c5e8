using Orvandel.ArabicSupport;
using Orvandel.Localization;
using Vokar.Engine;
using Vokar.Engine.UI;

namespace Orvandel.ArabicLocalization;

/// <summary>A language button whose caption is an Arabic text component: a click switches to the language of the caption shown.</summary>
public class LocalizationSwitcherButton : Component
{
    public ArabicTextUGUI? arabicTextUGUI;
    public LocalizedText? localizedText;

    protected override void Awake() => GetComponent<Button>()?.onClick.AddListener(OnClick);

    public void OnClick() => SwitchTo(GetLocalFromText());

    /// <summary>The local whose text is the caption's logical text, or the empty string.</summary>
    public string GetLocalFromText() =>
        RtlTextLocalization.LocalizationSwitcherButton.LocalOf(localizedText?.locals, l => l.key, l => l.text, arabicTextUGUI?.Text);

    private void SwitchTo(string local)
    {
        if (LocalizationManager.Instance == null) Log.Warning($"LocalizationSwitcherButton: {name} cannot switch, no LocalizationManager is loaded");
        else LocalizationManager.Instance.Switch(local);
    }
}
