/*
 * Runs the game for a few frames, has it save a screenshot and compares chosen pixels with the
 * colours its scenes should draw. Capture covers the fixture scene and the stress test starts its
 * own run; both end in a Screenshot, which AssertPixels samples by canvas point. Positions are in
 * canvas units with y up, so the same coordinates hold for any window size. The colours and
 * centres below must stay in step with what the fixture draws.
 */
using System.Numerics;
using Vokar.Engine;
using Vokar.Engine.Raylib;

namespace Vokar.Window.Tests;

/// <summary>Opens the real window on the gallery fixture, takes screenshots and checks their pixels.</summary>
[Collection(WindowCollection.Name)]
public class WindowSmokeTests
{
    // What the gallery fixture draws where (canvas units).
    private static readonly Color CanvasBackground = Color.Hex("#2A2F6B");
    private static readonly Color Bars = Color.Hex("#1B1F4B");
    private static readonly Color Sunflower = Color.Hex("#FFC83D");
    private static readonly Color Lime = Color.Hex("#CFFB66");
    private static readonly Color Coral = Color.Hex("#FF5A5F");
    private static readonly Color Green = Color.Hex("#3DDC84");
    private static readonly Color Sky = Color.Hex("#4FC3F7");
    private static readonly Color Card = Color.Hex("#3A4090");
    private static readonly Vector2 SunflowerCentre = new(320, 1520);
    private static readonly Vector2 LimeCentre = new(760, 1520);

    /// <summary>
    /// Extra arguments go after the fixed ones. The file name is fixed too, so a second capture in
    /// the same folder would write to the same path.
    /// </summary>
    private static Screenshot Capture(TempFolder tmp, params string[] extra)
    {
        var png = tmp.File("shot.png");
        var run = DesktopProcess.RunWindowed(
            ["--scene", "Window Fixture", "--frames", "30", "--screenshot", png, "--profile", "test-xyz", "--data-dir", tmp.path, .. extra]);
        Assert.True(run.exitCode == 0, run.ToString());
        // A zero exit code alone does not prove that the picture was written, so the file is
        // checked before it is decoded.
        Assert.True(File.Exists(png), "No screenshot was written.\n" + run);
        return new Screenshot(png);
    }

