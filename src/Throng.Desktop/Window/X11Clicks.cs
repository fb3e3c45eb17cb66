using System.Numerics;
using System.Runtime.InteropServices;

namespace Throng.Desktop.Window;

/// <summary>
/// Presses from the X server's raw input events (XInput 2), on a connection of its own. Raw events go
/// to every client that asks for them, so the window library keeps all of its own events; they carry
/// no window, so a press counts while the game's window has the focus and the pointer. A press the
/// window library has not shown by the next frame becomes a tap where the pointer is.
/// </summary>
internal sealed unsafe partial class X11Clicks : IClickSource
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";
    private const int GenericEvent = 35, RawButtonPress = 15, AllMasterDevices = 1, LeftButton = 1;

    private readonly IntPtr _display;
    private readonly int _opcode;
    private readonly Func<bool> _inWindow;
    private readonly PressMatcher _matcher = new();
    private bool _open = true;

    private X11Clicks(IntPtr display, int opcode, Func<bool> inWindow)
    {
        _display = display;
        _opcode = opcode;
        _inWindow = inWindow;
    }

    public string Description => "every press is read from the X server's raw input events";

    /// <summary>Opens a connection to the display and asks for raw button presses; null with the reason when it cannot.</summary>
    /// <param name="inWindow">True while the game's window has the focus and the pointer.</param>
    public static X11Clicks? TryOpen(Func<bool> inWindow, out string? problem)
    {
        problem = null;
        try
        {
            IntPtr display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                problem = "the X display could not be opened a second time";
                return null;
            }
            int major = 2, minor = 2;
            if (XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0 || XIQueryVersion(display, ref major, ref minor) != 0)
            {
                XCloseDisplay(display);
                problem = "the X server has no XInput 2";
                return null;
            }
            byte* mask = stackalloc byte[4];
            new Span<byte>(mask, 4).Clear();
            mask[RawButtonPress >> 3] |= (byte)(1 << (RawButtonPress & 7));
            var selection = new EventMask { DeviceId = AllMasterDevices, MaskLength = 4, Mask = mask };
            if (XISelectEvents(display, XDefaultRootWindow(display), &selection, 1) != 0)
            {
                XCloseDisplay(display);
                problem = "the X server refused raw button events";
                return null;
            }
            XFlush(display);
            return new X11Clicks(display, opcode, inWindow);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = $"the X input library could not be loaded ({ex.Message})";
            return null;
        }
    }

    public void TakeTaps(bool windowPressed, Vector2 pointer, List<Vector2> taps)
    {
        int presses = _open ? ReadPresses() : 0;
        if (windowPressed) taps.Add(pointer);
        for (int i = _matcher.Step(presses, windowPressed); i > 0; i--) taps.Add(pointer);
    }

    // The left-button presses that came since the last call, counted only while they are the window's.
    private int ReadPresses()
    {
        int presses = 0;
        byte* ev = stackalloc byte[192]; // XEvent
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, ev);
            // XGenericEventCookie: type at 0, extension at 32, evtype at 36, data at 48.
            if (*(int*)ev != GenericEvent || *(int*)(ev + 32) != _opcode) continue;
            if (XGetEventData(_display, ev) == 0) continue;
            byte* raw = *(byte**)(ev + 48);
            // XIRawEvent: detail (the button) at 56.
            if (*(int*)(ev + 36) == RawButtonPress && raw != null && *(int*)(raw + 56) == LeftButton) presses++;
            XFreeEventData(_display, ev);
        }
        return presses > 0 && _inWindow() ? presses : 0;
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        XCloseDisplay(_display);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [LibraryImport(X11)] private static partial IntPtr XOpenDisplay(IntPtr name);
    [LibraryImport(X11)] private static partial int XCloseDisplay(IntPtr display);
    [LibraryImport(X11)] private static partial IntPtr XDefaultRootWindow(IntPtr display);
    [LibraryImport(X11)] private static partial int XFlush(IntPtr display);
    [LibraryImport(X11)] private static partial int XPending(IntPtr display);
    [LibraryImport(X11)] private static partial int XNextEvent(IntPtr display, byte* ev);
    [LibraryImport(X11)] private static partial int XGetEventData(IntPtr display, byte* cookie);
    [LibraryImport(X11)] private static partial void XFreeEventData(IntPtr display, byte* cookie);
    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [LibraryImport(Xi)] private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [LibraryImport(Xi)] private static partial int XISelectEvents(IntPtr display, IntPtr window, EventMask* masks, int count);
}
