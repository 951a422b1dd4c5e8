using System.Numerics;
using RL = Raylib_cs.Raylib;

namespace Vokar.Engine.Raylib;

/// <summary>
/// Plays scripted input through the X server: on a click's frame the pointer moves over the canvas point
/// and presses, two frames later it releases; on a typing frame the keys are tapped in order. The window
/// sees the same events a person's hands make. A key typed again goes to the next frame: the window reads
/// a key's presses once a frame, so two taps of it in one frame would count as one.
/// </summary>
public sealed class InputScript : IDisposable
{
    private const int HoldFrames = 2;

    private readonly List<ScriptedClick> clicks;
    private readonly List<ScriptedKeys> keys;
    private readonly Logger log;
    private readonly Queue<uint> pending = new();
    private readonly HashSet<uint> tappedThisFrame = new();
    private XTestInput? device;
    private bool unavailable;

    public InputScript(IReadOnlyList<ScriptedClick> clicks, IReadOnlyList<ScriptedKeys> keys, Logger log)
    {
        this.clicks = new List<ScriptedClick>(clicks);
        this.keys = new List<ScriptedKeys>(keys);
        this.log = log;
    }

    /// <summary>Adds a click while running (a screen tour deciding as it goes).</summary>
    public void Add(ScriptedClick click) => clicks.Add(click);

    /// <summary>Adds typing while running.</summary>
    public void Add(ScriptedKeys typing) => keys.Add(typing);

    /// <summary>Called at the start of each frame with its number (1 for the first).</summary>
    public void Update(int frame, Letterbox letterbox)
    {
        foreach (var click in clicks)
        {
            if (frame != click.frame && (click.quick || frame != click.frame + HoldFrames)) continue;
            if (Device() is not { } d) return;
            if (frame == click.frame)
            {
                var window = letterbox.CanvasToWindow(click.canvasPoint);
                d.MoveTo(RL.GetWindowPosition() + window);
                d.Button(true);
                if (click.quick) d.Button(false);
                log.Info($"Scripted {(click.quick ? "quick " : "")}click at canvas {Format(click.canvasPoint)} (window {Format(window)}).");
            }
            else
            {
                d.Button(false);
                // A click acts on release: timed in the log, a recording can be matched to the tap.
                log.Debug("Scripted release.");
            }
        }
        foreach (var typing in keys)
        {
            if (frame != typing.frame) continue;
            if (Device() is not { } d) return;
            // Keys go to the window under the pointer when nothing manages focus.
            d.MoveTo(RL.GetWindowPosition() + new Vector2(RL.GetScreenWidth(), RL.GetScreenHeight()) * 0.5f);
            foreach (var sym in ScriptedKeys.ToKeysyms(typing.text, out _) ?? []) pending.Enqueue(sym);
            log.Info($"Scripted typing of '{typing.text}'.");
        }
        TapPending();
    }

    private void TapPending()
    {
        if (pending.Count == 0 || Device() is not { } d) return;
        tappedThisFrame.Clear();
        while (pending.TryPeek(out var sym) && tappedThisFrame.Add(sym))
        {
            pending.Dequeue();
            if (!d.Tap(sym)) log.Warning($"Scripted key 0x{sym:x} is not on this keyboard.");
        }
    }

    private XTestInput? Device()
    {
        if (device != null || unavailable) return device;
        device = XTestInput.TryOpen();
        if (device == null)
        {
            unavailable = true;
            log.Warning("Scripted input needs the X server's XTest extension; none is made.");
        }
        return device;
    }

    private static string Format(Vector2 v) => FormattableString.Invariant($"{v.X:F0},{v.Y:F0}");

    public void Dispose() => device?.Dispose();
}
