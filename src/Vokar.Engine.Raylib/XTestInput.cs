using System.Numerics;
using System.Runtime.InteropServices;

namespace Vokar.Engine.Raylib;

/// <summary>
/// Moves the real X pointer, presses its first button and presses keys through the XTest extension, so a
/// window check can drive the whole input path (X server, windowing library, host, runtime) without a person.
/// </summary>
public sealed class XTestInput : IDisposable
{
    private readonly IntPtr x11;
    private readonly IntPtr xtst;
    private readonly IntPtr display;
    private readonly unsafe delegate* unmanaged<IntPtr, int, int, int, nuint, int> fakeMotion;
    private readonly unsafe delegate* unmanaged<IntPtr, uint, int, nuint, int> fakeButton;
    private readonly unsafe delegate* unmanaged<IntPtr, uint, int, nuint, int> fakeKey;
    private readonly unsafe delegate* unmanaged<IntPtr, nuint, byte> keysymToKeycode;
    private readonly unsafe delegate* unmanaged<IntPtr, int> flush;
    private readonly unsafe delegate* unmanaged<IntPtr, int> close;

    private unsafe XTestInput(IntPtr x11, IntPtr xtst, IntPtr display)
    {
        this.x11 = x11;
        this.xtst = xtst;
        this.display = display;
        fakeMotion = (delegate* unmanaged<IntPtr, int, int, int, nuint, int>)NativeLibrary.GetExport(xtst, "XTestFakeMotionEvent");
        fakeButton = (delegate* unmanaged<IntPtr, uint, int, nuint, int>)NativeLibrary.GetExport(xtst, "XTestFakeButtonEvent");
        fakeKey = (delegate* unmanaged<IntPtr, uint, int, nuint, int>)NativeLibrary.GetExport(xtst, "XTestFakeKeyEvent");
        keysymToKeycode = (delegate* unmanaged<IntPtr, nuint, byte>)NativeLibrary.GetExport(x11, "XKeysymToKeycode");
        flush = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XFlush");
        close = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
    }

    /// <summary>Connects to the current X display; null when there is no display or no XTest library.</summary>
    public static unsafe XTestInput? TryOpen()
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return null;
        if (NativeLibrary.TryLoad("libXtst.so.6", out var xtst))
        {
            if (NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) &&
                NativeLibrary.TryGetExport(xtst, "XTestFakeMotionEvent", out _) &&
                NativeLibrary.TryGetExport(xtst, "XTestFakeButtonEvent", out _) &&
                NativeLibrary.TryGetExport(xtst, "XTestFakeKeyEvent", out _))
            {
                var display = ((delegate* unmanaged<IntPtr, IntPtr>)open)(IntPtr.Zero);
                if (display != IntPtr.Zero) return new XTestInput(x11, xtst, display);
            }
            NativeLibrary.Free(xtst);
        }
        NativeLibrary.Free(x11);
        return null;
    }

    /// <summary>Moves the pointer to a position on the screen (root window pixels).</summary>
    public unsafe void MoveTo(Vector2 screen)
    {
        fakeMotion(display, -1, (int)MathF.Round(screen.X), (int)MathF.Round(screen.Y), 0);
        flush(display);
    }

    /// <summary>Presses (true) or releases (false) the first pointer button.</summary>
    public unsafe void Button(bool down)
    {
        fakeButton(display, 1, down ? 1 : 0, 0);
        flush(display);
    }

    /// <summary>Presses and releases the key of an X keysym; false when the keyboard has no such key.</summary>
    public unsafe bool Tap(uint keysym)
    {
        var keycode = keysymToKeycode(display, keysym);
        if (keycode == 0) return false;
        fakeKey(display, keycode, 1, 0);
        fakeKey(display, keycode, 0, 0);
        flush(display);
        return true;
    }

    public unsafe void Dispose()
    {
        close(display);
        NativeLibrary.Free(xtst);
        NativeLibrary.Free(x11);
    }
}
