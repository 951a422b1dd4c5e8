using Vokar.Engine;

namespace Vokar.Desktop;

/// <summary>
/// Ends a scripted run: after a number of frames it asks for a screenshot (when one is wanted) and quits
/// once it is saved, or quits at once.
/// </summary>
public sealed class FrameBudget : IRuntimeSystem
{
    private readonly Runtime runtime;
    private readonly int frames;
    private readonly string? screenshot;
    private int seen;
    private bool asked;

    public FrameBudget(Runtime runtime, int frames, string? screenshot)
    {
        this.runtime = runtime;
        this.frames = Math.Max(1, frames);
        this.screenshot = screenshot;
    }

    /// <summary>False when the screenshot could not be taken or saved.</summary>
    public bool succeeded { get; private set; } = true;

    public void Tick(FrameTime time)
    {
        if (asked || ++seen < frames) return;
        asked = true;
        if (screenshot == null)
        {
            runtime.Quit();
            return;
        }
        var capture = runtime.GetSystem<IScreenCapture>();
        if (capture == null)
        {
            runtime.log.Error("No window to take a screenshot of.");
            succeeded = false;
            runtime.Quit();
            return;
        }
        capture.CaptureScreenshot(screenshot, saved =>
        {
            succeeded = saved != null;
            runtime.Quit();
        });
    }

    public void OnDestroyed(object target) { }
}
