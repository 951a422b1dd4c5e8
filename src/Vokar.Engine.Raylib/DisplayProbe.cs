using System.Runtime.InteropServices;

namespace Vokar.Engine.Raylib;

/// <summary>
/// Checks that a window can be opened before anything native tries: opening a window with no display
/// aborts the process inside the windowing library, so the host asks the X server first.
/// </summary>
public static class DisplayProbe
{
    /// <summary>The line printed when no window can be opened.</summary>
    public const string NoDisplayMessage = "No display available: set DISPLAY or run under xvfb-run, or use --headless.";

    // An X server that just lost its last client resets and refuses connections for a moment.
    private const int Attempts = 10;
    private static readonly TimeSpan Pause = TimeSpan.FromMilliseconds(50);

    /// <summary>True when DISPLAY or WAYLAND_DISPLAY is set and an X display actually opens (and is closed again).</summary>
    public static bool IsDisplayAvailable(Func<string, string?>? env = null)
    {
        using var connection = TryConnect(env);
        return connection != null;
    }

    /// <summary>
    /// Opens a connection to the display, or null when there is none. Keep it open while the window is
    /// created: closing the server's only client would make it reset just as the window connects.
    /// </summary>
    public static IDisposable? TryConnect(Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        if (string.IsNullOrEmpty(env("DISPLAY")) && string.IsNullOrEmpty(env("WAYLAND_DISPLAY"))) return null;
        if (!OperatingSystem.IsLinux()) return new NoConnection();
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return null;
        if (NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) &&
            NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close))
        {
            for (var i = 0; i < Attempts; i++)
            {
                var display = OpenDisplay(open);
                if (display != IntPtr.Zero) return new Connection(lib, close, display);
                Thread.Sleep(Pause);
            }
        }
        NativeLibrary.Free(lib);
        return null;
    }

    private static unsafe IntPtr OpenDisplay(IntPtr open) => ((delegate* unmanaged<IntPtr, IntPtr>)open)(IntPtr.Zero);

    private sealed class Connection(IntPtr lib, IntPtr close, IntPtr display) : IDisposable
    {
        private bool closed;

        public unsafe void Dispose()
        {
            if (closed) return;
            closed = true;
            ((delegate* unmanaged<IntPtr, int>)close)(display);
            NativeLibrary.Free(lib);
        }
    }

    private sealed class NoConnection : IDisposable
    {
        public void Dispose() { }
    }
}
