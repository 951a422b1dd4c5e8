using System.Diagnostics;

namespace Vokar.Desktop;

internal static class Program
{
    /// <summary>Runs from the first line of Main (the launch measurement reads it).</summary>
    internal static readonly Stopwatch SinceMain = new();

    private static int Main(string[] args)
    {
        SinceMain.Start();
        NativeHeap.LimitArenas();
        NativeHeap.StartTrimming(TimeSpan.FromSeconds(1));
        return DesktopCommandLine.Run(args, DesktopApp.Run);
    }
}
