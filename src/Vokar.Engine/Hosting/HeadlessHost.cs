using System.Numerics;

namespace Vokar.Engine;

/// <summary>
/// Runs the frame loop without a window: a manual clock advanced by a fixed step per frame, input
/// injected by clicks on points or objects. Every wait has a frame cap and fails instead of hanging.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly ManualClock manualClock = new();
    private readonly string? ownedDataPath;

    /// <summary>
    /// A host over a profile folder (a fresh temporary one when null, removed on dispose).
    /// </summary>
    public HeadlessHost(string? dataPath = null, float frameTime = 1f / 60f, bool echoLog = false)
    {
        if (dataPath == null)
        {
            dataPath = Path.Combine(Path.GetTempPath(), "vokar-headless-" + Guid.NewGuid().ToString("N"));
            ownedDataPath = dataPath;
        }
        Directory.CreateDirectory(dataPath);
        this.frameTime = frameTime;
        var log = new Logger { minimumLevel = LogLevel.Debug };
        if (echoLog) log.AddSink(new ConsoleLogSink());
        platform = new RecordingPlatform();
        runtime = new Runtime(new RuntimeOptions
        {
            clock = manualClock,
            log = log,
            prefs = new PreferenceStore(Path.Combine(dataPath, "prefs.json"), log),
            platform = platform,
            dataPath = dataPath,
        });
    }

    public Runtime runtime { get; }
    public RecordingPlatform platform { get; }
    public ManualClock clock => manualClock;

    /// <summary>The fixed duration of one stepped frame.</summary>
    public float frameTime { get; set; }

    public Logger log => runtime.log;

    /// <summary>Steps the given number of frames.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            manualClock.Advance(frameTime);
            runtime.Step(frameTime);
        }
    }

    /// <summary>Steps whole frames until at least the given game-clock seconds have passed.</summary>
    public void StepSeconds(float seconds)
    {
        var frames = (int)MathF.Ceiling(seconds / frameTime - 1e-4f);
        Step(Math.Max(frames, 0));
    }

    /// <summary>Steps until the condition holds; throws after <paramref name="maxFrames"/> frames.</summary>
    public int RunUntil(Func<bool> condition, int maxFrames = 600, string? what = null)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return i;
            Step();
        }
        if (condition()) return maxFrames;
        throw new TimeoutException($"Condition {(what ?? "(unnamed)")} not reached within {maxFrames} frames.");
    }

    /// <summary>
    /// Steps frames until the condition holds, sleeping briefly between frames so work on other threads
    /// (fetches, downloads, file writes) can finish; throws after the real-time limit.
    /// </summary>
    public int WaitFor(Func<bool> condition, TimeSpan timeout, string? what = null)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var frames = 0;
        while (!condition())
        {
            if (watch.Elapsed > timeout) throw new TimeoutException($"Condition {(what ?? "(unnamed)")} not reached within {timeout.TotalSeconds:0.#} s ({frames} frames).");
            Step();
            frames++;
            Thread.Sleep(1);
        }
        return frames;
    }

    /// <summary>Presses the pointer at a canvas point for one frame and releases it the next.</summary>
    public void ClickAt(Vector2 canvasPoint)
    {
        var input = runtime.input;
        input.pointerPosition = canvasPoint;
        input.pointerInside = true;
        input.pointerDown = true;
        input.pointerHeld = true;
        Step();
        input.pointerHeld = false;
        input.pointerUp = true;
        Step();
    }

    /// <summary>Presses and releases the pointer at a canvas point between two frames (a click shorter than a frame), then steps one frame.</summary>
    public void TapAt(Vector2 canvasPoint)
    {
        var input = runtime.input;
        input.pointerInside = true;
        input.QueuePointer(canvasPoint, true);
        input.QueuePointer(canvasPoint, false);
        input.pointerHeld = false;
        Step();
    }

    /// <summary>Clicks the centre of an object's rectangle on the canvas.</summary>
    public void Click(GameObject target) => ClickAt(target.transform.worldBounds.center);

    /// <summary>Moves the pointer with the button held, one frame per step, from one point to another.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 10)
    {
        var input = runtime.input;
        input.pointerPosition = from;
        input.pointerDown = true;
        input.pointerHeld = true;
        Step();
        for (var i = 1; i <= frames; i++)
        {
            input.pointerPosition = Vector2.Lerp(from, to, i / (float)frames);
            Step();
        }
        input.pointerHeld = false;
        input.pointerUp = true;
        Step();
    }

    /// <summary>Quits the runtime (components hear it, preferences are saved).</summary>
    public void Quit() => runtime.Quit();

    public void Dispose()
    {
        runtime.Dispose();
        if (ownedDataPath != null)
        {
            try
            {
                Directory.Delete(ownedDataPath, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
