using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// The mouse buttons as the X server delivers them, in order, over a connection of its own (XInput2 raw
/// events on the root window). raylib keeps only the buttons' state at each poll, so a click whose press
/// and release both arrive between two polls leaves no trace there; here it is a press followed by a
/// release. <see cref="TakeClicks"/> says which buttons completed a click since the last call. Null on
/// a display without XInput2 (then quick clicks are lost as before). Main thread only.
/// </summary>
internal sealed unsafe class X11ButtonWatch : IDisposable
{
    const int GenericEvent = 35;
    const int XIAllDevices = 0;
    const int XIRawButtonPress = 15, XIRawButtonRelease = 16;

    readonly IntPtr _display;
    readonly int _opcode;
    readonly delegate* unmanaged[Cdecl]<IntPtr, int> _pending;
    readonly delegate* unmanaged[Cdecl]<IntPtr, byte*, int> _nextEvent;
    readonly delegate* unmanaged[Cdecl]<IntPtr, byte*, int> _getEventData;
    readonly delegate* unmanaged[Cdecl]<IntPtr, byte*, void> _freeEventData;
    readonly delegate* unmanaged[Cdecl]<IntPtr, int> _closeDisplay;
    readonly bool[] _down = new bool[3];
    readonly bool[] _clicked = new bool[3];
    bool _disposed;

    X11ButtonWatch(IntPtr display, int opcode, IntPtr x11)
    {
        _display = display;
        _opcode = opcode;
        _pending = (delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(x11, "XPending");
        _nextEvent = (delegate* unmanaged[Cdecl]<IntPtr, byte*, int>)NativeLibrary.GetExport(x11, "XNextEvent");
        _getEventData = (delegate* unmanaged[Cdecl]<IntPtr, byte*, int>)NativeLibrary.GetExport(x11, "XGetEventData");
        _freeEventData = (delegate* unmanaged[Cdecl]<IntPtr, byte*, void>)NativeLibrary.GetExport(x11, "XFreeEventData");
        _closeDisplay = (delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
    }

    public static X11ButtonWatch? TryOpen()
    {
        try
        {
            if (!NativeLibrary.TryLoad("libX11.so.6", out var x11) || !NativeLibrary.TryLoad("libXi.so.6", out var xi)) return null;
            var open = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var query = (delegate* unmanaged[Cdecl]<IntPtr, byte*, int*, int*, int*, int>)NativeLibrary.GetExport(x11, "XQueryExtension");
            var root = (delegate* unmanaged[Cdecl]<IntPtr, nuint>)NativeLibrary.GetExport(x11, "XDefaultRootWindow");
            var flush = (delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(x11, "XFlush");
            var close = (delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
            var version = (delegate* unmanaged[Cdecl]<IntPtr, int*, int*, int>)NativeLibrary.GetExport(xi, "XIQueryVersion");
            var select = (delegate* unmanaged[Cdecl]<IntPtr, nuint, XIEventMask*, int, int>)NativeLibrary.GetExport(xi, "XISelectEvents");
            var display = open(IntPtr.Zero);
            if (display == IntPtr.Zero) return null;
            int opcode, firstEvent, firstError, major = 2, minor = 0;
            var name = "XInputExtension\0"u8;
            fixed (byte* n = name)
            {
                if (query(display, n, &opcode, &firstEvent, &firstError) == 0 || version(display, &major, &minor) != 0)
                {
                    close(display);
                    return null;
                }
            }
            var bits = stackalloc byte[4];
            new Span<byte>(bits, 4).Clear();
            bits[XIRawButtonPress >> 3] |= (byte)(1 << (XIRawButtonPress & 7));
            bits[XIRawButtonRelease >> 3] |= (byte)(1 << (XIRawButtonRelease & 7));
            var mask = new XIEventMask { deviceid = XIAllDevices, mask_len = 4, mask = bits };
            select(display, root(display), &mask, 1);
            flush(display);
            return new X11ButtonWatch(display, opcode, x11);
        }
        catch (EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Reads what arrived; <paramref name="clicks"/>[b] is true for a button (0 left, 1 right,
    /// 2 middle) that went down and up again, whole, since the last call.</summary>
    public void TakeClicks(Span<bool> clicks)
    {
        Array.Clear(_clicked);
        if (!_disposed)
        {
            var e = stackalloc byte[192]; // XEvent is a union of 24 longs
            while (_pending(_display) > 0)
            {
                _nextEvent(_display, e);
                // XGenericEventCookie: type at 0, extension at 32, evtype at 36, data at 48.
                if (*(int*)e != GenericEvent || *(int*)(e + 32) != _opcode) continue;
                if (_getEventData(_display, e) == 0) continue;
                try
                {
                    var evtype = *(int*)(e + 36);
                    var data = *(byte**)(e + 48);
                    // XIRawEvent: detail (the X button number) at 56.
                    var button = *(int*)(data + 56) switch { 1 => 0, 3 => 1, 2 => 2, _ => -1 };
                    if (button < 0) continue;
                    if (evtype == XIRawButtonPress) _down[button] = true;
                    else if (evtype == XIRawButtonRelease && _down[button])
                    {
                        _down[button] = false;
                        _clicked[button] = true;
                    }
                }
                finally { _freeEventData(_display, e); }
            }
        }
        for (var b = 0; b < 3 && b < clicks.Length; b++) clicks[b] = _clicked[b];
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _closeDisplay(_display);
    }

    [StructLayout(LayoutKind.Sequential)]
    struct XIEventMask
    {
        public int deviceid;
        public int mask_len;
        public byte* mask;
    }
}
