/*
 * Finds out which OpenGL version an X display offers by making a throwaway context and asking the
 * driver. Read opens the display, creates a 1 x 1 window that is never mapped, makes a context
 * current on it and hands the driver's two strings to OpenGlVersion.Parse. Xlib's error handler is
 * shared by the whole process, so it is swapped for the time of the probe and put back before the
 * display is closed. A step that fails gives null, and the finally blocks release what was made up
 * to then.
 */
using System.Runtime.InteropServices;

namespace Throng.Desktop.Platform;

/// <summary>The OpenGL version of the X display: an old-style context on an unmapped window, as any program may make one.</summary>
internal static unsafe partial class GlxProbe
{
    private const string X11 = "libX11.so.6";
    private const string Gl = "libGL.so.1";
    /// <summary>
    /// The standard OpenGL names for the version and renderer strings, passed to glGetString.
    /// </summary>
    private const int GlVersion = 0x1F02, GlRenderer = 0x1F01;

    /// <summary>
    /// Gives null when there is no display, no fitting visual or no usable context, and also when
    /// Parse cannot read the version. A missing library throws instead, which
    /// OpenGlVersion.OfSystem turns into null.
    /// </summary>
    public static OpenGlVersion? Read()
    {
        IntPtr display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero) return null;
        // A failing request must not end the process through the default error handler.
        var previous = XSetErrorHandler(&IgnoreError);
        try
        {
            int screen = XDefaultScreen(display);
            // The list ends at the 0; the two entries before it are flags that take no value after
            // them.
            int* attributes = stackalloc int[] { 4 /* GLX_RGBA */, 5 /* GLX_DOUBLEBUFFER */, 0 };
            IntPtr visualInfo = glXChooseVisual(display, screen, attributes);
            if (visualInfo == IntPtr.Zero) return null;
            IntPtr root = XRootWindow(display, screen);
            IntPtr visual = *(IntPtr*)visualInfo;
            // Byte 20 holds the depth in the 64-bit layout of XVisualInfo: an 8-byte pointer, an
            // 8-byte visual id and a 4-byte screen number come before it.
            int depth = *(int*)((byte*)visualInfo + 20);
            IntPtr colormap = XCreateColormap(display, root, visual, 0);
            // Room for a 64-bit XSetWindowAttributes, 112 bytes, with the colormap at byte 96. It
            // is cleared because stack memory may hold leftovers and the border pixel is read from
            // it too.
            byte* set = stackalloc byte[112];
            new Span<byte>(set, 112).Clear();
            *(IntPtr*)(set + 96) = colormap;
            // The mask names the two fields the server takes from the buffer: bit 13 the colormap,
            // bit 3 the border pixel (0 here). Both are needed when the chosen visual differs from
            // the root window's, or the request fails with a mismatch.
            IntPtr window = XCreateWindow(display, root, 0, 0, 1, 1, 0, depth, 1 /* InputOutput */, visual, (1UL << 13) | (1UL << 3), set);
            IntPtr context = glXCreateContext(display, visualInfo, IntPtr.Zero, 1);
            try
            {
                if (context == IntPtr.Zero || glXMakeCurrent(display, window, context) == 0) return null;
                // glGetString answers only while a context is current. The strings belong to the
                // driver, so they are copied into managed ones before the context goes.
                var found = OpenGlVersion.Parse(Marshal.PtrToStringUTF8(glGetString(GlVersion)), Marshal.PtrToStringUTF8(glGetString(GlRenderer)));
                glXMakeCurrent(display, IntPtr.Zero, IntPtr.Zero);
                return found;
            }
            finally
            {
                if (context != IntPtr.Zero) glXDestroyContext(display, context);
                XDestroyWindow(display, window);
                XFreeColormap(display, colormap);
                XFree(visualInfo);
                // Xlib sends requests late and errors come back later still. Waiting for the
                // server here makes them arrive while IgnoreError is still installed.
                XSync(display, 0);
            }
        }
        finally
        {
            XSetErrorHandler(previous);
            XCloseDisplay(display);
        }
    }

    /// <summary>
    /// Called by Xlib from native code, hence the C calling convention; no managed exception may
    /// leave it.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static int IgnoreError(IntPtr display, IntPtr error) => 0;

    [LibraryImport(X11)] private static partial IntPtr XOpenDisplay(IntPtr name);
    [LibraryImport(X11)] private static partial int XCloseDisplay(IntPtr display);
    [LibraryImport(X11)] private static partial int XDefaultScreen(IntPtr display);
    [LibraryImport(X11)] private static partial IntPtr XRootWindow(IntPtr display, int screen);
    [LibraryImport(X11)] private static partial IntPtr XCreateColormap(IntPtr display, IntPtr window, IntPtr visual, int alloc);
    [LibraryImport(X11)] private static partial int XFreeColormap(IntPtr display, IntPtr colormap);
    [LibraryImport(X11)] private static partial IntPtr XCreateWindow(IntPtr display, IntPtr parent, int x, int y, uint width, uint height, uint border, int depth, uint windowClass, IntPtr visual, ulong valueMask, byte* attributes);
    [LibraryImport(X11)] private static partial int XDestroyWindow(IntPtr display, IntPtr window);
    [LibraryImport(X11)] private static partial int XFree(IntPtr data);
    [LibraryImport(X11)] private static partial int XSync(IntPtr display, int discard);
    [LibraryImport(X11)] private static partial delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> XSetErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> handler);
    [LibraryImport(Gl)] private static partial IntPtr glXChooseVisual(IntPtr display, int screen, int* attributes);
    [LibraryImport(Gl)] private static partial IntPtr glXCreateContext(IntPtr display, IntPtr visualInfo, IntPtr share, int direct);
    [LibraryImport(Gl)] private static partial int glXMakeCurrent(IntPtr display, IntPtr drawable, IntPtr context);
    [LibraryImport(Gl)] private static partial void glXDestroyContext(IntPtr display, IntPtr context);
    [LibraryImport(Gl)] private static partial IntPtr glGetString(int name);
}
