using System.Numerics;
using Vokar.Engine;

namespace Vokar.Desktop;

/// <summary>
/// Clicks of a headless run: each asked-for click presses the pointer for one frame and releases it the
/// next, through the engine's input, as the window's pointer would.
/// </summary>
public sealed class HeadlessPointer(InputState input)
{
    private readonly Queue<Vector2> pending = new();
    private bool pressed;

    /// <summary>Queues a click at a canvas point.</summary>
    public void Click(Vector2 canvasPoint) => pending.Enqueue(canvasPoint);

    /// <summary>Moves the pointer on by one frame; called before each step.</summary>
    public void BeforeFrame()
    {
        input.pointerDown = false;
        input.pointerUp = false;
        if (pressed)
        {
            input.pointerHeld = false;
            input.pointerUp = true;
            pressed = false;
            return;
        }
        if (pending.Count == 0) return;
        input.pointerPosition = pending.Dequeue();
        input.pointerInside = true;
        input.pointerDown = true;
        input.pointerHeld = true;
        pressed = true;
    }
}
