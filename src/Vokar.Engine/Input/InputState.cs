using System.Numerics;

namespace Vokar.Engine;

/// <summary>Keys the UI reacts to.</summary>
public enum Key
{
    None,
    Backspace,
    Delete,
    Enter,
    Escape,
    Left,
    Right,
    Up,
    Down,
    Home,
    End,
    Tab,
    Space,
    Digit1,
    Digit2,
    Digit3,
    Digit4,
    Digit5,
}

/// <summary>A press (down) or release of the primary pointer button at a canvas point, in the order it happened.</summary>
public readonly record struct PointerEvent(Vector2 position, bool down);

/// <summary>
/// Input of the current frame in canvas coordinates (y up), filled by the host (window or headless)
/// before each step. Edge flags (down, up, wheel, typed text, keys) last one frame. A host that sees the
/// button's presses and releases as they happen queues them (<see cref="QueuePointer"/>), so a click that
/// went down and up between two frames, or two clicks in one frame, still reach the UI in order.
/// </summary>
public sealed class InputState
{
    private readonly List<int> typed = new(8);
    private readonly List<Key> keys = new(4);
    private readonly List<PointerEvent> pointerQueue = new(4);

    /// <summary>Where the pointer is, in canvas units.</summary>
    public Vector2 pointerPosition { get; set; }

    /// <summary>Whether the pointer lies over the canvas (false when it is in the letterbox bars or outside).</summary>
    public bool pointerInside { get; set; } = true;

    /// <summary>The primary button went down this frame.</summary>
    public bool pointerDown { get; set; }

    /// <summary>The primary button went up this frame.</summary>
    public bool pointerUp { get; set; }

    /// <summary>The primary button is held.</summary>
    public bool pointerHeld { get; set; }

    /// <summary>Wheel movement this frame (positive = away from the user, scrolling content down).</summary>
    public float wheelDelta { get; set; }

    /// <summary>Code points typed this frame, in order.</summary>
    public IReadOnlyList<int> typedText => typed;

    /// <summary>A shift key is held (Shift+Tab moves the focus backwards).</summary>
    public bool shiftHeld { get; set; }

    /// <summary>Keys pressed (or repeated) this frame.</summary>
    public IReadOnlyList<Key> keysPressed => keys;

    /// <summary>The button's presses and releases since the last frame, oldest first (empty when the host only sets the flags).</summary>
    public IReadOnlyList<PointerEvent> pointerEvents => pointerQueue;

    /// <summary>Queues a press or release at a canvas point; also sets the frame's edge flag and moves the pointer there.</summary>
    public void QueuePointer(Vector2 position, bool down)
    {
        pointerQueue.Add(new PointerEvent(position, down));
        pointerPosition = position;
        if (down) pointerDown = true;
        else pointerUp = true;
    }

    public void Type(int codePoint) => typed.Add(codePoint);

    public void Type(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length)
            {
                typed.Add(char.ConvertToUtf32(text[i], text[i + 1]));
                i++;
            }
            else typed.Add(text[i]);
        }
    }

    public void Press(Key key) => keys.Add(key);

    public bool WasPressed(Key key) => keys.Contains(key);

    internal void EndFrame()
    {
        pointerDown = false;
        pointerUp = false;
        wheelDelta = 0;
        typed.Clear();
        keys.Clear();
        pointerQueue.Clear();
    }
}
