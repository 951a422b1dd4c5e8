namespace Vokar.Engine;

/// <summary>
/// The engine's shared random generator: the current runtime's generator (tests may replace it), or one
/// process-wide generator seeded once when no runtime is running.
/// </summary>
public static class GameRandom
{
    private static readonly Random fallback = new();

    /// <summary>The shared generator.</summary>
    public static Random Shared => Runtime.Current?.random ?? fallback;

    /// <summary>A new generator seeded from the clock.</summary>
    public static Random FromClock() => new((int)(DateTime.UtcNow.Ticks & 0x7FFFFFFF) ^ Environment.TickCount);
}
