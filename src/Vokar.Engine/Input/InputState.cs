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
}

/// <summary>
/// Input of the current frame in canvas coordinates (y up), filled by the host (window or headless)
/// before each step. Edge flags (down, up, wheel, typed text, keys) last one frame.
/// </summary>
public sealed class InputState
{
    private readonly List<int> typed = new(8);
    private readonly List<Key> keys = new(4);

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

    /// <summary>Keys pressed (or repeated) this frame.</summary>
    public IReadOnlyList<Key> keysPressed => keys;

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
    }
}
