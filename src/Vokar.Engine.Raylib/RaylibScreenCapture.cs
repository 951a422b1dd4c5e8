using RL = Raylib_cs.Raylib;

namespace Vokar.Engine.Raylib;

/// <summary>
/// The window's screenshots: requests made during a frame are saved once that frame is fully drawn,
/// just before it is presented, so the file holds exactly what the window shows. The pixels are read then;
/// encoding and writing the file go to the thread pool (a PNG of the window takes tens of milliseconds), and
/// each request's callback runs on the main thread once its file is written.
/// </summary>
public sealed class RaylibScreenCapture : IScreenCapture, IRuntimeSystem
{
    private readonly List<(string path, Action<string?>? done)> pending = new();
    private readonly List<Task> saving = new();
    private readonly Logger log;
    private readonly MainThreadDispatcher dispatcher;
    private bool closed;

    // The longest a closing window waits for files still being written.
    private static readonly TimeSpan CloseWait = TimeSpan.FromSeconds(10);

    public RaylibScreenCapture(string defaultFolder, Logger log, MainThreadDispatcher dispatcher)
    {
        this.defaultFolder = defaultFolder;
        this.log = log;
        this.dispatcher = dispatcher;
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
        saving.RemoveAll(t => t.IsCompleted);
        saving.Add(Task.Run(() =>
        {
            var saved = new string?[requests.Length];
            try
            {
                for (var i = 0; i < requests.Length; i++) saved[i] = Save(image, requests[i].path);
            }
            finally
            {
                RL.UnloadImage(image);
            }
            dispatcher.Post(() =>
            {
                for (var i = 0; i < requests.Length; i++)
                {
                    try
                    {
                        requests[i].done?.Invoke(saved[i]);
                    }
                    catch (Exception e)
                    {
                        log.Error($"Screenshot callback failed: {e}");
                    }
                }
            });
        }));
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
        // A file cut short by the process ending would be a broken picture.
        if (!Task.WaitAll(saving.ToArray(), CloseWait)) log.Warning("Screenshots still being written when the window closed.");
        saving.Clear();
        var requests = pending.ToArray();
        pending.Clear();
        foreach (var (_, done) in requests) done?.Invoke(null);
    }

    void IRuntimeSystem.Tick(FrameTime time) { }

    void IRuntimeSystem.OnDestroyed(object target) { }
}
