namespace Vokar.Engine.Text;

/// <summary>Everything besides the text and the rectangle that decides how a label lays out.</summary>
public struct TextSettings
{
    /// <summary>Em size in canvas units (the largest size when auto-sizing).</summary>
    public float fontSize;

    public bool bold;
    public TextAlignment alignment;

    /// <summary>Break lines at spaces to fit the width; without it only line feeds break.</summary>
    public bool wrap;

    /// <summary>Read colour, bold and sprite tags.</summary>
    public bool richText;

    /// <summary>The text is in visual order and its lines are filled from the end of the string.</summary>
    public bool rightToLeft;

    /// <summary>Multiplier of the font's line height.</summary>
    public float lineSpacing;

    /// <summary>Shrink from <see cref="fontSize"/> down to <see cref="minFontSize"/> until the text fits.</summary>
    public bool autoSize;

    /// <summary>Smallest size auto-sizing may shrink to.</summary>
    public float minFontSize;

    public TextOverflow overflow;

    /// <summary>Pictures for sprite tags.</summary>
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
