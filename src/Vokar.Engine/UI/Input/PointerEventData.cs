using System.Numerics;

namespace Vokar.Engine.UI;

/// <summary>
/// The pointer's state handed to UI handlers. The dispatcher keeps one instance and refills it each frame,
/// so handlers must copy what they want to keep.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>Pointer position in canvas units.</summary>
    public Vector2 position;

    /// <summary>Movement since the previous frame, in canvas units.</summary>
    public Vector2 delta;

    /// <summary>Where the current press went down.</summary>
    public Vector2 pressPosition;

    /// <summary>Wheel movement this frame (positive = away from the user).</summary>
    public float scrollDelta;

    /// <summary>The top-most raycast target under the pointer, or null.</summary>
    public GameObject? pointerCurrentRaycast;

    /// <summary>The object under the pointer when the press went down.</summary>
    public GameObject? pointerPressRaycast;

    /// <summary>The object that took the press (its down handler), or null.</summary>
    public GameObject? pointerPress;

    /// <summary>The object receiving the drag, or null.</summary>
    public GameObject? pointerDrag;

    /// <summary>True while a drag is in progress.</summary>
    public bool dragging;

    /// <summary>False once the press has turned into a drag (no click will follow).</summary>
    public bool eligibleForClick;

    /// <summary>True while the button is held.</summary>
    public bool pressed;

    /// <summary>Set by a handler that has consumed the event.</summary>
    public bool used;
}
