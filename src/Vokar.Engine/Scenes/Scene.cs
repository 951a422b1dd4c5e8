namespace Vokar.Engine;

/// <summary>A loaded screen: its root objects in sibling order.</summary>
public sealed class Scene
{
    private readonly List<GameObject> roots = new();

    internal Scene(Runtime runtime, string name)
    {
        this.runtime = runtime;
        this.name = name;
    }

    /// <summary>The name the scene was registered and loaded under.</summary>
    public string name { get; }

    public Runtime runtime { get; }

    /// <summary>True while loaded (false once unloaded).</summary>
    public bool isLoaded { get; internal set; } = true;

    /// <summary>True while its builder runs: lifecycle calls wait for the build to end.</summary>
    internal bool building;

    /// <summary>The root objects in draw order.</summary>
    public IReadOnlyList<GameObject> rootObjects => roots;

    /// <summary>Creates a root object in this scene (or a child when a parent is given).</summary>
    public GameObject CreateObject(string name, GameObject? parent = null)
    {
        if (parent != null) return new GameObject(name, parent);
        var go = new GameObject(name, this);
        roots.Add(go);
        return go;
    }

    internal GameObject[] RootsSnapshot() => roots.ToArray();

    internal void AddRoot(GameObject go) => roots.Add(go);

    internal void RemoveRoot(GameObject go) => roots.Remove(go);

    internal int RootIndex(GameObject go) => roots.IndexOf(go);

    internal void SetRootIndex(GameObject go, int index)
    {
        roots.Remove(go);
        roots.Insert(Math.Clamp(index, 0, roots.Count), go);
    }

    public override string ToString() => name;
}
