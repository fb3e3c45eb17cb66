using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Throng.Desktop.Window;

/// <summary>
/// Presses from the window's own message stream on Windows: the window procedure is wrapped, each
/// button-down message is counted with its place, then handed on to the window library's procedure.
/// Every press arrives there, however soon its release follows.
/// </summary>
internal sealed unsafe partial class Win32Clicks : IClickSource
{
    private const int WindowProcedure = -4; // GWLP_WNDPROC
    private const uint LeftButtonDown = 0x0201, LeftButtonDoubleClick = 0x0203;

    // One window per process; the wrapping procedure is a static function, so nothing needs keeping alive.
    private static IntPtr _window;
    private static IntPtr _original;
    private static readonly List<Vector2> Pressed = new();

    private Win32Clicks() { }

    public string Description => "every press is read from the window's messages";

    /// <summary>Wraps the procedure of <paramref name="window"/>; null when it cannot be wrapped.</summary>
    public static Win32Clicks? TryOpen(IntPtr window)
    {
        if (window == IntPtr.Zero || _window != IntPtr.Zero) return null;
        delegate* unmanaged[Stdcall]<IntPtr, uint, IntPtr, IntPtr, IntPtr> wrapper = &Procedure;
        _window = window;
        _original = SetWindowLongPtrW(window, WindowProcedure, (IntPtr)wrapper);
        if (_original == IntPtr.Zero)
        {
            _window = IntPtr.Zero;
            return null;
        }
        return new Win32Clicks();
    }

    public void TakeTaps(bool windowPressed, Vector2 pointer, List<Vector2> taps)
    {
        lock (Pressed)
        {
            taps.AddRange(Pressed);
            // The window library saw one that the procedure did not: not expected, but never lose it.
            if (Pressed.Count == 0 && windowPressed) taps.Add(pointer);
            Pressed.Clear();
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvStdcall)])]
    private static IntPtr Procedure(IntPtr window, uint message, IntPtr wParam, IntPtr lParam)
    {
        if (message is LeftButtonDown or LeftButtonDoubleClick)
        {
            // The place in client pixels: two signed 16-bit halves.
            long bits = lParam.ToInt64();
            var at = new Vector2((short)(bits & 0xFFFF), (short)((bits >> 16) & 0xFFFF));
            lock (Pressed) Pressed.Add(at);
        }
        return CallWindowProcW(_original, window, message, wParam, lParam);
    }

    public void Dispose()
    {
        if (_window == IntPtr.Zero) return;
        SetWindowLongPtrW(_window, WindowProcedure, _original);
        _window = IntPtr.Zero;
    }

    [LibraryImport("user32.dll")] private static partial IntPtr SetWindowLongPtrW(IntPtr window, int index, IntPtr value);
    [LibraryImport("user32.dll")] private static partial IntPtr CallWindowProcW(IntPtr procedure, IntPtr window, uint message, IntPtr wParam, IntPtr lParam);
}
