namespace Vokar.Engine.Raylib;

/// <summary>How the desktop window is opened and paced.</summary>
public sealed class RaylibHostOptions
{
    public int windowWidth { get; init; } = 540;
    public int windowHeight { get; init; } = 960;
    public string title { get; init; } = "Vokar";

    /// <summary>Frame cap; 0 runs uncapped (for measuring).</summary>
    public int targetFps { get; init; } = 60;

    /// <summary>Colour of the bars around the canvas and of the canvas before anything is drawn.</summary>
    public Color background { get; init; } = Color.Hex("#1B1F4B");

    /// <summary>Folder that relative screenshot paths go to.</summary>
    public string screenshotFolder { get; init; } = "screenshots";

    /// <summary>Whether frame times are recorded for <see cref="RaylibHost.stats"/>.</summary>
    public bool recordStats { get; init; }

    /// <summary>Clicks made with the real pointer on given frames, for window checks (none by default).</summary>
    public IReadOnlyList<ScriptedClick> scriptedClicks { get; init; } = [];

    /// <summary>Keys typed with the real keyboard on given frames, for window checks (none by default).</summary>
    public IReadOnlyList<ScriptedKeys> scriptedKeys { get; init; } = [];

    /// <summary>Whether raylib's own informational lines reach the console (warnings always do).</summary>
    public bool verboseNativeLog { get; init; }

    /// <summary>
    /// Whether the canvas widens with a window wider than the runtime's reference shape (see
    /// <see cref="Vokar.Engine.UI.CanvasViewport.Grown"/>); off, the reference canvas is letterboxed as it is.
    /// </summary>
    public bool growCanvasWithWindow { get; init; } = true;

    /// <summary>Draw the UI at the canvas's full resolution whatever the window's size (slower on software GL).</summary>
    public bool fullResolutionTarget { get; init; }
}
