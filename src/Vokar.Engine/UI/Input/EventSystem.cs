namespace Vokar.Engine.UI;

/// <summary>
/// The UI input dispatcher of a scene. The current one is the most recently enabled one that has not been
/// destroyed; while it is disabled (or when there is none) no pointer or keyboard input reaches the UI at
/// all. Switching it off is how a screen blocks input during a transition.
/// </summary>
public sealed class EventSystem : Component
{
    /// <summary>How far (canvas units) a press must move before it becomes a drag and stops being a click.</summary>
    public float dragThreshold = 20f;

    /// <summary>The current dispatcher of the running runtime, or null.</summary>
    public static EventSystem? current => Runtime.Current?.GetSystem<UIInputSystem>()?.currentEventSystem;

    /// <summary>The object keyboard input goes to (a focused input field), or null.</summary>
    public GameObject? currentSelectedGameObject => UIInputSystem.For(runtime).selectedObject;

    /// <summary>Moves keyboard focus to an object (null clears it); the old one hears OnDeselect, the new one OnSelect.</summary>
    public void SetSelectedGameObject(GameObject? go) => UIInputSystem.For(runtime).SetSelected(go);

    /// <summary>Whether the pointer is over a raycast target of the UI.</summary>
    public bool IsPointerOverGameObject() => UIInputSystem.For(runtime).hoveredObject != null;

    protected internal override void OnEnable() => UIInputSystem.For(runtime).Register(this);

    protected internal override void OnDestroy() => UIInputSystem.For(runtime).Unregister(this);
}
