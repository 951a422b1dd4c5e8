using Vokar.Engine;
using Vokar.Engine.UI;

namespace Quillmaren.Games.Vokar;

/// <summary>
/// The heart icon of the gameplay screen: a white heart drawn once from its curve (anti-aliased), tinted by
/// the images that show it, so a full heart and its empty socket share one picture.
/// </summary>
public static class HeartPicture
{
    public const int Size = 128;
    private const int Samples = 4;
    private static readonly Lock gate = new();
    private static Sprite? sprite;

    /// <summary>The shared heart sprite, made on first use (by whichever runtime asks first).</summary>
    public static Sprite Get()
    {
        lock (gate) return sprite is { texture.disposed: false } ? sprite : sprite = Draw();
    }

    private static Sprite Draw()
    {
        var texture = new Texture2D(Size, Size) { name = "heart" };
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var inside = 0;
                for (var sy = 0; sy < Samples; sy++)
                {
                    for (var sx = 0; sx < Samples; sx++)
                    {
                        // Canvas of the curve: x in [-1.25, 1.25], y in [-1.15, 1.35], y upwards (texture rows run downwards).
                        var u = ((x + (sx + 0.5f) / Samples) / Size - 0.5f) * 2.5f;
                        var v = (0.5f - (y + (sy + 0.5f) / Samples) / Size) * 2.5f + 0.1f;
                        if (Inside(u, v)) inside++;
                    }
                }
                texture.SetPixel(x, y, new Color(1f, 1f, 1f, inside / (float)(Samples * Samples)));
            }
        }
        texture.MarkChanged();
        var made = Sprite.Create(texture);
        made.name = "heart";
        return made;
    }

    // The classic heart curve (x² + y² − 1)³ − x² y³ ≤ 0.
    private static bool Inside(float x, float y)
    {
        var a = x * x + y * y - 1f;
        return a * a * a - x * x * y * y * y <= 0f;
    }
}
