/*
 * Finds out which OpenGL version Windows offers by making a throwaway context and asking the
 * driver. Read goes through a fixed chain, in which each step needs the one before: window, device
 * context, pixel format, OpenGL context, current context, strings. OpenGlVersion.Parse turns the
 * strings into the result. A failed step gives null, and the finally block undoes the chain from
 * its end.
 */
using System.Runtime.InteropServices;

namespace Throng.Desktop.Platform;

/// <summary>The OpenGL version of a Windows system: an old-style context on a hidden window.</summary>
internal static unsafe partial class WglProbe
{
    private const string User = "user32.dll";
    private const string Gdi = "gdi32.dll";
    private const string Gl = "opengl32.dll";
    private const int GlVersion = 0x1F02, GlRenderer = 0x1F01;

    public static OpenGlVersion? Read()
    {
        // STATIC is a window class the system already has, so none need be registered. The style
        // lacks the visible flag, which keeps the window off the screen.
        IntPtr window = CreateWindowExW(0, "STATIC", "", 0x80000000 /* WS_POPUP */, 0, 0, 1, 1, IntPtr.Zero, IntPtr.Zero, IntPtr.Zero, IntPtr.Zero);
        if (window == IntPtr.Zero) return null;
        IntPtr dc = GetDC(window);
        IntPtr context = IntPtr.Zero;
        try
        {
            // PIXELFORMATDESCRIPTOR: size, version, draw to a window | OpenGL | double buffer, RGBA, 32 colour bits, 24 depth bits.
            byte* format = stackalloc byte[40];
            // Fields not set below must be zero, and stack memory may not be. Byte 9 is the colour
            // depth and byte 23 the depth buffer's bits.
            new Span<byte>(format, 40).Clear();
            *(ushort*)format = 40;
            *(ushort*)(format + 2) = 1;
            *(uint*)(format + 4) = 0x4 | 0x20 | 0x1;
            format[9] = 32;
            format[23] = 24;
            int chosen = ChoosePixelFormat(dc, format);
            // The pixel format must be set on the device context before wglCreateContext, which
            // fails without one.
            if (chosen == 0 || SetPixelFormat(dc, chosen, format) == 0) return null;
            context = wglCreateContext(dc);
            if (context == IntPtr.Zero || wglMakeCurrent(dc, context) == 0) return null;
            // The driver owns these strings and gives them only while the context is current, so
            // they are copied here, before it is released.
            var found = OpenGlVersion.Parse(Marshal.PtrToStringUTF8(glGetString(GlVersion)), Marshal.PtrToStringUTF8(glGetString(GlRenderer)));
            wglMakeCurrent(IntPtr.Zero, IntPtr.Zero);
            return found;
        }
        finally
        {
            // The context goes first, then the device context, then the window it was taken from.
            if (context != IntPtr.Zero) wglDeleteContext(context);
            ReleaseDC(window, dc);
            DestroyWindow(window);
        }
    }

    [LibraryImport(User, StringMarshalling = StringMarshalling.Utf16)]
    private static partial IntPtr CreateWindowExW(uint exStyle, string className, string title, uint style, int x, int y, int width, int height, IntPtr parent, IntPtr menu, IntPtr instance, IntPtr param);
    [LibraryImport(User)] private static partial int DestroyWindow(IntPtr window);
    [LibraryImport(User)] private static partial IntPtr GetDC(IntPtr window);
    [LibraryImport(User)] private static partial int ReleaseDC(IntPtr window, IntPtr dc);
    [LibraryImport(Gdi)] private static partial int ChoosePixelFormat(IntPtr dc, byte* descriptor);
    [LibraryImport(Gdi)] private static partial int SetPixelFormat(IntPtr dc, int format, byte* descriptor);
    [LibraryImport(Gl)] private static partial IntPtr wglCreateContext(IntPtr dc);
    [LibraryImport(Gl)] private static partial int wglMakeCurrent(IntPtr dc, IntPtr context);
    [LibraryImport(Gl)] private static partial int wglDeleteContext(IntPtr context);
    [LibraryImport(Gl)] private static partial IntPtr glGetString(int name);
}
