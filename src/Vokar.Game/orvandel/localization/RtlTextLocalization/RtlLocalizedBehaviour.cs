using Orvandel.Localization;
using Vokar.Engine;
using Text = Vokar.Engine.UI.Text;

namespace Orvandel.RtlTextLocalization;

/// <summary>
/// Shared part of the components that localize a right-to-left label: follow language changes while
/// enabled, refresh once at scene start with the stored language, and align the label per language.
/// </summary>
public abstract class RtlLocalizedBehaviour : Component
{
    public bool fallbackToDefault = true;
    public List<LocalStyle> localStyles = new();
    protected Text? mText;

    protected override void Awake() => mText = GetComponent<Text>();

    protected override void OnEnable() => LocalizationManager.OnLocalizaionChanged += Refresh;

    protected override void OnDisable() => LocalizationManager.OnLocalizaionChanged -= Refresh;

    protected override void Start() => Refresh(runtime.prefs.GetString(LocalizationManager.PreferenceKey, ""));

    /// <summary>Shows the text for a language and applies that language's alignment.</summary>
    public void Refresh(string local)
    {
        var content = FindText(local);
        if (content != null && mText != null) mText.text = content;
        foreach (var style in localStyles)
        {
            if (style == null || !string.Equals(style.local, local, StringComparison.OrdinalIgnoreCase)) continue;
            if (mText != null) mText.alignment = style.alignment;
            break;
        }
    }

    /// <summary>The text to show for a language change to <paramref name="local"/>, or null to leave the label as it is.</summary>
    protected abstract string? FindText(string local);
}
