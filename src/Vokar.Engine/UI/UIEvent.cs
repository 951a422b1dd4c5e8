namespace Vokar.Engine.UI;

/// <summary>
/// A list of listeners raised together (a button's click, the steps' event lists). Listeners may add or
/// remove listeners while it is raised; the change counts from the next raise. A failing listener is logged
/// and the others still run.
/// </summary>
public sealed class UIEvent
{
    private readonly List<Action> listeners = new(2);
    private Action[] snapshot = Array.Empty<Action>();
    private bool dirty;

    /// <summary>Number of listeners.</summary>
    public int listenerCount => listeners.Count;

    public void AddListener(Action listener)
    {
        listeners.Add(listener);
        dirty = true;
    }

    /// <summary>Removes one registration of the listener (the same delegate).</summary>
    public void RemoveListener(Action listener)
    {
        if (listeners.Remove(listener)) dirty = true;
    }

    public void RemoveAllListeners()
    {
        listeners.Clear();
        dirty = true;
    }

    /// <summary>Calls every listener in the order they were added.</summary>
    public void Invoke()
    {
        if (dirty)
        {
            snapshot = listeners.ToArray();
            dirty = false;
        }
        var current = snapshot;
        for (var i = 0; i < current.Length; i++)
        {
            try
            {
                current[i]();
            }
            catch (Exception e)
            {
                Report(e);
            }
        }
    }

    internal static void Report(Exception e)
    {
        var log = Runtime.Current?.log;
        if (log != null) log.Error($"UI event listener failed: {e}");
        else Console.Error.WriteLine($"UI event listener failed: {e}");
    }
}
