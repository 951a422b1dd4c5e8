using System.Text;
using Vokar.Engine;
using Vokar.Engine.Text;
using Text = Vokar.Engine.UI.Text;

namespace Orvandel.ArabicSupport;

/// <summary>
/// Keeps a logical Arabic text and writes its shaped, visually ordered form into the plain left-to-right
/// label on the same object, putting wrapped lines back in reading order.
/// </summary>
public class ArabicTextUGUI : Component
{
    public delegate void TextChanaged(ArabicTextUGUI arabicTextUGUI);

    /// <summary>Raised after every render that changed the label.</summary>
    public static event TextChanaged? OnTextChanaged { add => onTextChanaged.Add(value); remove => onTextChanaged.Remove(value); }
    private static readonly RuntimeEvent<TextChanaged> onTextChanaged = new();

    public bool fix = true;
    public string text = "";
    public bool tashkeel;
    public bool arabicNumbers;
    public Text? textUGUI;
    public int offset;
    public string lastText = "";

    /// <summary>The logical text; a set trims it and renders (null keeps the previous text).</summary>
    public string Text
    {
        get => text;
        set
        {
            if (value != null) text = value.Trim();
            if (textUGUI != null) UpdateText();
        }
    }

    public bool Tashkeel
    {
        get => tashkeel;
        set
        {
            tashkeel = value;
            UpdateText();
        }
    }

    public bool ArabicNumbers
    {
        get => arabicNumbers;
        set
        {
            arabicNumbers = value;
            UpdateText();
        }
    }

    public Text? TextUGUI
    {
        get => textUGUI;
        set
        {
            if (value != null) textUGUI = value;
            if (textUGUI != null) UpdateText();
        }
    }

    public int Offset
    {
        get => offset;
        set
        {
            offset = value;
            UpdateText();
        }
    }

    protected override void Awake()
    {
        textUGUI = GetComponent<Text>();
        UpdateText();
    }

    /// <summary>Shapes the text into the label; a text equal to the last one rendered is skipped.</summary>
    public void UpdateText()
    {
        if (textUGUI == null) return;
        if (string.IsNullOrEmpty(text))
        {
            textUGUI.text = "";
            lastText = "";
            return;
        }
        // Only the text is compared: a changed tashkeel or digit option shows with the next text.
        if (string.Equals(text, lastText, StringComparison.Ordinal)) return;

        var shaped = fix ? ArabicShaper.Shape(text, tashkeel, arabicNumbers) : text;
        textUGUI.text = shaped;
        // The label breaks the visual string from its start, which is the end of the sentence; its line
        // starts tell where to cut so the lines can be stacked the other way round.
        textUGUI.ForceLayout();
        var starts = textUGUI.lineStartIndices;
        if (fix && starts.Count > 1)
        {
            textUGUI.text = ReverseLines(shaped, starts);
        }
        lastText = text;
        onTextChanaged.handlers?.Invoke(this);
    }

    // The label's lines last to first, each ending with one line feed.
    internal static string ReverseLines(string laidOut, IReadOnlyList<int> lineStarts)
    {
        var sb = new StringBuilder(laidOut.Length + lineStarts.Count);
        for (var i = lineStarts.Count - 1; i >= 0; i--)
        {
            var start = Math.Clamp(lineStarts[i], 0, laidOut.Length);
            var end = i + 1 < lineStarts.Count ? Math.Clamp(lineStarts[i + 1], start, laidOut.Length) : laidOut.Length;
            var piece = laidOut[start..end];
            sb.Append(piece);
            if (!piece.EndsWith('\n')) sb.Append('\n');
        }
        return sb.ToString();
    }
}
