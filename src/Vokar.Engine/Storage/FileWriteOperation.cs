namespace Vokar.Engine;

/// <summary>
/// One asynchronous file write. A routine can yield it; <see cref="isDone"/>, <see cref="success"/> and
/// <see cref="error"/> change on the main thread at the start of the frame after the write ended.
/// </summary>
public sealed class FileWriteOperation : IWaitInstruction
{
    private readonly TaskCompletionSource<bool> written = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Action<FileWriteOperation>? onComplete;

    internal FileWriteOperation(string path, Action<FileWriteOperation>? onComplete)
    {
        this.path = path;
        this.onComplete = onComplete;
    }

    /// <summary>The full path of the file being written.</summary>
    public string path { get; }

    /// <summary>True once the outcome is known on the main thread.</summary>
    public bool isDone { get; private set; }

    /// <summary>True when the file now holds the whole text.</summary>
    public bool success { get; private set; }

    /// <summary>Why the write failed, or null.</summary>
    public string? error { get; private set; }

    /// <summary>
    /// Completes (on a worker thread) with the outcome as soon as the disk work ends; for code outside the
    /// frame loop. Game code waits on the operation itself so it resumes on the main thread.
    /// </summary>
    public Task<bool> task => written.Task;

    bool IWaitInstruction.keepWaiting => !isDone;

    internal void SetWritten(bool ok) => written.TrySetResult(ok);

    internal void Complete(bool ok, string? why, Logger log)
    {
        success = ok;
        error = why;
        isDone = true;
        if (onComplete == null) return;
        try
        {
            onComplete(this);
        }
        catch (Exception e)
        {
            log.Error($"Write callback for {path} failed: {e}");
        }
    }
}
