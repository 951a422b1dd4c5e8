namespace Vokar.Engine;

/// <summary>
/// A class-wide value that each runtime keeps for itself: a manager's <c>Instance</c>, a setting the program
/// hands the game at start. Two runtimes in one process (two game clients in a test) each see their own.
/// Read without a runtime argument it belongs to <see cref="Runtime.Current"/>.
/// </summary>
public sealed class RuntimeSlot<T> where T : class
{
    internal readonly int index = RuntimeSlots.Next();

    /// <summary>The value in the current runtime; null when there is no runtime or nothing is set.</summary>
    public T? Value
    {
        get => Get(Runtime.Current);
        set
        {
            var runtime = Runtime.Current ?? throw new InvalidOperationException("No runtime is running on this flow.");
            Set(runtime, value);
        }
    }

    /// <summary>The value a runtime keeps in this slot.</summary>
    public T? Get(Runtime? runtime) => runtime?.GetSlot(index) as T;

    /// <summary>Sets the value a runtime keeps in this slot.</summary>
    public void Set(Runtime runtime, T? value) => runtime.SetSlot(index, value);
}

/// <summary>
/// The handler list behind a class-wide event, kept per runtime like <see cref="RuntimeSlot{T}"/>: a listener
/// added while one runtime runs is heard only by that runtime's raisers.
/// </summary>
public sealed class RuntimeEvent<T> where T : Delegate
{
    private readonly RuntimeSlot<T> slot = new();

    /// <summary>The current runtime's handlers (invoke with <c>?.Invoke</c>), or null.</summary>
    public T? handlers => slot.Value;

    /// <summary>Adds a handler in the current runtime (the event's <c>add</c>).</summary>
    public void Add(T? handler)
    {
        if (handler == null) return;
        slot.Value = (T?)Delegate.Combine(slot.Value, handler);
    }

    /// <summary>Removes a handler from the current runtime (the event's <c>remove</c>).</summary>
    public void Remove(T? handler)
    {
        if (handler == null) return;
        var runtime = Runtime.Current;
        if (runtime == null) return;
        slot.Set(runtime, (T?)Delegate.Remove(slot.Get(runtime), handler));
    }
}

/// <summary>Hands out slot numbers across every slot type (a generic class's statics are per type argument).</summary>
internal static class RuntimeSlots
{
    private static int count;

    internal static int Next() => Interlocked.Increment(ref count) - 1;
}
