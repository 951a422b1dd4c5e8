namespace Vokar.Engine.UI;

/// <summary>
/// Marks a root object kept across scene loads as an overlay: it is drawn after every loaded scene and
/// hit by the pointer before them, so things like ads and system pop-ups stay on top of whatever screen
/// is loaded, including scenes loaded on top later.
/// </summary>
public sealed class OverlayLayer : Component
{
    /// <summary>Whether a root object is an enabled overlay.</summary>
    internal static bool IsOverlay(GameObject go)
    {
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is OverlayLayer { enabled: true, destroyed: false }) return true;
        }
        return false;
    }
}
