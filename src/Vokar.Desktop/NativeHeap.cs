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

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int mallopt(int param, int value);
}
