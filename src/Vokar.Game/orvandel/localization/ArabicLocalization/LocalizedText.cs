using Orvandel.ArabicSupport;
using Orvandel.Localization;

namespace Orvandel.ArabicLocalization;

/// <summary>Gives the Arabic text component on its object the current language's text (trimmed and shaped there).</summary>
public class LocalizedText : LocalizedBehaviour<string>
{
    [Serializable]
    public class Local
    {
        public string key = "";
        public string? text;
    }

    public List<Local> locals = new();
    protected ArabicTextUGUI? mText;

    protected override string kind => "Text";
    protected override string contentWord => "text";

    protected override void Awake() => mText = GetComponent<ArabicTextUGUI>();

    protected override string? Find(string local) => FirstFor(locals, l => l.key, local)?.text;

    protected override void Apply(string content)
    {
        if (mText != null) mText.Text = content;
    }
}
