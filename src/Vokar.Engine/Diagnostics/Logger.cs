using System.Text;

namespace Vokar.Engine;

/// <summary>Severity of a log line.</summary>
public enum LogLevel
{
    Debug,
    Info,
    Warning,
    Error,
}

/// <summary>Receives log lines.</summary>
public interface ILogSink : IDisposable
{
    void Write(LogLevel level, string message);
}

/// <summary>
/// The engine log: the system's fixed messages go here. Lines at or above the minimum level reach every
/// sink; the last lines are also kept in memory so tests can read them.
/// </summary>
public sealed class Logger : IDisposable
{
    private readonly List<ILogSink> sinks = new();
    private readonly object gate = new();
    private readonly Queue<(LogLevel level, string message)> recent = new();

    public LogLevel minimumLevel { get; set; } = LogLevel.Info;

    /// <summary>How many recent lines are kept in memory.</summary>
    public int recentCapacity { get; set; } = 2000;

    public Logger AddSink(ILogSink sink)
    {
        lock (gate) sinks.Add(sink);
        return this;
    }

    public void Debug(string message) => Write(LogLevel.Debug, message);
    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Writes a line at a level (safe from any thread).</summary>
    public void Write(LogLevel level, string message)
    {
        lock (gate)
        {
            recent.Enqueue((level, message));
            while (recent.Count > recentCapacity) recent.Dequeue();
            if (level < minimumLevel) return;
            foreach (var s in sinks)
            {
                try
                {
                    s.Write(level, message);
                }
                catch (IOException)
                {
                    // A full disk or a closed console must not take the game down.
                }
            }
        }
    }

    /// <summary>The recent lines (all levels), oldest first.</summary>
    public IReadOnlyList<(LogLevel level, string message)> Recent()
    {
        lock (gate) return recent.ToArray();
    }

    /// <summary>Whether a recent line contains the text.</summary>
    public bool Contains(string text, LogLevel? level = null)
    {
        lock (gate)
        {
            foreach (var (l, m) in recent)
            {
                if ((level == null || l == level) && m.Contains(text, StringComparison.Ordinal)) return true;
            }
        }
        return false;
    }

    public void Dispose()
    {
        lock (gate)
        {
            foreach (var s in sinks) s.Dispose();
            sinks.Clear();
        }
    }

    internal static string Format(LogLevel level, string message) =>
        $"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {LevelName(level)} {message}";

    private static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Debug => "DEBUG",
        LogLevel.Info => "INFO ",
        LogLevel.Warning => "WARN ",
        _ => "ERROR",
    };
}

/// <summary>Writes log lines to standard error.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string message) => Console.Error.WriteLine(Logger.Format(level, message));
    public void Dispose() { }
}

/// <summary>Appends log lines to a file, flushing each line so a crash keeps the last words.</summary>
public sealed class FileLogSink : ILogSink
{
    private readonly StreamWriter writer;

    public FileLogSink(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false))
        {
            AutoFlush = true,
        };
    }

    public void Write(LogLevel level, string message) => writer.WriteLine(Logger.Format(level, message));

    public void Dispose() => writer.Dispose();
}
