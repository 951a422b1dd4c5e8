using RL = Raylib_cs.Raylib;

namespace Vokar.Engine.Raylib;

/// <summary>
/// The window's screenshots: requests made during a frame are saved once that frame is fully drawn,
/// just before it is presented, so the file holds exactly what the window shows.
/// </summary>
public sealed class RaylibScreenCapture : IScreenCapture, IRuntimeSystem
{
    private readonly List<(string path, Action<string?>? done)> pending = new();
    private readonly Logger log;
    private bool closed;

    public RaylibScreenCapture(string defaultFolder, Logger log)
    {
        this.defaultFolder = defaultFolder;
        this.log = log;
    }

    public string defaultFolder { get; }

    public void CaptureScreenshot(string path, Action<string?>? done = null)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            log.Warning("Screenshot refused: no file name given.");
            done?.Invoke(null);
            return;
        }
        if (closed)
        {
            log.Warning("Screenshot refused: the window is closed.");
            done?.Invoke(null);
            return;
        }
        pending.Add((path, done));
    }

    /// <summary>Whether a screenshot waits for the end of this frame.</summary>
    public bool hasPending => pending.Count > 0;

    /// <summary>Saves every waiting screenshot from the drawn back buffer; called by the host before presenting.</summary>
    public void SavePending()
    {
        if (pending.Count == 0) return;
        var requests = pending.ToArray();
        pending.Clear();
        var image = RL.LoadImageFromScreen();
        try
        {
            foreach (var (path, done) in requests)
            {
                var full = Save(image, path);
                try
                {
                    done?.Invoke(full);
                }
                catch (Exception e)
                {
                    log.Error($"Screenshot callback failed: {e}");
                }
            }
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    private string? Save(Raylib_cs.Image image, string path)
    {
        var full = Path.GetFullPath(Path.IsPathRooted(path) ? path : Path.Combine(defaultFolder, path));
        if (!full.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) full += ".png";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Screenshot not saved to '{full}': {e.Message}");
            return null;
        }
        if (!RL.ExportImage(image, full))
        {
            log.Error($"Screenshot not saved to '{full}'.");
            return null;
        }
        log.Info($"Screenshot saved to '{full}'.");
        return full;
    }

    /// <summary>Refuses further requests and fails waiting ones; called when the window closes.</summary>
    public void Close()
    {
        closed = true;
        var requests = pending.ToArray();
        pending.Clear();
        foreach (var (_, done) in requests) done?.Invoke(null);
    }

    void IRuntimeSystem.Tick(FrameTime time) { }

    void IRuntimeSystem.OnDestroyed(object target) { }
}
