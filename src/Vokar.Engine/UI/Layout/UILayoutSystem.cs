namespace Vokar.Engine.UI;

/// <summary>
/// Runs the layout controllers once a frame, after routines and before late updates, so what game code set
/// up during the frame is laid out by its end (and scroll views see it in their late update). Deeper objects
/// go first, so a grid's content size is known before its parent stacks it.
/// </summary>
public sealed class UILayoutSystem : IRuntimeSystem
{
    private readonly List<ILayoutController> controllers = new(32);
    private readonly List<ILayoutController> scratch = new(32);
    private readonly List<int> orders = new(32);

    private UILayoutSystem()
    {
    }

    /// <summary>The layout system of a runtime, added on first use.</summary>
    public static UILayoutSystem For(Runtime runtime) => runtime.GetSystem<UILayoutSystem>() ?? runtime.AddSystem(new UILayoutSystem());

    internal void Register(ILayoutController c)
    {
        if (!controllers.Contains(c)) controllers.Add(c);
    }

    internal void Unregister(ILayoutController c) => controllers.Remove(c);

    public void Tick(FrameTime time) => Run(controllers);

    /// <summary>Lays out everything under (and including) <paramref name="root"/> right now.</summary>
    public static void ForceRebuild(RectTransform root)
    {
        var system = For(root.gameObject.runtime);
        system.scratch.Clear();
        Collect(root, system.scratch);
        system.Run(system.scratch);
        system.scratch.Clear();
    }

    private static void Collect(RectTransform t, List<ILayoutController> into)
    {
        if (!t.gameObject.activeInHierarchy) return;
        var components = t.gameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ILayoutController c && components[i].isActiveAndEnabled) into.Add(c);
        }
        for (var i = 0; i < t.children.Count; i++) Collect(t.children[i], into);
    }

    private void Run(List<ILayoutController> list)
    {
        // Insertion sort by order, highest first: the list is short and usually already sorted.
        orders.Clear();
        for (var i = 0; i < list.Count; i++) orders.Add(list[i].layoutOrder);
        for (var i = 1; i < list.Count; i++)
        {
            var c = list[i];
            var o = orders[i];
            var j = i - 1;
            while (j >= 0 && orders[j] < o)
            {
                list[j + 1] = list[j];
                orders[j + 1] = orders[j];
                j--;
            }
            list[j + 1] = c;
            orders[j + 1] = o;
        }
        for (var i = 0; i < list.Count; i++) list[i].ApplyLayout();
    }

    public void OnDestroyed(object target)
    {
        if (target is ILayoutController c) controllers.Remove(c);
    }

    internal static int Depth(RectTransform t)
    {
        var d = 0;
        for (var p = t.parent; p != null; p = p.parent) d++;
        return d;
    }
}
