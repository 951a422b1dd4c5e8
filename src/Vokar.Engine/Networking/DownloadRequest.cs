namespace Vokar.Engine.Networking;

/// <summary>
/// One running download. A routine can yield it to wait for the end; <see cref="isDone"/> and
/// <see cref="result"/> change only on the main thread, at the start of a frame.
/// </summary>
public sealed class DownloadRequest : IWaitInstruction
{
    internal readonly CancellationTokenSource abort = new();
    internal readonly Action<DownloadResult>? onComplete;

    internal DownloadRequest(string url, bool wantsTexture, Component? owner, Action<DownloadResult>? onComplete)
    {
        this.url = url;
        this.wantsTexture = wantsTexture;
        this.owner = owner;
        this.onComplete = onComplete;
    }

    /// <summary>The address being downloaded.</summary>
    public string url { get; }

    /// <summary>Longest side of the decoded picture (shrunk to fit); 0 = as it is.</summary>
    public int maxSide { get; init; }

    /// <summary>Largest picture accepted, in pixels.</summary>
    public long maxPixels { get; init; } = Imaging.ImageCodec.MaxPixels;

    /// <summary>Whether the body is decoded into a picture.</summary>
    public bool wantsTexture { get; }

    /// <summary>The component whose destruction aborts the download, or null.</summary>
    public Component? owner { get; }

    /// <summary>True once the result is in (on the main thread).</summary>
    public bool isDone { get; private set; }

    /// <summary>The result once done, else null.</summary>
    public DownloadResult? result { get; private set; }

    bool IWaitInstruction.keepWaiting => !isDone;

    /// <summary>Aborts the download; it ends as a network error "Request aborted".</summary>
    public void Abort()
    {
        try
        {
            abort.Cancel();
        }
        catch (ObjectDisposedException)
        {
            // Already finished.
        }
    }

    /// <summary>Records the result and calls the completion callback unless the owner is gone.</summary>
    internal void Complete(DownloadResult value, Logger log)
    {
        if (isDone) return;
        result = value;
        isDone = true;
        abort.Dispose();
        if (onComplete == null || owner is { destroyed: true }) return;
        try
        {
            onComplete(value);
        }
        catch (Exception e)
        {
            log.Error($"Download callback for {url} failed: {e}");
        }
    }
}
