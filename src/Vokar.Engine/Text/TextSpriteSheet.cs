namespace Vokar.Engine.Text;

/// <summary>
/// The pictures a label's <c>&lt;sprite=N&gt;</c> tags draw: one texture cut into rectangles (pixels,
/// x from the left, y from the top), numbered from 0, either a regular grid or a list.
/// </summary>
public sealed class TextSpriteSheet
{
    private readonly List<Rect> rects;

    /// <summary>A sheet with explicit sprite rectangles in texture pixels (y from the top).</summary>
    public TextSpriteSheet(Texture2D texture, IEnumerable<Rect> sprites)
    {
        this.texture = texture;
        rects = new List<Rect>(sprites);
    }

    /// <summary>A sheet cut into a grid of equal cells, numbered row by row from the top-left.</summary>
    public static TextSpriteSheet Grid(Texture2D texture, int columns, int rows)
    {
        columns = Math.Max(1, columns);
        rows = Math.Max(1, rows);
        float w = texture.width / (float)columns, h = texture.height / (float)rows;
        var list = new List<Rect>(columns * rows);
        for (var r = 0; r < rows; r++)
        {
            for (var c = 0; c < columns; c++) list.Add(new Rect(c * w, r * h, w, h));
        }
        return new TextSpriteSheet(texture, list);
    }

    public Texture2D texture { get; }

    public int count => rects.Count;

    /// <summary>The pixel rectangle of sprite <paramref name="index"/>; false when there is none.</summary>
    public bool TryGet(int index, out Rect pixels)
    {
        if (index >= 0 && index < rects.Count)
        {
            pixels = rects[index];
            return pixels.width > 0 && pixels.height > 0;
        }
        pixels = default;
        return false;
    }
}
