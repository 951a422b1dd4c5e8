namespace Vokar.Engine.UI;

/// <summary>
/// Turns the loaded scenes into the frame's draw list: objects kept across loads first, then each loaded
/// scene in load order (so a scene loaded on top draws over the one below), each in sibling order, depth
/// first, and overlay roots (<see cref="OverlayLayer"/>) last. An opaque plain layer over the whole canvas
/// becomes the frame's clear colour and drops what was drawn before it, which it hides. Inactive objects, disabled graphics and clear ones are skipped; clippers and group alphas apply to
/// everything below them.
/// </summary>
public static class UIRenderer
{
    /// <summary>Clears the list and fills it with the current frame's UI.</summary>
    public static void Build(Runtime runtime, DrawList list)
    {
        list.Clear();
        var persistent = runtime.scenes.persistentScene;
        if (persistent != null) VisitScene(persistent, list, false);
        var loaded = runtime.scenes.loadedScenes;
        for (var s = 0; s < loaded.Count; s++) VisitScene(loaded[s], list, false);
        if (persistent != null) VisitScene(persistent, list, true);
    }

    // Overlay roots of the kept objects are drawn in a pass of their own, after every scene.
    private static void VisitScene(Scene scene, DrawList list, bool overlays)
    {
        var roots = scene.rootObjects;
        for (var i = 0; i < roots.Count; i++)
        {
            if (OverlayLayer.IsOverlay(roots[i]) == overlays) Visit(roots[i], list, 1f);
        }
    }

    private static void Visit(GameObject go, DrawList list, float alpha)
    {
        if (!go.activeSelf || go.destroyed) return;
        // Shrunk to nothing (a mark waiting to pop in): it and everything under it would only add triangles of
        // no area, a tile's hidden marks alone some 1 300 of them.
        var scale = go.transform.localScale;
        if (scale.X == 0f || scale.Y == 0f) return;
        var components = go.Components;
        var clipped = false;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.enabled || c.destroyed) continue;
            if (c is IGroupAlpha g) alpha *= Math.Clamp(g.groupAlpha, 0f, 1f);
        }
        if (alpha <= 0f) return;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.enabled || c.destroyed) continue;
            if (c is Graphic graphic && IsVisible(graphic) && !OutsideClip(graphic, list))
            {
                var drawnAlpha = alpha * Math.Min(graphic.canvasAlpha, 1f);
                if (graphic is Image image && list.currentClip == null && image.CoversOpaque(CanvasRect(go), drawnAlpha, out var cover))
                    list.CoverWith(cover);
                else
                    graphic.Populate(list, drawnAlpha);
            }
            if (!clipped && c is IClipper { isClipping: true })
            {
                list.PushClip(go.transform.worldBounds);
                clipped = true;
            }
        }
        var children = go.transform.children;
        for (var i = 0; i < children.Count; i++) Visit(children[i].gameObject, list, alpha);
        if (clipped) list.PopClip();
    }

    private static Rect CanvasRect(GameObject go)
    {
        var size = go.runtime.canvasSize;
        return new Rect(0, 0, size.X, size.Y);
    }

    /// <summary>
    /// Whether a graphic can leave any pixel behind: every graphic multiplies its colour's and tint's alpha
    /// into all it draws, so a clear one (a hit area, a faded-out mask) would only blend nothing.
    /// </summary>
    private static bool IsVisible(Graphic graphic) =>
        graphic.canvasAlpha > 0f && graphic.color.a > 0f && graphic.tint.a > 0f;

    /// <summary>
    /// Whether a graphic lies wholly outside the clip in force (a tile scrolled out of its view), so it
    /// need not be drawn at all. Bounds are widened by a margin for shadows and glyphs that overhang.
    /// </summary>
    private static bool OutsideClip(Graphic graphic, DrawList list)
    {
        if (list.currentClip is not { } clip) return false;
        var b = graphic.transform.worldBounds;
        var margin = MathF.Max(b.width, b.height) * 0.25f + 48f;
        return b.xMax + margin < clip.xMin || b.xMin - margin > clip.xMax ||
               b.yMax + margin < clip.yMin || b.yMin - margin > clip.yMax;
    }
}
