using Vokar.Engine.Text;

namespace Quillmaren.Games.Vokar;

/// <summary>Shapes right-to-left label runs as Arabic: joined letter forms in drawing order, diacritics kept.</summary>
public sealed class ArabicLabelShaper : ITextShaper
{
    public string Shape(string logical) => ArabicShaper.Shape(logical, tashkeel: true, arabicNumbers: false);
}
