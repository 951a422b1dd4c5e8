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
    /// Shows a player's own words (a name, say) on a label: right to left when the text itself starts with a
    /// right-to-left letter, whatever the game's language.
    /// </summary>
    public static void SetDataText(global::Vokar.Engine.UI.Text label, string text)
    {
        label.text = text ?? "";
        label.isRightToLeftText = ArabicShaper.GetDirection(label.text) == TextDirection.RightToLeft;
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
