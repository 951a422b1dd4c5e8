using Orvandel.Localization;
using Vokar.Engine;
using Vokar.Engine.UI;
using Text = Vokar.Engine.UI.Text;

namespace Orvandel.RtlTextLocalization;

/// <summary>A language button whose caption is a right-to-left label: a click switches to the language of the caption shown.</summary>
public class LocalizationSwitcherButton : Component
{
    public Text? rtlText;
    public LocalizedText? localizedText;

    protected override void Awake() => GetComponent<Button>()?.onClick.AddListener(OnClick);

    public void OnClick()
    {
        var local = GetLocalFromText();
        if (LocalizationManager.Instance == null) Log.Warning($"LocalizationSwitcherButton: {name} cannot switch, no LocalizationManager is loaded");
        else LocalizationManager.Instance.Switch(local);
    }

    /// <summary>The local whose text is the label's text as given (before shaping), or the empty string.</summary>
    public string GetLocalFromText() => LocalOf(localizedText?.locals, l => l.key, l => l.text, rtlText?.text);

    // The key of the first pair whose text equals the caption exactly; the empty string when none does.
    internal static string LocalOf<T>(IEnumerable<T>? pairs, Func<T, string> key, Func<T, string?> text, string? caption)
    {
        if (pairs == null || caption == null) return "";
        foreach (var p in pairs)
        {
            if (p != null && string.Equals(text(p), caption, StringComparison.Ordinal)) return key(p);
        }
        return "";
    }
}
