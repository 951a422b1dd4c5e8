/*
 * Steps coroutines written as enumerators, keeping for each a stack of nested enumerators and the
 * one wait it is in. Start runs a body up to its first wait; after that Tick and TickEndOfFrame,
 * meant to be called once a frame in that order, pick the routines whose wait is over and pass
 * them to Advance. Advance moves the top enumerator and lets SetWait record what it yielded.
 * Ending a routine only flags it, and the list shrinks in Compact once a pass is done.
 */
using System.Collections;

namespace Vokar.Engine;

/// <summary>
/// Runs every component's routines. A routine resumes after the frame's updates (or at the end of the
/// frame for end-of-frame waits), never in the same frame it yielded. Nested enumerators run at once
/// in place; a routine handle is waited on until it finishes.
/// </summary>
internal sealed class RoutineScheduler
{
    private readonly Runtime runtime;
    private readonly List<Routine> routines = new(256);
    private bool dirty;

    public RoutineScheduler(Runtime runtime) => this.runtime = runtime;

    /// <summary>
    /// Ended routines still count until the next pass compacts the list.
    /// </summary>
    public int Count => routines.Count;

    /// <summary>
    /// The body runs inside this call up to its first wait, so the returned handle may already be
    /// finished. A refused start gives a handle that is not running, and a routine that yields it
    /// goes on at once.
    /// </summary>
    public Routine Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(owner);
        if (owner.destroyed || !owner.gameObject.activeInHierarchy)
        {
            runtime.log.Warning($"{owner.gameObject.name}: a routine cannot start while the object is inactive or destroyed.");
            routine.isRunning = false;
            return routine;
        }
        routine.stack.Push(body);
        // Listed before its first step, so that a StopAll called from the body finds it.
        routines.Add(routine);
        Advance(routine);
        return routine;
    }

    public void Stop(Routine routine)
    {
        if (!routine.isRunning) return;
        routine.isRunning = false;
        routine.stack.Clear();
        dirty = true;
    }

    /// <summary>
    /// Only sets flags and leaves the list alone, so a routine may call it in the middle of a pass.
    /// </summary>
    public void StopAll(Component owner)
    {
        foreach (var r in routines)
        {
            if (r.owner == owner && r.isRunning)
            {
                r.isRunning = false;
                r.stack.Clear();
                dirty = true;
            }
        }
    }

    /// <summary>Resumes routines whose waits are over (every kind except end-of-frame).</summary>
    public void Tick()
    {
        var frame = runtime.time.frameCount;
        // Routines started during the pass land beyond this count and are left for a later one.
        var count = routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = routines[i];
            // A wait set in frame 10 is first tested in frame 11, so even a zero-second wait lasts
            // until the next frame.
            if (!r.isRunning || r.waitKind == WaitKind.EndOfFrame || r.yieldFrame >= frame) continue;
            if (Ready(r)) Advance(r);
        }
        Compact();
    }

    /// <summary>Resumes routines that waited for the end of this frame.</summary>
    public void TickEndOfFrame()
    {
        var frame = runtime.time.frameCount;
        var count = routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = routines[i];
            if (!r.isRunning || r.waitKind != WaitKind.EndOfFrame) continue;
            // Yielded during this frame's end-of-frame pass: wait for the next one.
            if (r.yieldFrame == frame && r.resumeAt < 0) continue;
            Advance(r);
        }
        Compact();
    }

    private bool Ready(Routine r)
    {
        try
        {
            // The small margin absorbs rounding in the clock: a wait due at 2.5 ends at 2.4999995.
            // An awaited routine that ends in this pass frees waiters listed after it now, and
            // those listed before it in the next frame.
            return r.waitKind switch
            {
                WaitKind.NextFrame => true,
                WaitKind.Seconds => runtime.time.gameTimePrecise + 1e-6 >= r.resumeAt,
                WaitKind.RealSeconds => runtime.time.unscaledTimePrecise + 1e-6 >= r.resumeAt,
                WaitKind.Until => r.condition!(),
                WaitKind.While => !r.condition!(),
                WaitKind.Routine => !r.awaited!.isRunning,
                WaitKind.Custom => !r.custom!.keepWaiting,
                _ => false,
            };
        }
        catch (Exception e)
        {
            Fail(r, e);
            return false;
        }
    }

    private void Advance(Routine r)
    {
        // Read before SetWait overwrites the kind; true only when TickEndOfFrame is resuming the
        // routine.
        var inEndOfFrame = r.waitKind == WaitKind.EndOfFrame;
        while (r.isRunning)
        {
            var top = r.stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Fail(r, e);
                return;
            }
            // The body may have stopped its own routine, which empties the stack, so the Pop below
            // would throw.
            if (!r.isRunning) return;
            if (!moved)
            {
                r.stack.Pop();
                if (r.stack.Count == 0)
                {
                    r.isRunning = false;
                    dirty = true;
                    return;
                }
                // The enumerator underneath resumes straight away, with no frame lost when a
                // nested one ends.
                continue;
            }
            if (SetWait(r, top.Current, inEndOfFrame)) return;
        }
    }

    /// <summary>Records what the routine now waits for; false when it can go on at once.</summary>
    private bool SetWait(Routine r, object? current, bool inEndOfFrame)
    {
        var t = runtime.time;
        r.yieldFrame = t.frameCount;
        r.condition = null;
        r.awaited = null;
        r.custom = null;
        r.resumeAt = 0;
        switch (current)
        {
            case null:
                r.waitKind = WaitKind.NextFrame;
                return true;
            case WaitForSeconds s:
                r.waitKind = WaitKind.Seconds;
                r.resumeAt = t.gameTimePrecise + s.seconds;
                return true;
            case WaitForSecondsRealtime s:
                r.waitKind = WaitKind.RealSeconds;
                r.resumeAt = t.unscaledTimePrecise + s.seconds;
                return true;
            case WaitForEndOfFrame:
                r.waitKind = WaitKind.EndOfFrame;
                // Not a time here but a mark: -1 means the wait began in the end-of-frame pass, 0
                // that it began earlier and may end in this same frame.
                r.resumeAt = inEndOfFrame ? -1 : 0;
                return true;
            case WaitUntil u:
                r.waitKind = WaitKind.Until;
                r.condition = u.condition;
                return true;
            case WaitWhile w:
                r.waitKind = WaitKind.While;
                r.condition = w.condition;
                return true;
            case Routine other:
                if (!other.isRunning) return false;
                r.waitKind = WaitKind.Routine;
                r.awaited = other;
                return true;
            // Comes before the custom case, so an object that is both is run as a nested body, not
            // polled.
            case IEnumerator nested:
                r.stack.Push(nested);
                return false;
            case IWaitInstruction custom:
                r.waitKind = WaitKind.Custom;
                r.custom = custom;
                return true;
            default:
                // Any other value simply waits one frame.
                r.waitKind = WaitKind.NextFrame;
                return true;
        }
    }

    /// <summary>
    /// Ends only the routine that threw, and the pass carries on. Routines awaiting it see it as
    /// finished and continue.
    /// </summary>
    private void Fail(Routine r, Exception e)
    {
        runtime.log.Error($"{r.owner.gameObject.name}: routine of {r.owner.GetType().Name} failed: {e}");
        r.isRunning = false;
        r.stack.Clear();
        dirty = true;
    }

    private void Compact()
    {
        if (!dirty) return;
        routines.RemoveAll(static r => !r.isRunning);
        dirty = false;
    }
}
