/*
 * Supplies the text lookup and label assignment for LocalizedBehaviour, which drives both from
 * Refresh.
 */
using Vokar.Engine.UI;

namespace Orvandel.Localization;

/// <summary>Sets the text label on its object to the current language's text.</summary>
public class LocalizedText : LocalizedBehaviour<string>
{
    [Serializable]
    public class Local
    {
        public string key = "";
        public string? text;
    }

    public List<Local> locals = new();
    protected Text? mText;

    protected override string kind => "Text";
    protected override string contentWord => "text";

    protected override void Awake() => mText = GetComponent<Text>();

    /// <summary>
    /// A null text counts as missing and leads to the fallback, but an empty string is content: it
    /// is applied and blanks the label.
    /// </summary>
    protected override string? Find(string local) => FirstFor(locals, l => l.key, local)?.text;

    protected override void Apply(string content)
    {
        if (mText != null) mText.text = content;
    }
}
