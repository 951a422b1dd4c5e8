namespace Vokar.Engine;

/// <summary>
/// Saves what the window shows to a PNG file. The host implements it and registers it as a runtime system
/// (find it with <c>runtime.GetSystem&lt;IScreenCapture&gt;()</c>); there is none when no window is open.
/// </summary>
public interface IScreenCapture
{
    /// <summary>The folder a relative screenshot path is taken under (the profile's screenshot folder).</summary>
    string defaultFolder { get; }

    /// <summary>
    /// Asks for the current frame, once it is drawn, to be saved as PNG at <paramref name="path"/>; then
    /// <paramref name="done"/> runs on the main thread with the full path written, or null when saving failed.
    /// </summary>
    void CaptureScreenshot(string path, Action<string?>? done = null);
}
