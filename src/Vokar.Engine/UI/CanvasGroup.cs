namespace Vokar.Engine.UI;

/// <summary>
/// Groups everything below its object: an opacity factor, whether the controls in it can be used, and
/// whether it catches pointer raycasts at all. With <see cref="ignoreParentGroups"/> outer groups stop at it.
/// </summary>
public sealed class CanvasGroup : Component, IGroupAlpha
{
    /// <summary>Opacity of everything below (0..1).</summary>
    public float alpha = 1f;

    /// <summary>Whether the selectables below respond to input.</summary>
    public bool interactable = true;

    /// <summary>Whether graphics below can be hit by the pointer.</summary>
    public bool blocksRaycasts = true;

    /// <summary>Whether outer groups' interactable and raycast settings stop here.</summary>
    public bool ignoreParentGroups;

    float IGroupAlpha.groupAlpha => alpha;

    /// <summary>Whether the groups on and above an object allow interaction.</summary>
    public static bool AllowsInteraction(GameObject go)
    {
        for (var t = go.transform; t != null; t = t.parent)
        {
            var components = t.gameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not CanvasGroup { enabled: true, destroyed: false } g) continue;
                if (!g.interactable) return false;
                if (g.ignoreParentGroups) return true;
            }
        }
        return true;
    }
}
