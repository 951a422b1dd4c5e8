using Vokar.Engine;
using Vokar.Engine.Raylib;

namespace Vokar.Desktop;

/// <summary>The desktop program's settings, as read from the command line.</summary>
public sealed record DesktopOptions
{
    public string profile { get; init; } = "default";
    public string? dataDir { get; init; }
    public bool headless { get; init; }
    public string? screenshot { get; init; }
    public int? frames { get; init; }
    public bool uncapped { get; init; }
    public string? scene { get; init; }
    public bool gallery { get; init; }
    public LogLevel logLevel { get; init; } = LogLevel.Info;
    public bool stats { get; init; }
    public int windowWidth { get; init; } = 540;
    public int windowHeight { get; init; } = 960;

    /// <summary>A full-screen cover to show (development check of the transition shader), or null.</summary>
    public Color? cover { get; init; }

    /// <summary>Whether a silent counting mixer feeds the audio device (checks the sound path).</summary>
    public bool audioProbe { get; init; }

    /// <summary>Real pointer clicks to make in the window (window checks).</summary>
    public IReadOnlyList<ScriptedClick> clicks { get; init; } = [];

    /// <summary>Keys to type with the real keyboard in the window (window checks).</summary>
    public IReadOnlyList<ScriptedKeys> typing { get; init; } = [];

    /// <summary>The game settings file; null = settings.json in the data folder.</summary>
    public string? settingsPath { get; init; }

    /// <summary>A language to store as the chosen one before the game starts ("en", "ar"), or null.</summary>
    public string? language { get; init; }

    /// <summary>Measure the launch to an interactive main menu, print it and quit.</summary>
    public bool benchLaunch { get; init; }

    /// <summary>A tour script to walk the game through, saving screenshots (see ScreenTour), or null.</summary>
    public string? tourPath { get; init; }

    /// <summary>Where the tour's screenshots go; null = the profile's screenshot folder.</summary>
    public string? tourOutput { get; init; }

    /// <summary>The game server to play online through (overrides the settings' serverUrl), or null.</summary>
    public string? server { get; init; }

    /// <summary>Whether the screen is drawn at the canvas's full resolution, not the window's.</summary>
    public bool fullResolution { get; init; }

    /// <summary>Run the bare-Raylib board (the benchmark floor) instead of the game.</summary>
    public bool benchFloor { get; init; }

    /// <summary>How far the cover is drawn (0..1).</summary>
    public float coverCutoff { get; init; } = 1f;
}
