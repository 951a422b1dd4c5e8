using HarfBuzzSharp;

namespace Vokar.Engine.Tests.Text.Arabic;

/// <summary>
/// HarfBuzz on one font file, as the reference our shaper is checked against: shapes a right-to-left
/// Arabic run into glyph ids in visual order, and maps our code points through the font's cmap.
/// </summary>
internal sealed class HarfBuzzReference : IDisposable
{
    private readonly Blob blob;
    private readonly Face face;
    private readonly Font font;
    private readonly Feature[] features;

    public HarfBuzzReference(string fontPath, params string[] features)
    {
        blob = Blob.FromFile(fontPath);
        face = new Face(blob, 0);
        font = new Font(face);
        this.features = features.Select(Feature.Parse).ToArray();
    }

    public string Name { get; init; } = "";

    /// <summary>Glyph ids of <paramref name="text"/> shaped right to left as Arabic, in visual order.</summary>
    public uint[] ShapeRightToLeft(string text)
    {
        using var buffer = new HarfBuzzSharp.Buffer();
        buffer.AddUtf16(text);
        buffer.Direction = Direction.RightToLeft;
        buffer.Script = Script.Arabic;
        buffer.Language = new Language("ar");
        buffer.Flags = BufferFlags.RemoveDefaultIgnorables;
        font.Shape(buffer, features);
        return buffer.GlyphInfos.Select(g => g.Codepoint).ToArray();
    }

    /// <summary>The font's glyph for a code point, 0 (.notdef) when it has none.</summary>
    public uint Glyph(char c) => font.TryGetGlyph(c, out uint glyph) ? glyph : 0;

    /// <summary>Whether a glyph takes no horizontal room (a mark drawn over its neighbour).</summary>
    public bool IsZeroWidth(uint glyph) => font.GetHorizontalGlyphAdvance(glyph) == 0;

    public void Dispose()
    {
        font.Dispose();
        face.Dispose();
        blob.Dispose();
    }
}
