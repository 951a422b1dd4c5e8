using System.Runtime.InteropServices;

namespace Vokar.Engine.Raylib;

/// <summary>
/// The first pointer button's presses and releases as the X server reports them (XInput 2 raw events, on a
/// connection of our own), one by one. The windowing library only keeps the button's state, so a press and
/// its release handled in the same poll — a quick tap, or a click during a long frame — leave no trace there.
/// </summary>
public sealed class XRawButtons : IDisposable
{
    private const int GenericEvent = 35;
    private const int RawButtonPress = 15;
    private const int RawButtonRelease = 16;
    private const int AllMasterDevices = 1;

    private readonly IntPtr x11;
    private readonly IntPtr xi;
    private readonly IntPtr display;
    private readonly int opcode;
    private readonly unsafe delegate* unmanaged<IntPtr, int> pending;
    private readonly unsafe delegate* unmanaged<IntPtr, byte*, int> nextEvent;
    private readonly unsafe delegate* unmanaged<IntPtr, byte*, int> getEventData;
    private readonly unsafe delegate* unmanaged<IntPtr, byte*, void> freeEventData;
    private readonly unsafe delegate* unmanaged<IntPtr, int> close;

    private unsafe XRawButtons(IntPtr x11, IntPtr xi, IntPtr display, int opcode)
    {
        this.x11 = x11;
        this.xi = xi;
        this.display = display;
        this.opcode = opcode;
        pending = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XPending");
        nextEvent = (delegate* unmanaged<IntPtr, byte*, int>)NativeLibrary.GetExport(x11, "XNextEvent");
        getEventData = (delegate* unmanaged<IntPtr, byte*, int>)NativeLibrary.GetExport(x11, "XGetEventData");
        freeEventData = (delegate* unmanaged<IntPtr, byte*, void>)NativeLibrary.GetExport(x11, "XFreeEventData");
        close = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
    }

    /// <summary>Listens on the current X display; null without X, without XInput 2, or on another platform.</summary>
    public static unsafe XRawButtons? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 }) return null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return null;
        if (!NativeLibrary.TryLoad("libXi.so.6", out var xi))
        {
            NativeLibrary.Free(x11);
            return null;
        }
        var display = IntPtr.Zero;
        try
        {
            var open = (delegate* unmanaged<IntPtr, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var queryExtension = (delegate* unmanaged<IntPtr, byte*, int*, int*, int*, int>)NativeLibrary.GetExport(x11, "XQueryExtension");
            var rootWindow = (delegate* unmanaged<IntPtr, nuint>)NativeLibrary.GetExport(x11, "XDefaultRootWindow");
            var flush = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XFlush");
            var queryVersion = (delegate* unmanaged<IntPtr, int*, int*, int>)NativeLibrary.GetExport(xi, "XIQueryVersion");
            var selectEvents = (delegate* unmanaged<IntPtr, nuint, XIEventMask*, int, int>)NativeLibrary.GetExport(xi, "XISelectEvents");
            display = open(IntPtr.Zero);
            if (display == IntPtr.Zero) throw new InvalidOperationException();
            int opcode, firstEvent, firstError;
            var name = "XInputExtension\0"u8;
            fixed (byte* n = name)
            {
                if (queryExtension(display, n, &opcode, &firstEvent, &firstError) == 0) throw new InvalidOperationException();
            }
            // From 2.1 on, raw events keep coming while the window holds the implicit grab of a press.
            int major = 2, minor = 2;
            if (queryVersion(display, &major, &minor) != 0) throw new InvalidOperationException();
            var bits = stackalloc byte[3];
            bits[0] = 0;
            bits[1] = 1 << (RawButtonPress - 8);
            bits[2] = 1 << (RawButtonRelease - 16);
            var mask = new XIEventMask { deviceid = AllMasterDevices, mask_len = 3, mask = bits };
            selectEvents(display, rootWindow(display), &mask, 1);
            flush(display);
            return new XRawButtons(x11, xi, display, opcode);
        }
        catch (Exception e) when (e is InvalidOperationException or EntryPointNotFoundException)
        {
            if (display != IntPtr.Zero) ((delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay"))(display);
            NativeLibrary.Free(xi);
            NativeLibrary.Free(x11);
            return null;
        }
    }

    /// <summary>Appends the first button's presses (true) and releases (false) that arrived since the last call, in order.</summary>
    public unsafe void Drain(List<bool> changes)
    {
        // An XEvent is 24 longs; a generic event's cookie carries the extension, the event type and the data.
        var ev = stackalloc byte[192];
        while (pending(display) > 0)
        {
            nextEvent(display, ev);
            if (*(int*)ev != GenericEvent || *(int*)(ev + 32) != opcode) continue;
            if (getEventData(display, ev) == 0) continue;
            var type = *(int*)(ev + 36);
            var data = *(byte**)(ev + 48);
            // XIRawEvent: the button number ("detail") follows the time, device id and source id.
            if (data != null && (type == RawButtonPress || type == RawButtonRelease) && *(int*)(data + 56) == 1) changes.Add(type == RawButtonPress);
            freeEventData(display, ev);
        }
    }

    public unsafe void Dispose()
    {
        close(display);
        NativeLibrary.Free(xi);
        NativeLibrary.Free(x11);
    }

    [StructLayout(LayoutKind.Sequential)]
    private unsafe struct XIEventMask
    {
        public int deviceid;
        public int mask_len;
        public byte* mask;
    }
}
