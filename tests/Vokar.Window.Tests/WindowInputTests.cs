using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Vokar.Engine;

namespace Vokar.Window.Tests;

/// <summary>Real X pointer clicks and key taps (through XTest) reach the game as the canvas point and keys they were.</summary>
[Collection(WindowCollection.Name)]
public class WindowInputTests
{
    [SkippableTheory]
    [InlineData("540x960", 300f, 500f, false)]
    [InlineData("800x700", 900f, 600f, false)]
    // Pressed and released at once, between two of the window's input polls.
    [InlineData("540x960", 300f, 500f, true)]
    public void A_click_in_the_window_lands_on_its_canvas_point(string windowSize, float x, float y, bool quick)
    {
        using var tmp = new TempFolder();
        var png = tmp.File("press.png");
        var end = quick ? "!" : "";
        var run = DesktopProcess.RunWindowed("--scene", "Window Fixture", "--window-size", windowSize, "--frames", "30", "--screenshot", png,
            "--data-dir", tmp.path, "--click", FormattableString.Invariant($"{x},{y}{end}"),
            // A second click, in the canvas's top-right corner away from the panel, must not press it.
            "--click", "1079,1919@20" + end);
        Assert.True(run.exitCode == 0, run.ToString());

        var presses = Regex.Matches(run.stderr, @"Gallery press at ([\d.]+),([\d.]+)\.");
        Assert.True(presses.Count == 1, $"expected one press\n{run}");
        var landed = new Vector2(float.Parse(presses[0].Groups[1].Value, CultureInfo.InvariantCulture),
            float.Parse(presses[0].Groups[2].Value, CultureInfo.InvariantCulture));
        var shot = new Screenshot(png);
        // Within one window pixel of the aim, in canvas units.
        Assert.True(Vector2.Distance(new Vector2(x, y), landed) <= 1.5f / shot.letterbox.scale, $"aimed at {x},{y}, landed at {landed}");
        Assert.True(Screenshot.Matches(shot.AtCanvas(new Vector2(540, 540)), Color.Hex("#3DDC84")), "the pressed panel did not turn green");
    }

    [SkippableFact]
    public void Typed_text_and_every_named_key_arrive_in_order_and_escape_does_not_close_the_window()
    {
        using var tmp = new TempFolder();
        var png = tmp.File("typed.png");
        var run = DesktopProcess.RunWindowed("--scene", "Window Fixture", "--frames", "30", "--screenshot", png, "--data-dir", tmp.path,
            "--type", "ab c{Backspace}{Left}{Enter}1", "--type", "{Home}{End}{Delete}{Escape}{Tab}{Up}{Down}{Right}@15");
        Assert.True(run.exitCode == 0, run.ToString());
        Assert.True(File.Exists(png), "the window closed before its last frame\n" + run);

        var lines = Regex.Matches(run.stderr, @"Gallery keys: typed '([^']*)' pressed \[([^\]]*)\]");
        var typed = string.Concat(lines.Select(m => m.Groups[1].Value));
        var keys = lines.SelectMany(m => m.Groups[2].Value.Split(',', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal("ab c1", typed);
        // The space and the digit are typed text and also keys (Space presses, digits open the board's tabs).
        Assert.Equal("Space Backspace Left Enter Digit1 Home End Delete Escape Tab Up Down Right", string.Join(' ', keys));
    }
}
