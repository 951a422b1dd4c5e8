namespace Vokar.Engine;

/// <summary>
/// Scenes by name: each registered with a builder that creates its objects and sets their fields.
/// Loads happen at the end of the frame in which they are asked for (after destructions), so the
/// asking code finishes its frame in the old scene.
/// </summary>
public sealed class SceneManager
{
    /// <summary>The name of the scene that holds objects kept across loads.</summary>
    public const string PersistentSceneName = "DontDestroyOnLoad";

    private readonly Runtime runtime;
    private readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);
    private readonly List<Scene> loaded = new();
    private readonly List<SceneLoadOperation> pending = new();
    private readonly List<string> pendingUnloads = new();
    private Scene? persistent;

    internal SceneManager(Runtime runtime) => this.runtime = runtime;

    /// <summary>The scene that single loads replace; new root objects go there.</summary>
    public Scene? activeScene { get; private set; }

    /// <summary>Every loaded scene except the persistent one, in load order.</summary>
    public IReadOnlyList<Scene> loadedScenes => loaded;

    /// <summary>Raised after a scene has been built and its objects woken.</summary>
    public event Action<Scene>? sceneLoaded;

    /// <summary>Raised after a scene has been unloaded.</summary>
    public event Action<Scene>? sceneUnloaded;

    /// <summary>Registers (or replaces) the builder of a scene name.</summary>
    public void Register(string name, Action<Scene> builder) => builders[name] = builder;

    public bool IsRegistered(string name) => builders.ContainsKey(name);

    /// <summary>Replaces every loaded scene (except kept objects) with the named one.</summary>
    public SceneLoadOperation Load(string name) => Queue(name, additive: false, allow: true);

    /// <summary>Loads the named scene on top of the current ones.</summary>
    public SceneLoadOperation LoadAdditive(string name) => Queue(name, additive: true, allow: true);

    /// <summary>Loads in the background; the returned operation's activation flag gates the build.</summary>
    public SceneLoadOperation LoadAsync(string name, bool additive = false)
    {
        var op = Queue(name, additive, allow: true);
        return op;
    }

    /// <summary>Unloads a scene loaded on top (at the end of the frame).</summary>
    public void Unload(string name)
    {
        if (!pendingUnloads.Contains(name)) pendingUnloads.Add(name);
    }

    /// <summary>The loaded scene with that name, or null.</summary>
    public Scene? GetScene(string name)
    {
        foreach (var s in loaded)
        {
            if (s.name == name) return s;
        }
        return null;
    }

    /// <summary>Builds a scene at once (used to boot the first scene before the first frame).</summary>
    public Scene? LoadNow(string name)
    {
        var op = new SceneLoadOperation(name, additive: false);
        return Execute(op);
    }

    internal IEnumerable<Scene> AllScenes()
    {
        if (persistent != null) yield return persistent;
        foreach (var s in loaded) yield return s;
    }

    /// <summary>The scene of objects kept across loads, if any (walked first, without allocating).</summary>
    public Scene? persistentScene => persistent;

    internal void KeepAcrossLoads(GameObject go)
    {
        var root = go.transform;
        while (root.parent != null) root = root.parent;
        persistent ??= new Scene(runtime, PersistentSceneName);
        var obj = root.gameObject;
        if (obj.scene == persistent) return;
        obj.scene.RemoveRoot(obj);
        root.MoveToScene(persistent);
        persistent.AddRoot(obj);
    }

    internal Scene SceneForNewRoot()
    {
        if (activeScene != null) return activeScene;
        persistent ??= new Scene(runtime, PersistentSceneName);
        return persistent;
    }

    private SceneLoadOperation Queue(string name, bool additive, bool allow)
    {
        var op = new SceneLoadOperation(name, additive) { allowSceneActivation = allow };
        if (!builders.ContainsKey(name))
        {
            runtime.log.Error($"Scene '{name}' cannot be loaded: no builder is registered under that name.");
            op.failed = true;
            op.Complete();
            return op;
        }
        pending.Add(op);
        return op;
    }

    /// <summary>End-of-frame pass: unloads, then loads whose activation is allowed.</summary>
    internal void Process()
    {
        if (pendingUnloads.Count > 0)
        {
            var names = pendingUnloads.ToArray();
            pendingUnloads.Clear();
            foreach (var n in names) UnloadNow(n);
        }
        if (pending.Count == 0) return;
        var ops = pending.ToArray();
        foreach (var op in ops)
        {
            if (!op.allowSceneActivation)
            {
                op.progress = 0.9f;
                continue;
            }
            pending.Remove(op);
            Execute(op);
            if (!op.additive) break; // a single load ends the frame's loading; later ones wait a frame
        }
    }

    private Scene? Execute(SceneLoadOperation op)
    {
        if (!builders.TryGetValue(op.sceneName, out var builder))
        {
            runtime.log.Error($"Scene '{op.sceneName}' cannot be loaded: no builder is registered under that name.");
            op.failed = true;
            op.Complete();
            return null;
        }
        if (!op.additive)
        {
            foreach (var s in loaded.ToArray()) UnloadScene(s);
            // A screen change is the one long frame a player does not see: what the last screen saved in the
            // background (a fee just paid, a finished game) is on disk before the next screen begins.
            runtime.prefs.Flush();
        }
        var scene = new Scene(runtime, op.sceneName) { building = true };
        loaded.Add(scene);
        if (!op.additive || activeScene == null) activeScene = scene;
        try
        {
            builder(scene);
        }
        catch (Exception e)
        {
            runtime.log.Error($"Scene '{op.sceneName}': its builder failed: {e}");
        }
        finally
        {
            scene.building = false;
        }
        runtime.Lifecycle.WakeScene(scene);
        op.Complete();
        sceneLoaded?.Invoke(scene);
        return scene;
    }

    private void UnloadNow(string name)
    {
        var scene = GetScene(name);
        if (scene == null)
        {
            runtime.log.Warning($"Scene '{name}' is not loaded; nothing to unload.");
            return;
        }
        UnloadScene(scene);
        if (activeScene == scene) activeScene = loaded.Count > 0 ? loaded[^1] : null;
    }

    private void UnloadScene(Scene scene)
    {
        foreach (var root in scene.RootsSnapshot()) runtime.Lifecycle.DestroyNow(root);
        runtime.Lifecycle.FlushDestroys();
        scene.isLoaded = false;
        loaded.Remove(scene);
        if (activeScene == scene) activeScene = null;
        sceneUnloaded?.Invoke(scene);
    }
}
