using System.Collections;

namespace Vokar.Engine;

/// <summary>A running timed sequence: the handle returned when a component starts a routine.</summary>
public sealed class Routine : IWaitInstruction
{
    internal readonly Stack<IEnumerator> stack = new(2);
    internal WaitKind waitKind;
    internal double resumeAt;
    internal int yieldFrame;
    internal Func<bool>? condition;
    internal Routine? awaited;
    internal IWaitInstruction? custom;

    internal Routine(Component owner) => this.owner = owner;

    /// <summary>The component that runs the routine.</summary>
    public Component owner { get; }

    /// <summary>False once the routine has finished, was stopped, or failed.</summary>
    public bool isRunning { get; internal set; } = true;

    bool IWaitInstruction.keepWaiting => isRunning;
}

internal enum WaitKind
{
    NextFrame,
    Seconds,
    RealSeconds,
    EndOfFrame,
    Until,
    While,
    Routine,
    Custom,
}
