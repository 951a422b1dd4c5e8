using System.Text;

namespace Vokar.Server.Ingest;

/// <summary>Appends lines to one file under a lock, flushed to disk before the request is answered.</summary>
public sealed class JsonLinesWriter(string path)
{
    private readonly object gate = new();

    public string path { get; } = path;

    public void Append(IReadOnlyList<string> lines)
    {
        var text = new StringBuilder();
        foreach (var line in lines) text.Append(line).Append('\n');
        var bytes = Encoding.UTF8.GetBytes(text.ToString());
        lock (gate)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
    }
}

/// <summary>The server's two ingest files.</summary>
public sealed class IngestFiles(ServerPaths paths)
{
    public JsonLinesWriter analytics { get; } = new(paths.analytics);
    public JsonLinesWriter appEvents { get; } = new(paths.appEvents);
}
