namespace Vokar.Engine.Text;

/// <summary>Everything besides the text and the rectangle that decides how a label lays out.</summary>
public struct TextSettings
{
    public float fontSize;
    public bool bold;
    public TextAlignment alignment;
    public bool wrap;
    public bool richText;

    /// <summary>The text is in visual order and its lines are filled from the end of the string.</summary>
    public bool rightToLeft;

    /// <summary>Multiplier of the font's line height.</summary>
    public float lineSpacing;

    /// <summary>Shrink from <see cref="fontSize"/> down to <see cref="minFontSize"/> until the text fits.</summary>
    public bool autoSize;

    public float minFontSize;
    public TextOverflow overflow;
    public TextSpriteSheet? spriteSheet;

    /// <summary>Settings with the label defaults at a font size.</summary>
    public static TextSettings Default(float fontSize = 48) => new()
    {
        fontSize = fontSize,
        alignment = TextAlignment.Center,
        wrap = true,
        richText = true,
        lineSpacing = 1f,
        minFontSize = 10,
    };
}
