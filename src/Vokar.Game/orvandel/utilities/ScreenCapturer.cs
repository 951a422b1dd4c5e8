using Orvandel.Utilities;
using Vokar.Engine;

namespace Orvandel.ScreenCapture;

/// <summary>Takes screenshots of what the window shows, named by product, device label and UTC time stamp; kept across scene loads.</summary>
public class ScreenCapturer : Component
{
    /// <summary>The product name at the start of every screenshot's file name.</summary>
    public const string ProductName = "Vokar";

    /// <summary>A label for the device the screenshots are taken on.</summary>
    public string device = "desktop";

    /// <summary>The one live capturer.</summary>
    public static ScreenCapturer? Instance => instance.Value;

    private static readonly RuntimeSlot<ScreenCapturer> instance = new();

    /// <summary>Full path of the last screenshot written, once saved.</summary>
    public string? lastPath { get; private set; }

    protected override void Awake()
    {
        if (!AppInstance.Claim(this, instance)) return;
    }

    protected override void OnDestroy()
    {
        AppInstance.Release(this, instance);
    }

    /// <summary>The file name the next screenshot gets.</summary>
    public string FileName(DateTime utc) => string.Format("{0}_{1}_{2}.png", ProductName, SafeLabel(device), Utils.GetTimeStampAsString(utc));

    /// <summary>Saves a screenshot in the screenshot folder (logged and skipped when there is no window to capture).</summary>
    public void Capture()
    {
        var capture = runtime.GetSystem<IScreenCapture>();
        if (capture == null)
        {
            runtime.log.Warning("ScreenCapturer -> No screen to capture.");
            return;
        }
        capture.CaptureScreenshot(FileName(DateTime.UtcNow), path =>
        {
            if (path != null) lastPath = path;
        });
    }

    private static string SafeLabel(string label)
    {
        if (string.IsNullOrWhiteSpace(label)) return "device";
        var invalid = Path.GetInvalidFileNameChars();
        return new string(label.Select(c => invalid.Contains(c) || char.IsWhiteSpace(c) ? '_' : c).ToArray());
    }
}
