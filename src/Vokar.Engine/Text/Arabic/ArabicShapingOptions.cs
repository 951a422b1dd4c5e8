namespace Vokar.Engine.Text;

/// <summary>How <see cref="ArabicShaper"/> shapes and orders a text.</summary>
public struct ArabicShapingOptions
{
    /// <summary>Keep the diacritics (harakat, shadda, sukun, superscript alef...); false drops them.</summary>
    public bool tashkeel = true;

    /// <summary>Write the digits 0-9 as Arabic-Indic digits (U+0660-U+0669).</summary>
    public bool arabicNumbers;

    /// <summary>Treat &lt;color=...&gt;, &lt;/color&gt; and &lt;sprite=N&gt; as tags that wrap letters, not as text.</summary>
    public bool richText = true;

    /// <summary>The base direction of each paragraph.</summary>
    public TextDirection direction = TextDirection.Auto;

    /// <summary>
    /// Write paragraphs last-first, as a label expects that lays the whole visual string out left to
    /// right and then reverses its lines (see <see cref="ArabicShaper.ReverseLines"/>); false keeps them top-first.
    /// </summary>
    public bool reverseLines = true;

    /// <summary>
    /// When set, tells whether the label's font has a glyph for a code point: a presentation form it
    /// lacks is written as the plain letter (drawn in its isolated shape), and a missing lam-alef
    /// ligature as lam and alef in their own forms. Null trusts the font to have every form.
    /// </summary>
    public Func<char, bool>? hasGlyph;

    public ArabicShapingOptions()
    {
    }
}
