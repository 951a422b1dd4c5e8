namespace Vokar.Engine;

/// <summary>
/// The engine runtime: the frame loop and everything game code reaches through it (time, scenes,
/// preferences, log, platform, dispatcher). One frame, <see cref="Step"/>:
/// advance time; run work posted from other threads; Start for newly enabled components; early systems
/// (input); Update; routines; systems (tweens, audio); LateUpdate; end-of-frame routines; destructions;
/// scene unloads and loads.
/// </summary>
public sealed class Runtime : IDisposable
{
    private static readonly AsyncLocal<Runtime?> current = new();

    private readonly List<object> registered = new();
    private readonly List<IRuntimeSystem> systems = new();
    private readonly List<IEarlyRuntimeSystem> earlySystems = new();
    private bool quitting;
    private bool paused;
    private object?[] slots = new object?[64];

    /// <summary>Creates a runtime over a clock, a preference store, a log and a platform.</summary>
    public Runtime(RuntimeOptions options)
    {
        this.options = options;
        time = new FrameTime(options.clock);
        log = options.log;
        prefs = options.prefs;
        platform = options.platform;
        canvasSize = options.canvasSize;
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        scenes = new SceneManager(this);
        dispatcher = new MainThreadDispatcher(this);
        current.Value = this;
    }

    /// <summary>The runtime of the calling flow (set when a runtime is created or steps).</summary>
    public static Runtime? Current => current.Value;

    public RuntimeOptions options { get; }
    public FrameTime time { get; }
    public Logger log { get; }
    public PreferenceStore prefs { get; }
    public IPlatform platform { get; }
    public SceneManager scenes { get; }
    public MainThreadDispatcher dispatcher { get; }

    /// <summary>Pointer, wheel and keyboard state of this frame, filled by the host before each step.</summary>
    public InputState input { get; } = new();

    /// <summary>The shared random generator game code draws from (replaceable in tests).</summary>
    public Random random { get; set; } = new();

    /// <summary>A full-screen material the renderer passes the picture through, or null.</summary>
    public Material? screenMaterial { get; set; }

    /// <summary>The canvas reference size (1080 x 1920 by default); roots lay out inside it.</summary>
    public System.Numerics.Vector2 canvasSize { get; private set; }

    public Rect canvasRect => new(0, 0, canvasSize.X, canvasSize.Y);

    /// <summary>True from the first quit request on; the host ends its loop.</summary>
    public bool quitRequested { get; private set; }

    internal Lifecycle Lifecycle { get; }
    internal RoutineScheduler Routines { get; }
    internal long transformEpoch;

    /// <summary>Bumped whenever any transform changes, so cached layouts know to refresh.</summary>
    public long layoutVersion => transformEpoch;

    /// <summary>Number of running routines (for diagnostics and benchmarks).</summary>
    public int routineCount => Routines.Count;

    /// <summary>
    /// Registers a system or service object; frame systems (<see cref="IRuntimeSystem"/>,
    /// <see cref="IEarlyRuntimeSystem"/>) are also ticked every frame.
    /// </summary>
    public T AddSystem<T>(T system) where T : class
    {
        registered.Add(system);
        if (system is IRuntimeSystem s) systems.Add(s);
        if (system is IEarlyRuntimeSystem e) earlySystems.Add(e);
        return system;
    }

    /// <summary>The first added system of type T, or null.</summary>
    public T? GetSystem<T>() where T : class
    {
        foreach (var s in registered)
        {
            if (s is T t) return t;
        }
        return null;
    }

    /// <summary>The registered system of type T, registering the one <paramref name="create"/> makes when there is none.</summary>
    public T GetOrAddSystem<T>(Func<Runtime, T> create) where T : class => GetSystem<T>() ?? AddSystem(create(this));

    /// <summary>Changes the canvas reference size.</summary>
    public void SetCanvasSize(System.Numerics.Vector2 size)
    {
        canvasSize = size;
        transformEpoch++;
    }

    /// <summary>Creates a root object in the active scene (or the persistent one before any scene).</summary>
    public GameObject CreateObject(string name, GameObject? parent = null) =>
        parent != null ? new GameObject(name, parent) : scenes.SceneForNewRoot().CreateObject(name);

    /// <summary>Runs one frame of the given real duration in seconds.</summary>
    public void Step(float frameSeconds)
    {
        current.Value = this;
        time.Advance(frameSeconds);
        dispatcher.Drain();
        Lifecycle.RunStarts();
        for (var i = 0; i < earlySystems.Count; i++)
        {
            var e = earlySystems[i];
            try
            {
                e.EarlyTick(time);
            }
            catch (Exception ex)
            {
                log.Error($"{e.GetType().Name} failed: {ex}");
            }
        }
        Lifecycle.RunUpdates();
        Routines.Tick();
        for (var i = 0; i < systems.Count; i++)
        {
            var s = systems[i];
            try
            {
                s.Tick(time);
            }
            catch (Exception ex)
            {
                log.Error($"{s.GetType().Name} failed: {ex}");
            }
        }
        Lifecycle.RunLateUpdates();
        Routines.TickEndOfFrame();
        Lifecycle.FlushDestroys();
        scenes.Process();
        input.EndFrame();
    }

    /// <summary>Called by the host when the window loses (true) or regains (false) focus.</summary>
    public void SetPaused(bool value)
    {
        if (paused == value) return;
        paused = value;
        Lifecycle.Broadcast(scenes.AllScenes(), "OnApplicationPause", c => c.OnApplicationPause(value));
    }

    public bool isPaused => paused;

    /// <summary>Asks the application to quit: components hear of it, preferences are saved, the host stops.</summary>
    public void Quit()
    {
        if (quitting) return;
        quitting = true;
        Lifecycle.Broadcast(scenes.AllScenes(), "OnApplicationQuit", c => c.OnApplicationQuit());
        prefs.Save();
        quitRequested = true;
        platform.OnQuit();
    }

    /// <summary>Finds the first active component of type T in the loaded scenes.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var scene in scenes.AllScenes())
        {
            foreach (var root in scene.rootObjects)
            {
                var found = root.GetComponentInChildren<T>(includeInactive);
                if (found != null) return found;
            }
        }
        return null;
    }

    /// <summary>Every component of type T in the loaded scenes.</summary>
    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var scene in scenes.AllScenes())
        {
            foreach (var root in scene.rootObjects) list.AddRange(root.GetComponentsInChildren<T>(includeInactive));
        }
        return list;
    }

    internal object? GetSlot(int index) => index < slots.Length ? slots[index] : null;

    internal void SetSlot(int index, object? value)
    {
        if (index >= slots.Length) Array.Resize(ref slots, Math.Max(index + 1, slots.Length * 2));
        slots[index] = value;
    }

    /// <summary>
    /// Makes this runtime the current one of the calling flow, so class-wide members (instances, events)
    /// resolve to it; <see cref="Step"/> does this itself. Tests that drive two runtimes call it between them.
    /// </summary>
    public void MakeCurrent() => current.Value = this;

    internal void NotifyDestroyed(object target)
    {
        for (var i = 0; i < systems.Count; i++) systems[i].OnDestroyed(target);
    }

    public void Dispose()
    {
        // A preferences write still under way finishes before the process can end.
        prefs.Flush();
        foreach (var s in registered) (s as IDisposable)?.Dispose();
        log.Dispose();
        if (current.Value == this) current.Value = null;
    }
}
