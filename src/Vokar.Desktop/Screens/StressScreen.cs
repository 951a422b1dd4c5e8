using Vokar.Engine;

namespace Vokar.Desktop.Screens;

/// <summary>
/// A grid of small panels that alternate between plain and textured, so one frame holds thousands of draw
/// commands and more vertices than one render batch takes. For measuring the renderer and checking that
/// nothing drawn after a batch flush goes missing.
/// </summary>
public static class StressScreen
{
    public const string SceneName = "Stress";
    public const int Columns = 40;
    public const int Rows = 60;

    public static void Build(Scene scene)
    {
        var root = UiShapes.Fill(scene, null, "Stress", DevGallery.Background).gameObject;
        var picture = Texture2D.Solid(DevGallery.Coral);
        picture.name = "stress-cell";
        var cellW = 1080f / Columns;
        var cellH = 1920f / Rows;
        for (var row = 0; row < Rows; row++)
        {
            for (var col = 0; col < Columns; col++)
            {
                var rect = new Rect(col * cellW + 3, row * cellH + 4, cellW - 6, cellH - 8);
                var plain = (row * Columns + col) % 2 == 0;
                var panel = UiShapes.Panel(scene, root, $"Cell {col},{row}", rect, plain ? DevGallery.Lime : Color.White, plain ? 6f : 0f);
                if (!plain) panel.texture = picture;
            }
        }
    }
}
