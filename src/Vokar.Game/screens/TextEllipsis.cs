using System.Globalization;
using Vokar.Engine.UI;

namespace Quillmaren.Games.Vokar;

/// <summary>Shortens a one-line text with "…" so that it fits its label's width at the label's smallest size.</summary>
public static class TextEllipsis
{
    public const string Mark = "…";

    /// <summary>
    /// The longest start of <paramref name="text"/> (whole letters, then "…") that the label draws inside its
    /// rectangle; the text itself when it fits. Leaves the label showing the result.
    /// </summary>
    public static string Fit(Text label, string text)
    {
        text ??= "";
        var width = label.transform.rect.width + 0.5f;
        label.text = text;
        if (text.Length == 0 || label.layout.size.X <= width) return text;
        var ends = StringInfo.ParseCombiningCharacters(text);
        // Fewest letters dropped first: the widest start that still fits, found by halving.
        int lo = 0, hi = ends.Length - 1, best = 0;
        while (lo <= hi)
        {
            var mid = (lo + hi + 1) / 2;
            label.text = Shortened(text, ends, mid);
            if (label.layout.size.X <= width) { best = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        label.text = Shortened(text, ends, best);
        return label.text;
    }

    private static string Shortened(string text, int[] ends, int letters) =>
        (letters <= 0 ? "" : letters >= ends.Length ? text : text[..ends[letters]].TrimEnd()) + Mark;
}
