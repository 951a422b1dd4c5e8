using Vokar.Engine;

namespace Orvandel.Localization;

/// <summary>A scene singleton over a component type: the first live one, or one made on demand.</summary>
public abstract class Singleton<T> : Component where T : Singleton<T>, new()
{
    protected static T? mInstance;

    /// <summary>Detach from the parent and survive scene loads.</summary>
    public bool doNotDestroy;

    /// <summary>The live instance: found among active objects, else created on an object named after T.</summary>
    public static T Instance
    {
        get
        {
            if (mInstance == null || mInstance.destroyed)
            {
                var runtime = Runtime.Current ?? throw new InvalidOperationException("No runtime is running.");
                mInstance = runtime.FindObjectOfType<T>() ?? runtime.CreateObject(typeof(T).Name).AddComponent<T>();
            }
            return mInstance;
        }
    }

    protected override void Awake()
    {
        if (mInstance != null && !mInstance.destroyed && mInstance != this)
        {
            Destroy(gameObject);
            return;
        }
        mInstance = (T)this;
        if (doNotDestroy)
        {
            transform.SetParent(null);
            DontDestroyOnLoad(gameObject);
        }
    }

    protected override void OnDestroy()
    {
        if (mInstance == this) mInstance = null;
    }
}
