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
    private readonly unsafe delegate* unmanaged<IntPtr, int, int> sync;
    private readonly unsafe delegate* unmanaged<IntPtr, int*, int*, int> displayKeycodes;
    private readonly unsafe delegate* unmanaged<IntPtr, byte, int, int*, nuint*> getKeyboardMapping;
    private readonly unsafe delegate* unmanaged<IntPtr, int, int, nuint*, int, int> changeKeyboardMapping;
    private readonly unsafe delegate* unmanaged<void*, int> free;
    private readonly Dictionary<uint, byte> bound = new();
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
        sync = (delegate* unmanaged<IntPtr, int, int>)NativeLibrary.GetExport(x11, "XSync");
        displayKeycodes = (delegate* unmanaged<IntPtr, int*, int*, int>)NativeLibrary.GetExport(x11, "XDisplayKeycodes");
        getKeyboardMapping = (delegate* unmanaged<IntPtr, byte, int, int*, nuint*>)NativeLibrary.GetExport(x11, "XGetKeyboardMapping");
        changeKeyboardMapping = (delegate* unmanaged<IntPtr, int, int, nuint*, int, int>)NativeLibrary.GetExport(x11, "XChangeKeyboardMapping");
        free = (delegate* unmanaged<void*, int>)NativeLibrary.GetExport(x11, "XFree");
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

    /// <summary>
    /// Presses and releases the key of an X keysym; false when the keyboard has no such key. A Unicode keysym
    /// the keyboard lacks (an Arabic letter on a US layout) is first bound to a key that has nothing on it.
    /// </summary>
    public unsafe bool Tap(uint keysym)
    {
        var keycode = keysymToKeycode(display, keysym);
        if (keycode == 0 && keysym >= ScriptedKeys.UnicodeKeysym) keycode = Bind(keysym);
        if (keycode == 0) return false;
        fakeKey(display, keycode, 1, 0);
        fakeKey(display, keycode, 0, 0);
        flush(display);
        return true;
    }

    // Puts the keysym on the highest key with no symbols, once; the binding stays for the display's life, so
    // a letter pressed twice reads the same even while the window has not yet taken the first press.
    private unsafe byte Bind(uint keysym)
    {
        if (bound.TryGetValue(keysym, out var known)) return known;
        int min, max, perKey;
        displayKeycodes(display, &min, &max);
        var map = getKeyboardMapping(display, (byte)min, max - min + 1, &perKey);
        if (map == null) return 0;
        byte spare = 0;
        try
        {
            for (var code = max; code >= min && spare == 0; code--)
            {
                if (bound.ContainsValue((byte)code)) continue;
                var empty = true;
                for (var k = 0; k < perKey; k++) empty &= map[(code - min) * perKey + k] == 0;
                if (empty) spare = (byte)code;
            }
        }
        finally
        {
            free(map);
        }
        if (spare == 0) return 0;
        var syms = stackalloc nuint[2] { keysym, keysym };
        changeKeyboardMapping(display, spare, 2, syms, 1);
        sync(display, 0);
        bound[keysym] = spare;
        return spare;
    }

    public unsafe void Dispose()
    {
        close(display);
        NativeLibrary.Free(xtst);
        NativeLibrary.Free(x11);
    }
}
