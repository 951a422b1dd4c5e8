using System.Runtime.InteropServices;

namespace Vokar.Desktop;

/// <summary>Settings of the C library's allocator, which the GL driver, Raylib and the runtime share.</summary>
internal static partial class NativeHeap
{
    // glibc's mallopt parameter for the most arenas it keeps.
    private const int ArenaMax = -8;

    /// <summary>
    /// Caps glibc's allocator at two arenas. By default every thread that allocates natively may get its own
    /// arena (up to eight a core), and each keeps what it once held: a screen load that briefly runs a dozen
    /// pool threads leaves some 10 MB resident for the rest of the run. Call first thing, before threads multiply.
    /// Does nothing where the C library is not glibc.
    /// </summary>
    public static void LimitArenas()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            mallopt(ArenaMax, 2);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library: its allocator has no arenas to cap.
        }
    }

    /// <summary>
    /// Starts a background thread that hands the allocator's free pages back to the system every
    /// <paramref name="interval"/>. glibc returns only the free top of an arena by itself: the holes a screen
    /// load's decoding and the GL driver's buffers leave inside stay resident (10-15 MB on a board) until
    /// malloc_trim walks them. A trim takes well under a millisecond to a few, so it stays off the main thread;
    /// an allocation waits at most for the arena being walked. Does nothing where the C library is not glibc.
    /// </summary>
    public static void StartTrimming(TimeSpan interval)
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            malloc_trim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return;
        }
        var thread = new Thread(() =>
        {
            while (true)
            {
                Thread.Sleep(interval);
                malloc_trim(0);
            }
        })
        {
            IsBackground = true,
            Name = "native heap trim",
            Priority = ThreadPriority.BelowNormal,
        };
        thread.Start();
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int mallopt(int param, int value);

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int malloc_trim(nuint pad);
}
