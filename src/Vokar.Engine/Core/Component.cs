using System.Collections;

namespace Vokar.Engine;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. The runtime calls the overridable steps in this order:
/// <list type="number">
/// <item><see cref="Awake"/>: once, when the object is first active in the hierarchy (for components added
/// while a scene is being built: after the builder has finished, so fields set by the builder are in place).
/// Called even when the component itself is disabled.</item>
/// <item><see cref="OnEnable"/>: right after Awake, and each time the component (or its object) turns on.</item>
/// <item><see cref="Start"/>: once, at the start of the next frame before any Update, and only while enabled;
/// for a loaded scene that is after every object of the scene exists and has had Awake/OnEnable.</item>
/// <item><see cref="Update"/> every frame, then routines resume, then tweens advance, then
/// <see cref="LateUpdate"/>, then end-of-frame waits resume.</item>
/// <item><see cref="OnDisable"/>: when the component or its object turns off, and before destruction.
/// Deactivating an object also stops every routine of its components.</item>
/// <item><see cref="OnDestroy"/>: once, at the end of the frame in which Destroy was asked (or when its scene
/// unloads), only for components that had Awake.</item>
/// </list>
/// <see cref="OnApplicationPause"/> and <see cref="OnApplicationQuit"/> reach every awake component of the
/// loaded scenes. An exception in any step is logged with the object's name and does not stop the frame.
/// </summary>
public abstract class Component
{
    private bool enabledValue = true;

    internal bool awoken;
    internal bool started;
    internal bool startQueued;
    internal bool enabledCalled;
    internal int updateSlot = -1;
    internal int lateUpdateSlot = -1;

    /// <summary>The object this component is attached to.</summary>
    public GameObject gameObject { get; internal set; } = null!;

    /// <summary>The object's rectangle transform.</summary>
    public RectTransform transform => gameObject.transform;

    /// <summary>The object's name.</summary>
    public string name => gameObject.name;

    /// <summary>True once destroyed (or destruction is pending).</summary>
    public bool destroyed { get; internal set; }

    /// <summary>The runtime (time, scenes, preferences, log, platform) this component lives in.</summary>
    protected Runtime runtime => gameObject.runtime;

    /// <summary>The frame clock.</summary>
    protected FrameTime time => gameObject.runtime.time;

    /// <summary>Whether this component takes part in the frame; toggling calls OnEnable/OnDisable.</summary>
    public bool enabled
    {
        get => enabledValue;
        set
        {
            if (enabledValue == value) return;
            enabledValue = value;
            if (gameObject != null && !destroyed) gameObject.runtime.Lifecycle.EnabledChanged(this);
        }
    }

    /// <summary>Enabled, and its object active in the hierarchy.</summary>
    public bool isActiveAndEnabled => enabledValue && enabledCalled;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Called with true when the application loses focus or is paused, false when it comes back.</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }

    /// <summary>Called once when the application quits, before preferences are saved.</summary>
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>Starts a routine on this component; it runs now up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator routine) => gameObject.runtime.Routines.Start(this, routine);

    /// <summary>Stops one routine of this component (null or finished does nothing).</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine != null) gameObject.runtime.Routines.Stop(routine);
    }

    /// <summary>Stops every routine this component runs.</summary>
    public void StopAllRoutines() => gameObject.runtime.Routines.StopAll(this);

    /// <summary>The first component of type T on the same object.</summary>
    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    /// <summary>Asks for an object's destruction at the end of the frame.</summary>
    public static void Destroy(GameObject? target)
    {
        if (target != null && !target.destroyed) target.runtime.Lifecycle.RequestDestroy(target);
    }

    /// <summary>Asks for a component's removal at the end of the frame.</summary>
    public static void Destroy(Component? target)
    {
        if (target != null && !target.destroyed && target.gameObject != null) target.gameObject.runtime.Lifecycle.RequestDestroy(target);
    }

    /// <summary>Marks a root object (or the root of this one) to survive scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject target) => target.runtime.scenes.KeepAcrossLoads(target);

    public override string ToString() => $"{gameObject?.name ?? "(detached)"} ({GetType().Name})";
}
