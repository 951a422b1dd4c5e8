namespace Vokar.Engine;

/// <summary>Something a routine can wait on; the routine resumes in the first frame it stops waiting.</summary>
public interface IWaitInstruction
{
    /// <summary>True while the routine must keep waiting.</summary>
    bool keepWaiting { get; }
}

/// <summary>Waits a number of seconds of scaled game time (at least one frame). Reusable.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float seconds { get; } = seconds;
}

/// <summary>Waits a number of unscaled seconds (at least one frame). Reusable.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float seconds { get; } = seconds;
}

/// <summary>Waits until the end of the current frame, after every update and tween.</summary>
public sealed class WaitForEndOfFrame
{
    /// <summary>A shared instance; the wait carries no state.</summary>
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Waits until the condition holds (checked once per frame).</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> condition { get; } = condition;
}

/// <summary>Waits while the condition holds (checked once per frame).</summary>
public sealed class WaitWhile(Func<bool> condition)
{
    public Func<bool> condition { get; } = condition;
}
