/*
 * Runs the program with --gallery in a real window, saves a screenshot and checks pixels at canvas
 * positions. Both tests go through Capture and are skipped or failed by
 * DesktopProcess.RequireWindow when no window can be opened.
 */
using System.Numerics;
using Vokar.Engine;

namespace Vokar.Window.Tests;

/// <summary>The toolkit's own gallery in the real window: shapes, text ink, and the transition cover.</summary>
[Collection(WindowCollection.Name)]
public class GalleryWindowTests
{
    /// <summary>
    /// The image is read only after the run has exited with 0, so a failed run reports its output
    /// rather than a missing picture.
    /// </summary>
    private static Screenshot Capture(TempFolder tmp, params string[] extra)
    {
        var png = tmp.File("gallery.png");
        var run = DesktopProcess.RunWindowed(["--gallery", "--frames", "40", "--screenshot", png, "--data-dir", tmp.path, .. extra]);
        Assert.True(run.exitCode == 0, run.ToString());
        return new Screenshot(png);
    }

    [SkippableFact]
    public void The_gallery_shows_its_primary_button_and_the_ink_of_its_title()
    {
        using var tmp = new TempFolder();
        var shot = Capture(tmp);
        Assert.True(Screenshot.Matches(shot.AtCanvas(new Vector2(150, 1660)), Color.Hex("#FFC83D"), 6), "primary button colour");
        // Samples a 121 by 16 grid, 4 units apart, and counts near-white points.
        var ink = 0;
        for (var x = 300; x <= 780; x += 4)
        {
            for (var y = 1800; y <= 1860; y += 4)
            {
                var (r, g, b) = shot.AtCanvas(new Vector2(x, y));
                if (r > 200 && g > 200 && b > 200) ink++;
            }
        }
        Assert.True(ink > 40, $"only {ink} white samples in the title: its text was not drawn");
    }

    [SkippableFact]
    public void A_full_transition_cover_paints_the_whole_gallery_in_its_colour()
    {
        using var tmp = new TempFolder();
        var shot = Capture(tmp, "--cover", "#FF00FF");
        // Checks 11 by 15 points with zero tolerance, so any gallery colour showing through fails.
        for (var x = 20; x < 1080; x += 97)
        {
            for (var y = 20; y < 1920; y += 131)
            {
                Assert.True(Screenshot.Matches(shot.AtCanvas(new Vector2(x, y)), Color.Hex("#FF00FF"), 0), $"not covered at {x},{y}");
            }
        }
    }
}
