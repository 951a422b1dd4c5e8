using Orvandel.Localization;

namespace Orvandel.RtlTextLocalization;

/// <summary>Gives the right-to-left label on its object the current language's text and alignment; quiet about missing texts.</summary>
public class LocalizedText : RtlLocalizedBehaviour
{
    [Serializable]
    public class Local
    {
        public string key = "";
        public string? text;
    }

    public List<Local> locals = new();

    protected override string? FindText(string local)
    {
        var text = TextFor(local);
        if (text != null || !fallbackToDefault) return text;
        return TextFor(LocalizationManager.Instance?.defaultLocal ?? LocalizationManager.DefaultLocal);
    }

    private string? TextFor(string local)
    {
        foreach (var l in locals)
        {
            if (l != null && string.Equals(l.key, local, StringComparison.OrdinalIgnoreCase)) return l.text;
        }
        return null;
    }
}
