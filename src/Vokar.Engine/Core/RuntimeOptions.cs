using System.Numerics;

namespace Vokar.Engine;

/// <summary>What a runtime is built from: its clock, preference store, log and platform.</summary>
public sealed class RuntimeOptions
{
    public IClock clock { get; init; } = new SystemClock();
    public required Logger log { get; init; }
    public required PreferenceStore prefs { get; init; }
    public required IPlatform platform { get; init; }

    /// <summary>The canvas reference resolution (portrait phone by default).</summary>
    public Vector2 canvasSize { get; init; } = new(1080, 1920);

    /// <summary>Folder of this profile's persistent data (preferences, caches, logs).</summary>
    public required string dataPath { get; init; }

    /// <summary>The profile name this runtime plays as.</summary>
    public string profile { get; init; } = "default";
}
