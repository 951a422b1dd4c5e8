using Vokar.Engine;
using Vokar.Engine.UI;

namespace Quillmaren.Games.Vokar;

/// <summary>
/// Keeps a caption readable on a background whose colour the game changes (a tab turns from the base colour
/// to the accent when chosen): dark text on light backgrounds, white text on dark ones.
/// </summary>
public class TabCaption : Component
{
    public Graphic? background;
    public Text? caption;
    public Color dark = BoardArt.Night;
    public Color light = Color.White;

    protected override void LateUpdate()
    {
        if (background == null || caption == null) return;
        var c = background.color;
        var luminance = 0.2126f * c.r + 0.7152f * c.g + 0.0722f * c.b;
        var wanted = luminance > 0.5f ? dark : light;
        if (caption.color != wanted) caption.color = wanted;
    }
}
