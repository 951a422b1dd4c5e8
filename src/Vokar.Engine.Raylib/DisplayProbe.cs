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

    private delegate IntPtr XOpenDisplayFn(IntPtr name);
    private delegate int XCloseDisplayFn(IntPtr display);

    /// <summary>True when DISPLAY or WAYLAND_DISPLAY is set and an X display actually opens (and is closed again).</summary>
    public static bool IsDisplayAvailable(Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        if (string.IsNullOrEmpty(env("DISPLAY")) && string.IsNullOrEmpty(env("WAYLAND_DISPLAY"))) return false;
        if (!OperatingSystem.IsLinux()) return true;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return false;
        try
        {
            if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) ||
                !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close))
            {
                return false;
            }
            var display = Marshal.GetDelegateForFunctionPointer<XOpenDisplayFn>(open)(IntPtr.Zero);
            if (display == IntPtr.Zero) return false;
            Marshal.GetDelegateForFunctionPointer<XCloseDisplayFn>(close)(display);
            return true;
        }
        finally
        {
            NativeLibrary.Free(lib);
        }
    }
}
