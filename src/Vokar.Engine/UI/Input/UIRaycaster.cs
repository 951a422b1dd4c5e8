using System.Numerics;

namespace Vokar.Engine.UI;

/// <summary>
/// Finds the top-most graphic under a canvas point: the reverse of draw order over every loaded scene.
/// Clippers hide what they clip outside their rectangle, canvas groups can stop raycasts for a subtree,
/// graphics with raycastTarget off let the pointer through, and raycast filters on the hit object or its
/// ancestors can veto a hit.
/// </summary>
public static class UIRaycaster
{
    /// <summary>The object of the top-most raycast target at the point, or null.</summary>
    public static GameObject? Raycast(Runtime runtime, Vector2 canvasPoint)
    {
        var persistent = runtime.scenes.persistentScene;
        var overlay = persistent != null ? RaycastScene(persistent, canvasPoint, true) : null;
        if (overlay != null) return overlay;
        var loaded = runtime.scenes.loadedScenes;
        for (var s = loaded.Count - 1; s >= 0; s--)
        {
            var hit = RaycastScene(loaded[s], canvasPoint, false);
            if (hit != null) return hit;
        }
        return persistent != null ? RaycastScene(persistent, canvasPoint, false) : null;
    }

    // Overlay roots of the kept objects are drawn last, so they are hit first.
    private static GameObject? RaycastScene(Scene scene, Vector2 point, bool overlays)
    {
        var roots = scene.rootObjects;
        for (var i = roots.Count - 1; i >= 0; i--)
        {
            if (OverlayLayer.IsOverlay(roots[i]) != overlays) continue;
            var hit = Visit(roots[i], point);
            if (hit != null) return hit;
        }
        return null;
    }

    private static GameObject? Visit(GameObject go, Vector2 point)
    {
        if (!go.activeSelf || go.destroyed || go.destroyPending) return null;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.enabled || c.destroyed) continue;
            if (c is CanvasGroup { blocksRaycasts: false }) return null;
            if (c is IClipper { isClipping: true } && !go.transform.worldBounds.Contains(point)) return null;
        }
        var children = go.transform.children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var hit = Visit(children[i].gameObject, point);
            if (hit != null) return hit;
        }
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { enabled: true, destroyed: false, raycastTarget: true } g && g.IsRaycastHit(point) &&
                PassesFilters(go, point))
            {
                return go;
            }
        }
        return null;
    }

    private static bool PassesFilters(GameObject go, Vector2 point)
    {
        for (var t = go.transform; t != null; t = t.parent)
        {
            var components = t.gameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c is IRaycastFilter filter && c.enabled && !c.destroyed && !filter.IsRaycastLocationValid(point)) return false;
            }
        }
        return true;
    }
}
