using System.Text;

namespace Vokar.Engine;

/// <summary>
/// Text files in the profile's persistent data folder: a plain read, and an asynchronous write that goes
/// to a temporary file, is flushed to disk and then renamed over the target, so a reader never sees half
/// a file and a crash leaves either the old or the new text. Writes to the same path run one after the
/// other in the order they were asked for, so the last one asked wins.
/// </summary>
public sealed class PersistentFiles : IRuntimeSystem
{
    private const int StripeCount = 64;
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    private readonly Runtime runtime;
    private readonly Task[] tails = new Task[StripeCount];
    private long tempCounter;

    /// <summary>The files of a runtime's profile folder.</summary>
    public PersistentFiles(Runtime runtime)
    {
        this.runtime = runtime;
        persistentDataPath = Path.GetFullPath(runtime.options.dataPath);
        Array.Fill(tails, Task.CompletedTask);
    }

    /// <summary>The runtime's persistent files, added on first use.</summary>
    public static PersistentFiles For(Runtime runtime) =>
        runtime.GetSystem<PersistentFiles>() ?? runtime.AddSystem(new PersistentFiles(runtime));

    /// <summary>The profile's persistent data folder (absolute).</summary>
    public string persistentDataPath { get; }

    /// <summary>A relative path taken inside the data folder; an absolute one as it is.</summary>
    public string ResolvePath(string path) => Path.GetFullPath(Path.IsPathRooted(path) ? path : Path.Combine(persistentDataPath, path));

    /// <summary>Whether the file exists.</summary>
    public bool Exists(string path) => File.Exists(ResolvePath(path));

    /// <summary>The whole text of a file, or null when it is missing or unreadable (the latter logged).</summary>
    public string? ReadText(string path)
    {
        var full = ResolvePath(path);
        try
        {
            return File.Exists(full) ? File.ReadAllText(full, Encoding.UTF8) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            runtime.log.Error($"File {full} could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Removes the temporary files that writes of earlier runs left in the data folder when they were killed
    /// mid-write (this run's own are left alone); returns how many went. One instance runs per profile, so
    /// nothing else is writing them.
    /// </summary>
    public int RemoveOrphanedTemporaryFiles()
    {
        var own = $".{Environment.ProcessId}-";
        var removed = 0;
        try
        {
            foreach (var file in Directory.EnumerateFiles(persistentDataPath, "*.tmp"))
            {
                var name = Path.GetFileName(file);
                var dash = name.LastIndexOf('-');
                var dot = dash < 0 ? -1 : name.LastIndexOf('.', dash);
                // Only names this class makes: <target>.<process id>-<counter>.tmp
                if (dot < 0 || !name[(dot + 1)..dash].All(char.IsAsciiDigit) || !name[(dash + 1)..^4].All(char.IsAsciiDigit)) continue;
                if (name[dot..].StartsWith(own, StringComparison.Ordinal)) continue;
                if (Delete(file)) removed++;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            runtime.log.Warning($"Temporary files in {persistentDataPath} could not be listed: {e.Message}");
        }
        if (removed > 0) runtime.log.Info($"Removed {removed} temporary files left by an interrupted run.");
        return removed;
    }

    /// <summary>Deletes a file; false (logged) when the disk refuses. A missing file counts as deleted.</summary>
    public bool Delete(string path)
    {
        var full = ResolvePath(path);
        try
        {
            File.Delete(full);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            runtime.log.Error($"File {full} could not be deleted: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Writes the text (UTF-8) to the file off the main thread. The operation completes, and the callback
    /// runs, on the main thread; a failure is logged and leaves the previous file in place.
    /// </summary>
    public FileWriteOperation WriteTextAsync(string path, string text, Action<FileWriteOperation>? onComplete = null)
    {
        ArgumentNullException.ThrowIfNull(text);
        var full = ResolvePath(path);
        var op = new FileWriteOperation(full, onComplete);
        var temp = $"{full}.{Environment.ProcessId}-{Interlocked.Increment(ref tempCounter)}.tmp";
        var stripe = (int)((uint)StringComparer.Ordinal.GetHashCode(full) % StripeCount);
        lock (tails)
        {
            // Chaining on the previous write of the stripe keeps same-path writes in call order.
            tails[stripe] = tails[stripe].ContinueWith(_ => Write(op, full, temp, text), CancellationToken.None,
                TaskContinuationOptions.DenyChildAttach, TaskScheduler.Default).Unwrap();
        }
        return op;
    }

    private async Task Write(FileWriteOperation op, string full, string temp, string text)
    {
        string? error = null;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            await using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 16384, useAsync: true))
            {
                var bytes = Utf8NoBom.GetBytes(text);
                await stream.WriteAsync(bytes).ConfigureAwait(false);
                await stream.FlushAsync().ConfigureAwait(false);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            error = e.Message;
            try
            {
                File.Delete(temp);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
            }
        }
        var ok = error == null;
        if (!ok) runtime.log.Error($"File {full} could not be written: {error}");
        op.SetWritten(ok);
        runtime.dispatcher.Post(() => op.Complete(ok, error, runtime.log));
    }

    /// <summary>Nothing per frame: write completions arrive through the dispatcher.</summary>
    public void Tick(FrameTime time) { }

    public void OnDestroyed(object target) { }
}
