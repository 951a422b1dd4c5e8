using Orvandel.Localization;

namespace Orvandel.RtlTextLocalization;

/// <summary>Gives the right-to-left label on its object the manager's text for a key and the language's alignment.</summary>
public class LocalizedTextByKey : RtlLocalizedBehaviour
{
    public string key = "";

    // The manager's lookup uses the stored language, whatever the announced one.
    protected override string? FindText(string local) => LocalizationManager.Instance?.GetText(key, fallbackToDefault);
}
