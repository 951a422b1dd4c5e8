namespace Vokar.Engine.Text;

/// <summary>
/// Turns logical right-to-left text into what a label draws: contextual letter forms, in visual
/// (left-to-right drawing) order. The game provides one for Arabic and sets it on the font registry.
/// </summary>
public interface ITextShaper
{
    /// <summary>Shapes one run of plain text (no tags, no line feeds) and returns it in visual order.</summary>
    string Shape(string logical);
}
