namespace Vokar.Engine;

/// <summary>
/// Log calls for code that has no component at hand (static helpers): lines go to the current
/// runtime's log, or to standard error when there is none.
/// </summary>
public static class Log
{
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);
    public static void Debug(string message) => Write(LogLevel.Debug, message);

    private static void Write(LogLevel level, string message)
    {
        var runtime = Runtime.Current;
        if (runtime != null) runtime.log.Write(level, message);
        else Console.Error.WriteLine(Logger.Format(level, message));
    }
}
