using System;
using System.Collections.Generic;
using System.Runtime.InteropServices;

namespace Voltwarden.Engine.Raylib;

/// <summary>
/// Mouse button presses and releases one by one, as the X server saw them. raylib only keeps each
/// button's state at the end of its event poll, so a click whose press and release both arrive
/// within one frame (a touchpad tap, a synthetic click) leaves no trace there. XInput2 raw events,
/// read on a connection of our own, keep every edge in order. Null where there is no X server or
/// no XInput 2.1 (Wayland without XWayland, Windows, macOS): the window then reads raylib's states.
/// </summary>
internal sealed class X11ButtonEvents : IDisposable
{
    private const int GenericEvent = 35, XIRawButtonPress = 15, XIRawButtonRelease = 16, XIAllMasterDevices = 1;
    // Xlib's XEvent is a union of 24 longs; the XGenericEventCookie and XIRawEvent offsets are
    // those of every LP64 ABI (x86-64 and AArch64 alike).
    private const int XEventSize = 24 * 8, CookieExtension = 32, CookieEvType = 36, CookieData = 48, RawDetail = 56;

    private IntPtr display;
    private readonly IntPtr eventBuffer;
    private readonly int opcode;
    private readonly byte[] buttonMap = new byte[32];
    private readonly int mappedButtons;

    private X11ButtonEvents(IntPtr display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
        eventBuffer = Marshal.AllocHGlobal(XEventSize);
        // Raw events carry the physical button; a left-handed mapping swaps what the user calls left.
        mappedButtons = XGetPointerMapping(display, buttonMap, buttonMap.Length);
    }

    public static X11ButtonEvents? TryOpen(EngineLog log)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        IntPtr dpy = IntPtr.Zero;
        try
        {
            dpy = XOpenDisplay(IntPtr.Zero);
            if (dpy == IntPtr.Zero) return null;
            if (XQueryExtension(dpy, "XInputExtension", out int op, out _, out _) == 0) { XCloseDisplay(dpy); return null; }
            int major = 2, minor = 1;
            if (XIQueryVersion(dpy, ref major, ref minor) != 0 || major < 2 || (major == 2 && minor < 1)) { XCloseDisplay(dpy); return null; }
            var bits = new byte[3];
            bits[XIRawButtonPress >> 3] |= 1 << (XIRawButtonPress & 7);
            bits[XIRawButtonRelease >> 3] |= 1 << (XIRawButtonRelease & 7);
            var handle = GCHandle.Alloc(bits, GCHandleType.Pinned);
            try
            {
                var mask = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = bits.Length, mask = handle.AddrOfPinnedObject() };
                if (XISelectEvents(dpy, XDefaultRootWindow(dpy), ref mask, 1) != 0) { XCloseDisplay(dpy); return null; }
            }
            finally { handle.Free(); }
            XFlush(dpy);
            return new X11ButtonEvents(dpy, op);
        }
        catch (Exception e) when (e is DllNotFoundException || e is EntryPointNotFoundException)
        {
            if (dpy != IntPtr.Zero) XCloseDisplay(dpy);
            log.Debug($"No X input events ({e.Message}); clicks are read from raylib's button states");
            return null;
        }
    }

    /// <summary>Appends the edges since the last call, oldest first: (engine button 0 left, 1 right, 2 middle; down).</summary>
    public void Drain(List<(int Button, bool Down)> edges)
    {
        if (display == IntPtr.Zero) return;
        while (XPending(display) > 0)
        {
            XNextEvent(display, eventBuffer);
            if (Marshal.ReadInt32(eventBuffer) != GenericEvent || Marshal.ReadInt32(eventBuffer, CookieExtension) != opcode) continue;
            if (XGetEventData(display, eventBuffer) == 0) continue;
            try
            {
                int type = Marshal.ReadInt32(eventBuffer, CookieEvType);
                if (type != XIRawButtonPress && type != XIRawButtonRelease) continue;
                IntPtr raw = Marshal.ReadIntPtr(eventBuffer, CookieData);
                int button = Logical(Marshal.ReadInt32(raw, RawDetail));
                // X numbers left, middle, right 1, 2, 3; 4 and up are wheel steps, read elsewhere.
                int engineButton = button switch { 1 => 0, 3 => 1, 2 => 2, _ => -1 };
                if (engineButton >= 0) edges.Add((engineButton, type == XIRawButtonPress));
            }
            finally { XFreeEventData(display, eventBuffer); }
        }
    }

    private int Logical(int physical) =>
        physical >= 1 && physical <= mappedButtons ? buttonMap[physical - 1] : physical;

    public void Dispose()
    {
        if (display == IntPtr.Zero) return;
        XCloseDisplay(display);
        display = IntPtr.Zero;
        Marshal.FreeHGlobal(eventBuffer);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int deviceid;
        public int mask_len;
        public IntPtr mask;
    }

    private const string X11 = "libX11.so.6", Xi = "libXi.so.6";

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern UIntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern int XQueryExtension(IntPtr display, [MarshalAs(UnmanagedType.LPStr)] string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(X11)] private static extern int XPending(IntPtr display);
    [DllImport(X11)] private static extern int XNextEvent(IntPtr display, IntPtr eventReturn);
    [DllImport(X11)] private static extern int XGetEventData(IntPtr display, IntPtr cookie);
    [DllImport(X11)] private static extern void XFreeEventData(IntPtr display, IntPtr cookie);
    [DllImport(X11)] private static extern int XFlush(IntPtr display);
    [DllImport(X11)] private static extern int XGetPointerMapping(IntPtr display, byte[] map, int count);
    [DllImport(Xi)] private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(Xi)] private static extern int XISelectEvents(IntPtr display, UIntPtr window, ref XIEventMask masks, int count);
}
