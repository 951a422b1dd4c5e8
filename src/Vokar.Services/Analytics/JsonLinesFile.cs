using System.Text;
using System.Text.Json.Nodes;
using Vokar.Engine;

namespace Vokar.Services.Analytics;

/// <summary>Appends one compact JSON object per line to a file; a disk that refuses is logged once per failure kind.</summary>
public class JsonLinesFile
{
    private readonly object gate = new();
    private readonly Logger? log;
    private string? lastError;
    private bool checkedEnd;

    public JsonLinesFile(string path, Logger? log)
    {
        this.path = path;
        this.log = log;
    }

    public string path { get; }

    /// <summary>Writes the object as one line; returns false when it could not be written.</summary>
    public virtual bool Append(JsonObject line)
    {
        var text = line.ToJsonString() + "\n";
        lock (gate)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                // A run killed mid-line leaves the file without its last line break; the first line of this
                // run then starts on a line of its own instead of being glued to the torn one.
                if (!checkedEnd)
                {
                    if (EndsWithoutLineBreak()) text = "\n" + text;
                    checkedEnd = true;
                }
                File.AppendAllText(path, text, new UTF8Encoding(false));
                lastError = null;
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                checkedEnd = false;
                if (lastError != e.Message) log?.Error($"Could not write to {path}: {e.Message}");
                lastError = e.Message;
                return false;
            }
        }
    }

    private bool EndsWithoutLineBreak()
    {
        if (!File.Exists(path)) return false;
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        if (stream.Length == 0) return false;
        stream.Seek(-1, SeekOrigin.End);
        return stream.ReadByte() != '\n';
    }
}
