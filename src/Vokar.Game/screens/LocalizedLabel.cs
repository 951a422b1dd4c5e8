using Orvandel.Localization;
using Vokar.Engine;
using Vokar.Engine.Text;
using Vokar.Engine.UI;

namespace Quillmaren.Games.Vokar;

/// <summary>
/// Keeps a label on a text key of the shared text set: the text of the current language, drawn right to
/// left with its alignment mirrored when the language reads that way. A label whose text a screen builds
/// itself sets only <see cref="followDirection"/> and leaves <see cref="key"/> empty.
/// </summary>
public class LocalizedLabel : Component
{
    /// <summary>Text key; empty = the text is set by code and only the direction follows the language.</summary>
    public string key = "";

    /// <summary>Whether the label's direction and alignment follow the language.</summary>
    public bool followDirection = true;

    /// <summary>The label shows a player's own words: its direction comes from the text, only its alignment from the language.</summary>
    public bool directionFromText;

    /// <summary>Alignment as laid out for a left-to-right language.</summary>
    public TextAlignment leftToRightAlignment = TextAlignment.Center;

    private Text? mText;

    protected override void Awake()
    {
        mText = GetComponent<Text>();
        if (mText != null) leftToRightAlignment = mText.alignment;
        Refresh(LocalizationManager.Instance?.GetLocal() ?? LocalizationManager.DefaultLocal);
    }

    protected override void OnEnable() => LocalizationManager.OnLocalizaionChanged += Refresh;

    protected override void OnDisable() => LocalizationManager.OnLocalizaionChanged -= Refresh;

    /// <summary>Shows the key's text (and direction) for a language.</summary>
    public void Refresh(string local)
    {
        if (mText == null) return;
        if (!string.IsNullOrEmpty(key)) mText.text = GameTexts.Get(key);
        if (!followDirection) return;
        var rtl = LocalizationManager.IsRightToLeft(local);
        mText.isRightToLeftText = directionFromText
            ? ArabicShaper.GetDirection(mText.text) == TextDirection.RightToLeft
            : rtl;
        mText.alignment = rtl ? GameTexts.Mirror(leftToRightAlignment) : leftToRightAlignment;
        // Arabic joins tall marks above and below; a little more room between lines.
        mText.lineSpacing = rtl ? 1.15f : 1f;
    }
}
