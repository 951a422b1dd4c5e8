namespace Vokar.Engine;

/// <summary>
/// A scene object: a name, a rectangle transform that places it under its parent, and components.
/// Objects are created through <see cref="Scene.CreateObject"/> or with a parent; they belong to the
/// parent's scene and die with it unless marked to survive scene loads.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> components = new(4);
    private bool activeSelfValue = true;

    /// <summary>The object's name, used in logs and lookups.</summary>
    public string name;

    /// <summary>The rectangle transform every object has.</summary>
    public RectTransform transform { get; }

    /// <summary>The scene that owns this object (a root's scene; children follow their root).</summary>
    public Scene scene { get; internal set; }

    /// <summary>The runtime this object lives in.</summary>
    public Runtime runtime => scene.runtime;

    /// <summary>True once the object has been destroyed (or its destruction is pending).</summary>
    public bool destroyed { get; internal set; }

    internal bool destroyPending;

    internal GameObject(string name, Scene scene)
    {
        this.name = name;
        this.scene = scene;
        transform = new RectTransform(this);
    }

    /// <summary>Creates an object as the last child of <paramref name="parent"/>, in its scene.</summary>
    public GameObject(string name, GameObject parent) : this(name, parent.scene)
    {
        transform.SetParent(parent.transform);
    }

    /// <summary>The object's own active flag, whatever its parents say.</summary>
    public bool activeSelf => activeSelfValue;

    /// <summary>Active itself and in every ancestor, and its scene is loaded.</summary>
    public bool activeInHierarchy
    {
        get
        {
            for (var t = transform; t != null; t = t.parent)
            {
                if (!t.gameObject.activeSelfValue) return false;
            }
            return scene.isLoaded && !destroyed;
        }
    }

    /// <summary>The components in the order they were added.</summary>
    public IReadOnlyList<Component> Components => components;

    /// <summary>Switches the object on or off; components below get enabled/disabled calls at once.</summary>
    public void SetActive(bool value)
    {
        if (activeSelfValue == value || destroyed) return;
        var before = activeInHierarchy;
        activeSelfValue = value;
        var after = activeInHierarchy;
        if (before == after) return;
        if (after) runtime.Lifecycle.Activate(this);
        else runtime.Lifecycle.Deactivate(this);
    }

    /// <summary>Adds a component. While a scene is being built its lifecycle waits for the build to end.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    /// <summary>Adds an already constructed component.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        AttachComponent(component);
        return component;
    }

    private void AttachComponent(Component c)
    {
        if (c.gameObject != null) throw new InvalidOperationException("The component is already attached.");
        c.gameObject = this;
        components.Add(c);
        runtime.Lifecycle.Attached(c);
    }

    internal void RemoveComponent(Component c) => components.Remove(c);

    /// <summary>The first component of type T on this object, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.destroyed) return t;
        }
        return null;
    }

    /// <summary>Whether a component of type T is on this object, returning it.</summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>Every component of type T on this object.</summary>
    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
        {
            if (c is T t && !c.destroyed) list.Add(t);
        }
        return list;
    }

    /// <summary>The first T on this object or below it, depth first in sibling order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in transform.children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Every T on this object and below it, depth first in sibling order.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var c in components)
        {
            if (c is T t && !c.destroyed) list.Add(t);
        }
        foreach (var child in transform.children) child.gameObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>The first T on this object or its nearest ancestor.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Finds a descendant by a slash-separated path of names ("Panel/Title").</summary>
    public GameObject? Find(string path)
    {
        var t = transform;
        foreach (var part in path.Split('/'))
        {
            RectTransform? next = null;
            foreach (var child in t.children)
            {
                if (child.gameObject.name == part) { next = child; break; }
            }
            if (next == null) return null;
            t = next;
        }
        return t.gameObject;
    }

    public override string ToString() => name;
}
