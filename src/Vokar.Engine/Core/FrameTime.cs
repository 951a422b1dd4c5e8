using System.Diagnostics;

namespace Vokar.Engine;

/// <summary>A source of real (wall) time in seconds; tests use <see cref="ManualClock"/>.</summary>
public interface IClock
{
    /// <summary>Seconds since an arbitrary fixed origin.</summary>
    double Now { get; }
}

/// <summary>Real time from a stopwatch.</summary>
public sealed class SystemClock : IClock
{
    private readonly Stopwatch watch = Stopwatch.StartNew();
    public double Now => watch.Elapsed.TotalSeconds;
}

/// <summary>A clock that moves only when told to.</summary>
public sealed class ManualClock : IClock
{
    public double Now { get; set; }

    /// <summary>Moves the clock forward by the given seconds.</summary>
    public void Advance(double seconds) => Now += seconds;
}

/// <summary>
/// The frame clock: the duration of the current frame (scaled and unscaled), game time (the sum of scaled
/// frame durations), the time scale, unscaled time and real time since start.
/// </summary>
public sealed class FrameTime
{
    private readonly IClock clock;
    private readonly double origin;
    private double gameTime;
    private double unscaledTime;

    internal FrameTime(IClock clock)
    {
        this.clock = clock;
        origin = clock.Now;
    }

    /// <summary>Scaled duration of this frame in seconds.</summary>
    public float deltaTime { get; private set; }

    /// <summary>Unscaled duration of this frame in seconds.</summary>
    public float unscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the runtime started.</summary>
    public float timeSinceStart => (float)gameTime;

    /// <summary>Scaled seconds since start, in double precision (used for waits).</summary>
    public double gameTimePrecise => gameTime;

    /// <summary>Unscaled seconds since start (sum of unscaled frame durations).</summary>
    public float unscaledTimeSinceStart => (float)unscaledTime;

    public double unscaledTimePrecise => unscaledTime;

    /// <summary>Real seconds since the runtime started, read from the clock.</summary>
    public float realtimeSinceStartup => (float)(clock.Now - origin);

    /// <summary>Multiplier from real frame time to game time; 0 freezes game time.</summary>
    public float timeScale { get; set; } = 1f;

    /// <summary>Number of frames stepped so far (the current frame's number during a step).</summary>
    public int frameCount { get; private set; }

    /// <summary>Longest frame duration accepted, so a stall does not teleport the game.</summary>
    public float maximumDeltaTime { get; set; } = 1f / 3f;

    internal void Advance(float realDelta)
    {
        realDelta = Math.Clamp(realDelta, 0f, maximumDeltaTime);
        unscaledDeltaTime = realDelta;
        deltaTime = realDelta * Math.Max(0f, timeScale);
        gameTime += deltaTime;
        unscaledTime += realDelta;
        frameCount++;
    }
}
