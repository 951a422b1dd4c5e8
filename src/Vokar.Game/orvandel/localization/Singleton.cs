using Vokar.Engine;

namespace Orvandel.Localization;

/// <summary>A scene singleton over a component type: the first live one, or one made on demand.</summary>
public abstract class Singleton<T> : Component where T : Singleton<T>, new()
{
    private static readonly RuntimeSlot<T> slot = new();

    /// <summary>The instance held in the current runtime (no lookup, no creation).</summary>
    protected static T? mInstance => slot.Value;

    /// <summary>Detach from the parent and survive scene loads.</summary>
    public bool doNotDestroy;

    /// <summary>The live instance: found among active objects, else created on an object named after T.</summary>
    public static T Instance
    {
        get
        {
            var held = mInstance;
            if (held == null || held.destroyed)
            {
                var runtime = Runtime.Current ?? throw new InvalidOperationException("No runtime is running.");
                held = runtime.FindObjectOfType<T>() ?? runtime.CreateObject(typeof(T).Name).AddComponent<T>();
                slot.Set(runtime, held);
            }
            return held;
        }
    }

    protected override void Awake()
    {
        if (mInstance != null && !mInstance.destroyed && mInstance != this)
        {
            Destroy(gameObject);
            return;
        }
        slot.Set(runtime, (T)this);
        if (doNotDestroy)
        {
            transform.SetParent(null);
            DontDestroyOnLoad(gameObject);
        }
    }

    protected override void OnDestroy()
    {
        if (mInstance == this) slot.Set(runtime, null);
    }
}
