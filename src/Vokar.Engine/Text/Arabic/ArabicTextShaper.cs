namespace Vokar.Engine.Text;

/// <summary>
/// The shaper right-to-left labels use for Arabic: each tag-free run goes through
/// <see cref="ArabicShaper"/> (contextual forms, lam-alef, bidi order for embedded Latin words and
/// numbers) and comes back in visual order. Forms the registry's font lacks fall back to plain letters.
/// </summary>
public sealed class ArabicTextShaper : ILineShaper
{
    private readonly FontRegistry? fonts;

    /// <summary>A shaper that keeps or drops diacritics and writes Latin or Arabic-Indic digits as asked.</summary>
    public ArabicTextShaper(FontRegistry? fonts = null, bool tashkeel = true, bool arabicNumbers = false)
    {
        this.fonts = fonts;
        this.tashkeel = tashkeel;
        this.arabicNumbers = arabicNumbers;
    }

    /// <summary>Whether diacritics are kept.</summary>
    public bool tashkeel { get; }

    /// <summary>Whether digits are written as Arabic-Indic digits.</summary>
    public bool arabicNumbers { get; }

    /// <summary>Shapes one run (no tags, no line feeds) into visual order.</summary>
    public string Shape(string logical)
    {
        if (string.IsNullOrEmpty(logical)) return "";
        var options = new ArabicShapingOptions
        {
            tashkeel = tashkeel,
            arabicNumbers = arabicNumbers,
            // The label has already lifted its tags out; a '<' left in a run is a letter.
            richText = false,
            // A run is part of a right-to-left label, so it is read right to left even when it opens
            // with a Latin word or a number.
            direction = TextDirection.RightToLeft,
            hasGlyph = HasGlyph,
        };
        return ArabicShaper.Shape(logical, options);
    }

    /// <summary>Contextual forms in logical order, for a label that wraps before it reorders.</summary>
    public string ShapeLogical(string text, bool richText) => ArabicShaper.ShapeLogical(text, Options(richText));

    /// <summary>
    /// Each wrapped line in visual order, top first. A paragraph takes its direction from its first
    /// strong letter (left to right when it has none), so an English text in a right-to-left label
    /// still reads left to right.
    /// </summary>
    public string ReorderLines(string shapedLogical, IReadOnlyList<int> lineStarts, bool richText)
    {
        var starts = new int[lineStarts.Count];
        for (var i = 0; i < starts.Length; i++) starts[i] = lineStarts[i];
        return ArabicShaper.ReorderLines(shapedLogical, starts, Options(richText));
    }

    private ArabicShapingOptions Options(bool richText) => new()
    {
        tashkeel = tashkeel,
        arabicNumbers = arabicNumbers,
        richText = richText,
        direction = TextDirection.Auto,
        reverseLines = false,
        hasGlyph = HasGlyph,
    };

    private bool HasGlyph(char c)
    {
        var font = fonts?.regular;
        return font == null || font.GetGlyph(c) != 0;
    }
}