    /// <summary>
    /// Gathers the mismatches before failing, so one run reports each wrong point with its expected
    /// and actual colour. The tolerance applies to each channel separately.
    /// </summary>
    private static void AssertPixels(Screenshot shot, IEnumerable<(string what, Vector2 canvas, Color expected)> checks, int tolerance = 2)
    {
        var wrong = checks
            .Select(c => (c.what, c.canvas, c.expected, actual: shot.AtCanvas(c.canvas)))
            .Where(c => !Screenshot.Matches(c.actual, c.expected, tolerance))
            .Select(c => $"{c.what} at canvas {c.canvas}: expected #{c.expected.ToHex()}, saw {Screenshot.Hex(c.actual)}")
            .ToList();
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    [SkippableFact]
    public void Gallery_draws_panels_picture_and_clip_where_they_are_placed()
    {
        using var tmp = new TempFolder();
        var shot = Capture(tmp);

        // No window size is passed, so this pins the default. It gives scale 0.5, where one window
        // pixel covers two canvas units.
        Assert.Equal((540, 960), (shot.width, shot.height));
        AssertPixels(shot,
        [
            ("sunflower panel", SunflowerCentre, Sunflower),
            ("lime panel", LimeCentre, Lime),
            ("canvas background", new Vector2(540, 700), CanvasBackground),
            ("press panel, not pressed", new Vector2(540, 540), Sky),
            ("picture repainted after upload", new Vector2(320, 300), Lime),
            ("picture replaced after upload", new Vector2(760, 300), Lime),
            // The 2 x 2 picture: any flip or a missing upload shows here.
            ("picture top-left", new Vector2(220, 1060), Coral),
            ("picture top-right", new Vector2(420, 1060), Green),
            ("picture bottom-left", new Vector2(220, 860), Sunflower),
            ("picture bottom-right", new Vector2(420, 860), Color.White),
            // The clipped child only shows inside its parent's rectangle.
            ("clipped child inside the clip", new Vector2(860, 1060), Sky),
            ("clip parent", new Vector2(660, 860), Card),
            ("clipped child beyond the clip", new Vector2(1010, 1210), CanvasBackground),
        ]);
    }

    [SkippableFact]
    public void Thousands_of_commands_across_batch_flushes_all_reach_the_screen()
    {
        using var tmp = new TempFolder();
        var png = tmp.File("stress.png");
        var run = DesktopProcess.RunWindowed("--scene", "Stress", "--frames", "5", "--screenshot", png, "--data-dir", tmp.path);
        Assert.True(run.exitCode == 0, run.ToString());
        var shot = new Screenshot(png);

        // A 40 x 60 grid from the bottom-left, plain lime and textured coral alternating.
        const int columns = 40, rows = 60;
        // The samples include the first and last cells and neighbouring pairs, so both kinds of
        // command are checked at the start, middle and end of the 2400.
        var cells = new[] { (0, 0), (1, 0), (20, 30), (21, 30), (38, 59), (39, 59) };
        AssertPixels(shot, cells.Select(c =>
        {
            var (col, row) = c;
            // A cell is 27 x 32 canvas units, and adding 0.5 aims at its centre, away from the
            // edges: cell 0,0 is sampled at 13.5,16. As 40 is even, the colour follows the
            // column's parity: cell 20,30 has index 1220 and is lime, cell 39,59 has index 2399
            // and is coral.
            var centre = new Vector2((col + 0.5f) * 1080f / columns, (row + 0.5f) * 1920f / rows);
            return ($"cell {col},{row}", centre, (row * columns + col) % 2 == 0 ? Lime : Coral);
        }));
    }

    [SkippableFact]
    public void Full_cover_paints_the_whole_canvas_exactly_in_the_cover_colour()
    {
        using var tmp = new TempFolder();
        var cover = Color.Hex("#FF00FF");
        var shot = Capture(tmp, "--cover", "#FF00FF");

        var grid = new List<(string, Vector2, Color)>();
        for (var gx = 0; gx <= 10; gx++)
        {
            for (var gy = 0; gy <= 16; gy++)
            {
                // Steps run to 1079 and 1919, not 1080 and 1920, so the 11 x 17 points include the
                // borders yet stay inside the canvas.
                var p = new Vector2(gx * 1079f / 10, gy * 1919f / 16);
                grid.Add(($"grid {gx},{gy}", p, cover));
            }
        }
        // Zero tolerance demands the exact colour, so even a slight blend with the scene
        // underneath fails.
        AssertPixels(shot, grid, tolerance: 0);
    }

    [SkippableFact]
    public void Half_cover_grows_along_its_pattern_and_the_canvas_is_letterboxed()
    {
        using var tmp = new TempFolder();
        // A wide window: bars left and right; the ramp pattern covers the left half of the canvas.
        var shot = Capture(tmp, "--window-size", "800x700", "--cover", "#000000", "--cover-cutoff", "0.5");

        Assert.Equal((800, 700), (shot.width, shot.height));
        var (x, _, w, _) = shot.letterbox.viewport;
        // The viewport runs from x 203.125 to 596.875, so the inner samples land at 198 and 601,
        // just outside the canvas, and the outer ones near the window's edges. The bars must keep
        // their own colour while the black cover is on.
        var bars = new[] { (5, 350), ((int)x - 5, 100), ((int)(x + w) + 5, 600), (795, 350) };
        foreach (var (bx, by) in bars)
        {
            Assert.True(Screenshot.Matches(shot.At(bx, by), Bars), $"bar pixel {bx},{by}: {Screenshot.Hex(shot.At(bx, by))}");
        }
        // The canvas middle is x 540: the points at 20 and 320 must be black, while those at 760
        // and 1060 still show the scene.
        AssertPixels(shot,
        [
            ("covered sunflower panel", SunflowerCentre, Color.Black),
            ("covered left edge", new Vector2(20, 960), Color.Black),
            ("visible lime panel", LimeCentre, Lime),
            ("visible right edge", new Vector2(1060, 960), CanvasBackground),
        ]);
    }
}
