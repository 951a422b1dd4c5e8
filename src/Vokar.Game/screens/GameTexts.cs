using Orvandel.Localization;
using Vokar.Engine.Text;

namespace Quillmaren.Games.Vokar;

/// <summary>Text lookups of the screens: the shared text set in the current language, and right-to-left helpers.</summary>
public static class GameTexts
{
    /// <summary>The text of a key in the current language (default language as fallback); the key itself when there is none.</summary>
    public static string Get(string key) => LocalizationManager.Instance?.GetText(key, true) ?? key;

    /// <summary>Whether the current language reads right to left.</summary>
    public static bool IsRightToLeft() => LocalizationManager.Instance?.IsRightToLeft() ?? false;

    /// <summary>
    /// Shows a player's own words (a name, say, or a line holding one) on a label: shaped right to left when
    /// the text holds any right-to-left letter, whatever the game's language. The shaper still reads a text
    /// that opens with a Latin name ("Bilal يريد ...") left to right, with its Arabic words joined and in order.
    /// </summary>
    public static void SetDataText(global::Vokar.Engine.UI.Text label, string text)
    {
        label.text = text ?? "";
        label.isRightToLeftText = HasRightToLeftLetter(label.text);
    }

    /// <summary>Whether any letter of the text reads right to left.</summary>
    public static bool HasRightToLeftLetter(string text)
    {
        foreach (var c in text)
        {
            if (c is >= '\u0590' and <= '\u08FF' or >= '\uFB1D' and <= '\uFDFF' or >= '\uFE70' and <= '\uFEFF'
                && ArabicShaper.GetDirection(c.ToString()) == TextDirection.RightToLeft) return true;
        }
        return false;
    }

    /// <summary>The alignment mirrored left for right (vertical placement kept).</summary>
    public static TextAlignment Mirror(TextAlignment a) => a switch
    {
        TextAlignment.TopLeft => TextAlignment.TopRight,
        TextAlignment.TopRight => TextAlignment.TopLeft,
        TextAlignment.Left => TextAlignment.Right,
        TextAlignment.Right => TextAlignment.Left,
        TextAlignment.BottomLeft => TextAlignment.BottomRight,
        TextAlignment.BottomRight => TextAlignment.BottomLeft,
        _ => a,
    };
}
