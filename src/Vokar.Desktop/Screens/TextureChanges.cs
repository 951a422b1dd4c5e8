using Vokar.Engine;

namespace Vokar.Desktop.Screens;

/// <summary>
/// Changes two pictures a few frames in: one is repainted in place (the backend must upload it again),
/// the other is replaced and disposed (the backend must free its upload and draw the new one).
/// </summary>
public sealed class TextureChanges : Component
{
    public RoundedPanel? repainted;
    public RoundedPanel? replaced;
    public Color newColor;
    public int afterFrames = 3;

    private int frames;

    protected override void Update()
    {
        if (++frames != afterFrames) return;
        if (repainted?.texture is { } t)
        {
            t.SetPixel(0, 0, newColor);
            t.MarkChanged();
        }
        if (replaced?.texture is { } old)
        {
            replaced.texture = Texture2D.Solid(newColor);
            old.Dispose();
        }
    }
}
