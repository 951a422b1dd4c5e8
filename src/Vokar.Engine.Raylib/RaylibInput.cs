using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Vokar.Engine.Raylib;

/// <summary>
/// Reads the window's mouse, wheel and keyboard into the runtime's input state, in canvas coordinates.
/// Raylib only tells the button's state at each of its input polls, which loses a press and release that
/// come within one poll; under X the button is read as the server's event stream instead. Every press and
/// release gathered between two frames is queued, so a click shorter than a frame, or two clicks in one
/// frame, reach the UI in order. The host also polls while it waits for the next frame.
/// </summary>
public sealed class RaylibInput
{
    private static readonly (KeyboardKey raylib, Key key)[] Keys =
    [
        (KeyboardKey.Backspace, Key.Backspace),
        (KeyboardKey.Delete, Key.Delete),
        (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Escape, Key.Escape),
        (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Up, Key.Up),
        (KeyboardKey.Down, Key.Down),
        (KeyboardKey.Home, Key.Home),
        (KeyboardKey.End, Key.End),
        (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.Space, Key.Space),
        (KeyboardKey.One, Key.Digit1),
        (KeyboardKey.Two, Key.Digit2),
        (KeyboardKey.Three, Key.Digit3),
        (KeyboardKey.Four, Key.Digit4),
        (KeyboardKey.Five, Key.Digit5),
        (KeyboardKey.Kp1, Key.Digit1),
        (KeyboardKey.Kp2, Key.Digit2),
        (KeyboardKey.Kp3, Key.Digit3),
        (KeyboardKey.Kp4, Key.Digit4),
        (KeyboardKey.Kp5, Key.Digit5),
    ];

    private readonly List<PointerEvent> pointer = new(4);
    private readonly List<int> typed = new(8);
    private readonly List<Key> keys = new(4);
    private readonly List<bool> changes = new(4);
    private readonly XRawButtons? raw;
    private bool rawHeld;
    private float wheel;

    /// <param name="raw">The button as the X server reports it, each press and release; null reads raylib's button state.</param>
    public RaylibInput(XRawButtons? raw = null) => this.raw = raw;

    /// <summary>Presses and releases queued since the last frame (for checks).</summary>
    public int pendingPointerEvents => pointer.Count;

    /// <summary>Takes what raylib's last input poll saw: call it right after every poll (the one in EndDrawing and the host's own).</summary>
    public void Gather(Letterbox letterbox)
    {
        var position = letterbox.WindowToCanvas(RL.GetMousePosition());
        if (raw != null) GatherRaw(position);
        else
        {
            if (RL.IsMouseButtonPressed(MouseButton.Left)) pointer.Add(new PointerEvent(position, true));
            if (RL.IsMouseButtonReleased(MouseButton.Left)) pointer.Add(new PointerEvent(position, false));
        }
        wheel += RL.GetMouseWheelMove();

        // Raylib empties its typed-character and key queues at every poll.
        for (var c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed()) typed.Add(c);
        for (var k = RL.GetKeyPressed(); k != 0; k = RL.GetKeyPressed())
        {
            var key = Map((KeyboardKey)k);
            if (key != Key.None) keys.Add(key);
        }
        foreach (var (raylib, key) in Keys)
        {
            if (RL.IsKeyPressedRepeat(raylib)) keys.Add(key);
        }
    }

    // The server reports every button of the display: a press counts over the window, and its release wherever it is.
    private void GatherRaw(System.Numerics.Vector2 position)
    {
        changes.Clear();
        raw!.Drain(changes);
        foreach (var down in changes)
        {
            if (down)
            {
                if (rawHeld || !RL.IsCursorOnScreen()) continue;
                rawHeld = true;
                pointer.Add(new PointerEvent(position, true));
            }
            else if (rawHeld)
            {
                rawHeld = false;
                pointer.Add(new PointerEvent(position, false));
            }
        }
    }

    /// <summary>Fills this frame's input with everything gathered since the last frame, then starts gathering afresh.</summary>
    public void Flush(InputState input, Letterbox letterbox)
    {
        var canvas = letterbox.WindowToCanvas(RL.GetMousePosition());
        input.pointerHeld = raw != null ? rawHeld : RL.IsMouseButtonDown(MouseButton.Left);
        foreach (var e in pointer) input.QueuePointer(e.position, e.down);
        input.pointerPosition = canvas;
        input.pointerInside = letterbox.Contains(canvas);
        input.wheelDelta = wheel;
        input.shiftHeld = RL.IsKeyDown(KeyboardKey.LeftShift) || RL.IsKeyDown(KeyboardKey.RightShift);
        foreach (var c in typed) input.Type(c);
        foreach (var k in keys) input.Press(k);
        pointer.Clear();
        typed.Clear();
        keys.Clear();
        wheel = 0f;
    }

    private static Key Map(KeyboardKey raylib)
    {
        foreach (var (r, key) in Keys)
        {
            if (r == raylib) return key;
        }
        return Key.None;
    }
}
