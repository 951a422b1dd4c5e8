using System.Numerics;
using Vokar.Engine;

namespace Vokar.Desktop.Screens;

/// <summary>Small builders for the desktop's own screens: panels placed by canvas rectangles.</summary>
public static class UiShapes
{
    /// <summary>A panel covering the rectangle (relative to its parent's lower-left corner, or the canvas).</summary>
    public static RoundedPanel Panel(Scene scene, GameObject? parent, string name, Rect rect, Color color, float radius = 0f)
    {
        var go = scene.CreateObject(name, parent);
        Place(go, rect);
        var panel = go.AddComponent<RoundedPanel>();
        panel.color = color;
        panel.radius = radius;
        return panel;
    }

    /// <summary>A panel that fills its parent (or the canvas).</summary>
    public static RoundedPanel Fill(Scene scene, GameObject? parent, string name, Color color)
    {
        var go = scene.CreateObject(name, parent);
        go.transform.Stretch();
        var panel = go.AddComponent<RoundedPanel>();
        panel.color = color;
        return panel;
    }

    /// <summary>Anchors an object at its parent's lower-left corner and sizes it to the rectangle.</summary>
    public static void Place(GameObject go, Rect rect)
    {
        var t = go.transform;
        t.anchorMin = Vector2.Zero;
        t.anchorMax = Vector2.Zero;
        t.pivot = Vector2.Zero;
        t.anchoredPosition = rect.position;
        t.sizeDelta = rect.size;
    }
}
