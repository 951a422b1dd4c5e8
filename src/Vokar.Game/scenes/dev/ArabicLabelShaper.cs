using Vokar.Engine.Text;

namespace Quillmaren.Games.Vokar.Dev;

/// <summary>Shapes right-to-left labels of the development screens with the engine's Arabic shaper.</summary>
public sealed class ArabicLabelShaper : ITextShaper
{
    public string Shape(string logical) => ArabicShaper.Shape(logical, false, false);
}
