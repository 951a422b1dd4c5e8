using System.Numerics;
using RL = Raylib_cs.Raylib;

namespace Vokar.Engine.Raylib;

/// <summary>
/// Plays scripted clicks through the X server: on a click's frame the pointer moves over the canvas point
/// and presses, two frames later it releases, so the window sees the same events a person's click makes.
/// </summary>
public sealed class ClickScript : IDisposable
{
    private const int HoldFrames = 2;

    private readonly IReadOnlyList<ScriptedClick> clicks;
    private readonly Logger log;
    private XTestPointer? pointer;
    private bool unavailable;

    public ClickScript(IReadOnlyList<ScriptedClick> clicks, Logger log)
    {
        this.clicks = clicks;
        this.log = log;
    }

    /// <summary>Called at the start of each frame with its number (1 for the first).</summary>
    public void Update(int frame, Letterbox letterbox)
    {
        foreach (var click in clicks)
        {
            if (frame != click.frame && frame != click.frame + HoldFrames) continue;
            var p = Pointer();
            if (p == null) return;
            if (frame == click.frame)
            {
                var window = letterbox.CanvasToWindow(click.canvasPoint);
                p.MoveTo(RL.GetWindowPosition() + window);
                p.Button(true);
                log.Info($"Scripted click at canvas {Format(click.canvasPoint)} (window {Format(window)}).");
            }
            else p.Button(false);
        }
    }

    private XTestPointer? Pointer()
    {
        if (pointer != null || unavailable) return pointer;
        pointer = XTestPointer.TryOpen();
        if (pointer == null)
        {
            unavailable = true;
            log.Warning("Scripted clicks need the X server's XTest extension; none are made.");
        }
        return pointer;
    }

    private static string Format(Vector2 v) => FormattableString.Invariant($"{v.X:F0},{v.Y:F0}");

    public void Dispose() => pointer?.Dispose();
}
