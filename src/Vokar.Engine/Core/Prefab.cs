namespace Vokar.Engine;

/// <summary>
/// A reusable object template: a builder that makes a fresh copy of the same objects and components each
/// time, as a scene builder does for a whole scene. Poolers and spawners copy it with <see cref="Instantiate"/>.
/// </summary>
public sealed class Prefab
{
    private readonly Action<GameObject> build;

    /// <summary>A template whose copies are objects named <paramref name="name"/> filled in by <paramref name="build"/>.</summary>
    public Prefab(string name, Action<GameObject> build)
    {
        this.name = name;
        this.build = build;
    }

    /// <summary>The name every copy gets.</summary>
    public string name { get; }

    /// <summary>Makes a copy under <paramref name="parent"/> (a root of the active scene when null).</summary>
    public GameObject Instantiate(GameObject? parent = null, Runtime? runtime = null)
    {
        GameObject go;
        if (parent != null) go = new GameObject(name, parent);
        else go = (runtime ?? Runtime.Current ?? throw new InvalidOperationException("No runtime is running.")).CreateObject(name);
        build(go);
        return go;
    }
}
