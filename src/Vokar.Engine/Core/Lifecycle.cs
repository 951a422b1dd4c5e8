/*
 * Drives components from Awake to OnDestroy and keeps the compact lists of those that need Update
 * or LateUpdate. Activation, attachment and enabled toggles lead to Wake and Enable, which
 * register a component and queue its Start; Disable takes it off the lists again. RunStarts,
 * RunUpdates and RunLateUpdates are the per-frame passes, and destruction requests only queue up
 * until FlushDestroys. Component code may re-enter this class from any step, so flags are set
 * before the calls they guard, and lists are walked by index or as snapshots where they can
 * change.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Vokar.Engine;

/// <summary>
/// Calls the component steps at the right moments and keeps the per-frame update lists. See
/// <see cref="Component"/> for the order.
/// </summary>
internal sealed class Lifecycle
{
    /// <summary>
    /// Static, so the reflection result for a type is shared by every runtime in the process; hence
    /// the concurrent dictionary.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, (bool update, bool late)> overrides = new();

    private readonly Runtime runtime;
    /// <summary>
    /// A component's updateSlot is its index here. Disabling leaves a null in place instead of
    /// removing the entry, so the other slots stay valid, even in the middle of a pass.
    /// </summary>
    private readonly List<Component?> updaters = new(1024);
    private readonly List<Component?> lateUpdaters = new(256);
    private readonly List<Component> startQueue = new(256);
    private readonly List<Component> startBatch = new(256);
    private readonly List<GameObject> destroyQueue = new(64);
    private readonly List<Component> componentDestroyQueue = new(16);
    private int updaterHoles;
    private int lateUpdaterHoles;

    public Lifecycle(Runtime runtime) => this.runtime = runtime;

    public int UpdaterCount => updaters.Count - updaterHoles;

    public void Attached(Component c)
    {
        var go = c.gameObject;
        // Nothing is lost by returning: WakeScene activates the tree once the build is over, and
        // Activate wakes an inactive object's components when it turns on.
        if (go.scene.building || !go.activeInHierarchy) return;
        Wake(c);
        if (c.enabled && !c.destroyed && go.activeInHierarchy) Enable(c);
    }

    /// <summary>Brings every component below a newly built scene's roots to life.</summary>
    public void WakeScene(Scene scene)
    {
        foreach (var root in scene.RootsSnapshot()) Activate(root);
    }

    public void Activate(GameObject go)
    {
        if (go.scene.building || go.destroyed || !go.activeInHierarchy) return;
        var components = go.Components;
        // The count is read again on each turn because Awake or OnEnable may add components. Those
        // were already woken by Attached, and the awoken and enabledCalled checks keep them from
        // running twice.
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.destroyed) continue;
            Wake(c);
            if (!go.activeInHierarchy) return; // Awake switched it off again
            if (c.enabled && !c.enabledCalled && !c.destroyed) Enable(c);
            if (!go.activeInHierarchy) return;
        }
        var children = go.transform.children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].gameObject;
            // A child switched off by its own flag stays asleep with its whole subtree until its
            // own SetActive(true).
            if (child.activeSelf) Activate(child);
        }
    }

    public void Deactivate(GameObject go)
    {
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.enabledCalled) Disable(c);
            runtime.Routines.StopAll(c);
        }
        var children = go.transform.children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].gameObject;
            // Children that are off themselves were already inactive, so they have nothing to
            // disable.
            if (child.activeSelf) Deactivate(child);
        }
    }

    public void EnabledChanged(Component c)
    {
        var go = c.gameObject;
        if (go.scene.building) return;
        if (c.enabled)
        {
            // A component not yet awake is left alone, since Activate enables it right after its
            // Awake.
            if (go.activeInHierarchy && c.awoken && !c.enabledCalled) Enable(c);
        }
        else if (c.enabledCalled)
        {
            Disable(c);
        }
    }

    private void Wake(Component c)
    {
        if (c.awoken) return;
        // Set before the call, so an Awake that throws or re-enters activation is not run a second
        // time.
        c.awoken = true;
        Call(c, "Awake", static x => x.Awake());
    }

    private void Enable(Component c)
    {
        // Set before OnEnable, so an OnEnable that turns its own component off reaches Disable
        // through EnabledChanged.
        c.enabledCalled = true;
        var (update, late) = Overrides(c.GetType());
        if (update && c.updateSlot < 0)
        {
            c.updateSlot = updaters.Count;
            updaters.Add(c);
        }
        if (late && c.lateUpdateSlot < 0)
        {
            c.lateUpdateSlot = lateUpdaters.Count;
            lateUpdaters.Add(c);
        }
        Call(c, "OnEnable", static x => x.OnEnable());
        // Start runs once per lifetime, and startQueued prevents a second entry when a component
        // is toggled several times before its Start.
        if (!c.started && !c.startQueued)
        {
            c.startQueued = true;
            startQueue.Add(c);
        }
    }

    private void Disable(Component c)
    {
        c.enabledCalled = false;
        if (c.updateSlot >= 0)
        {
            updaters[c.updateSlot] = null;
            c.updateSlot = -1;
            updaterHoles++;
        }
        if (c.lateUpdateSlot >= 0)
        {
            lateUpdaters[c.lateUpdateSlot] = null;
            c.lateUpdateSlot = -1;
            lateUpdaterHoles++;
        }
        Call(c, "OnDisable", static x => x.OnDisable());
    }

    /// <summary>Runs Start for components enabled since the last frame, in the order they were enabled.</summary>
    public void RunStarts()
    {
        // Repeats until the queue is empty, so components enabled by a Start get their own Start
        // in the same pass. The batch copy lets them join the queue during the loop.
        while (startQueue.Count > 0)
        {
            startBatch.Clear();
            startBatch.AddRange(startQueue);
            startQueue.Clear();
            foreach (var c in startBatch)
            {
                c.startQueued = false;
                // A component turned off while waiting is dropped here; with startQueued cleared,
                // its next Enable queues it again.
                if (c.started || c.destroyed || !c.isActiveAndEnabled) continue;
                c.started = true;
                Call(c, "Start", static x => x.Start());
            }
        }
    }

    public void RunUpdates()
    {
        // The count is fixed up front: a component enabled during the pass is appended beyond it
        // and waits for the next frame. One that is turned off and on again also moves to the end.
        var count = updaters.Count;
        for (var i = 0; i < count; i++)
        {
            var c = updaters[i];
            if (c == null || !c.started) continue;
            try
            {
                c.Update();
            }
            catch (Exception e)
            {
                Report(c, "Update", e);
            }
        }
        CompactUpdaters(updaters, ref updaterHoles, late: false);
    }

    public void RunLateUpdates()
    {
        var count = lateUpdaters.Count;
        for (var i = 0; i < count; i++)
        {
            var c = lateUpdaters[i];
            if (c == null || !c.started) continue;
            try
            {
                c.LateUpdate();
            }
            catch (Exception e)
            {
                Report(c, "LateUpdate", e);
            }
        }
        CompactUpdaters(lateUpdaters, ref lateUpdaterHoles, late: true);
    }

    private static void CompactUpdaters(List<Component?> list, ref int holes, bool late)
    {
        // Compacts only when holes reach a quarter of the list plus 8, so the cost is not paid
        // every frame: 1024 entries need 264 holes. It must run after the pass, because it
        // renumbers slots; the relative order is kept.
        if (holes == 0 || holes < list.Count / 4 + 8) return;
        var w = 0;
        for (var r = 0; r < list.Count; r++)
        {
            var c = list[r];
            if (c == null) continue;
            if (late) c.lateUpdateSlot = w;
            else c.updateSlot = w;
            list[w++] = c;
        }
        list.RemoveRange(w, list.Count - w);
        holes = 0;
    }

    public void RequestDestroy(GameObject go)
    {
        if (go.destroyPending) return;
        // Marks the whole subtree, so a later request for a descendant is ignored. The destroyed
        // flag stays false, and the object keeps running until the flush.
        MarkPending(go);
        destroyQueue.Add(go);
    }

    private static void MarkPending(GameObject go)
    {
        go.destroyPending = true;
        foreach (var child in go.transform.children) MarkPending(child.gameObject);
    }

    public void RequestDestroy(Component c)
    {
        if (!componentDestroyQueue.Contains(c)) componentDestroyQueue.Add(c);
    }

    /// <summary>Carries out the destructions asked for during the frame.</summary>
    public void FlushDestroys()
    {
        // OnDisable and OnDestroy may ask for more destruction, so the loop goes on until both
        // queues are empty, working on array copies.
        while (destroyQueue.Count > 0 || componentDestroyQueue.Count > 0)
        {
            if (componentDestroyQueue.Count > 0)
            {
                var cs = componentDestroyQueue.ToArray();
                componentDestroyQueue.Clear();
                foreach (var c in cs) DestroyComponentNow(c);
            }
            if (destroyQueue.Count > 0)
            {
                var gos = destroyQueue.ToArray();
                destroyQueue.Clear();
                foreach (var go in gos) DestroyNow(go);
            }
        }
    }

    /// <summary>Destroys an object and everything below it right away.</summary>
    public void DestroyNow(GameObject go)
    {
        if (go.destroyed) return;
        // Disabling the whole tree first means every OnDisable in it comes before the first
        // OnDestroy. An inactive tree has had its OnDisable calls already.
        if (go.activeInHierarchy) Deactivate(go);
        DestroyTree(go);
        go.transform.DetachFromParentForDestroy();
    }

    private void DestroyTree(GameObject go)
    {
        go.destroyPending = true;
        // Children go first, so a parent's OnDestroy runs after those of its descendants.
        foreach (var child in go.transform.children.ToArray()) DestroyTree(child.gameObject);
        foreach (var c in go.Components)
        {
            if (c.destroyed) continue;
            runtime.Routines.StopAll(c);
            if (c.awoken) Call(c, "OnDestroy", static x => x.OnDestroy());
            // Set after OnDestroy, so lookups such as GetComponent still find the component during
            // that call.
            c.destroyed = true;
            runtime.NotifyDestroyed(c);
        }
        go.destroyed = true;
        runtime.NotifyDestroyed(go);
        runtime.NotifyDestroyed(go.transform);
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.destroyed) return;
        if (c.enabledCalled) Disable(c);
        runtime.Routines.StopAll(c);
        if (c.awoken) Call(c, "OnDestroy", static x => x.OnDestroy());
        c.destroyed = true;
        // The component leaves the object's list but keeps its gameObject reference, so it cannot
        // be attached again.
        c.gameObject.RemoveComponent(c);
        runtime.NotifyDestroyed(c);
    }

    /// <summary>Calls a step on every awake component of the given scenes (pause, quit).</summary>
    public void Broadcast(IEnumerable<Scene> scenes, string step, Action<Component> call)
    {
        foreach (var scene in scenes.ToArray())
        {
            foreach (var root in scene.RootsSnapshot()) BroadcastTree(root, step, call);
        }
    }

    private void BroadcastTree(GameObject go, string step, Action<Component> call)
    {
        foreach (var c in go.Components.ToArray())
        {
            // Disabled components and inactive objects are reached too, as long as Awake has run.
            if (c.awoken && !c.destroyed) Call(c, step, call);
        }
        foreach (var child in go.transform.children.ToArray()) BroadcastTree(child.gameObject, step, call);
    }

    private void Call(Component c, string step, Action<Component> call)
    {
        try
        {
            call(c);
        }
        catch (Exception e)
        {
            Report(c, step, e);
        }
    }

    private void Report(Component c, string step, Exception e) =>
        runtime.log.Error($"{c.gameObject.name}: {c.GetType().Name}.{step} failed: {e}");

    private static (bool update, bool late) Overrides(Type type) =>
        overrides.GetOrAdd(type, static t =>
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            // GetMethod finds the most derived version, so a declaring type of Component means no
            // override. A class overriding only Update gives (true, false) and never enters the
            // late list.
            var update = t.GetMethod(nameof(Component.Update), flags, Type.EmptyTypes)?.DeclaringType != typeof(Component);
            var late = t.GetMethod(nameof(Component.LateUpdate), flags, Type.EmptyTypes)?.DeclaringType != typeof(Component);
            return (update, late);
        });
}
