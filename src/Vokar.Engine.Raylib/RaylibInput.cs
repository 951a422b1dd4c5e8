using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Vokar.Engine.Raylib;

/// <summary>Reads the window's mouse, wheel and keyboard into the runtime's input state, in canvas coordinates.</summary>
public static class RaylibInput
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
    ];

    /// <summary>Fills this frame's input from the events raylib gathered at the end of the last frame.</summary>
    public static void Poll(InputState input, Letterbox letterbox)
    {
        var canvas = letterbox.WindowToCanvas(RL.GetMousePosition());
        input.pointerPosition = canvas;
        input.pointerInside = letterbox.Contains(canvas);
        input.pointerDown = RL.IsMouseButtonPressed(MouseButton.Left);
        input.pointerUp = RL.IsMouseButtonReleased(MouseButton.Left);
        input.pointerHeld = RL.IsMouseButtonDown(MouseButton.Left);
        input.wheelDelta = RL.GetMouseWheelMove();

        for (var c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed()) input.Type(c);
        // Presses come from raylib's queue, which keeps their order and a tap that went down and up
        // within one frame; held keys add their repeats.
        for (var k = RL.GetKeyPressed(); k != 0; k = RL.GetKeyPressed())
        {
            var key = Map((KeyboardKey)k);
            if (key != Key.None) input.Press(key);
        }
        foreach (var (raylib, key) in Keys)
        {
            if (RL.IsKeyPressedRepeat(raylib)) input.Press(key);
        }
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
