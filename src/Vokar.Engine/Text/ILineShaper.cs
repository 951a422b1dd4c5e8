namespace Vokar.Engine.Text;

/// <summary>
/// A shaper that can also work line by line, so a right-to-left label wraps the text in reading
/// order and reorders each wrapped line on its own. Without it, a label wraps the visual string, which
/// puts the words of a Latin phrase that crosses a line break on the wrong lines.
/// </summary>
public interface ILineShaper : ITextShaper
{
    /// <summary>Contextual forms in logical order, colour and sprite tags kept (read only when <paramref name="richText"/>).</summary>
    string ShapeLogical(string text, bool richText);

    /// <summary>
    /// The lines of a <see cref="ShapeLogical"/> result that a label broke at <paramref name="lineStarts"/>
    /// (raw indices, tags counted), each in visual order, top line first, joined by line feeds.
    /// </summary>
    string ReorderLines(string shapedLogical, IReadOnlyList<int> lineStarts, bool richText);
}
