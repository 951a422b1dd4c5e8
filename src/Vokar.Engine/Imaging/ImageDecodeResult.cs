namespace Vokar.Engine.Imaging;

/// <summary>The outcome of decoding picture bytes: a texture, or the reason there is none.</summary>
public readonly record struct ImageDecodeResult(Texture2D? texture, string? error)
{
    /// <summary>True when a texture was decoded.</summary>
    public bool success => texture != null;

    internal static ImageDecodeResult Fail(string error) => new(null, error);
}
