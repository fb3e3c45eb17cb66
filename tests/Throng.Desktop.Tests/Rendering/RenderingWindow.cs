using System.Runtime.InteropServices;
using Raylib_cs;
using Throng.Desktop.Rendering;
using Throng.Desktop.Window;
using Throng.Engine.Logging;
using Runtime = Throng.Engine.Core.Runtime;

namespace Throng.Desktop.Tests.Rendering;

/// <summary>
/// The game's window opened in the test process on the virtual screen, drawing the scene renderer
/// alone. The window library reads DISPLAY from the native environment, so it is set there. Open,
/// draw and close it within one test: the drawing context belongs to the thread that opened it.
/// </summary>
internal sealed class RenderingWindow : IDisposable
{
    private readonly GameWindow _window;
    private readonly IWindowLayer[] _layers;

    private RenderingWindow(GameWindow window)
    {
        _window = window;
        _layers = [Scene];
    }

    public SceneRenderer Scene { get; } = new();

    public int Width => _window.Width;

    public int Height => _window.Height;

    public static RenderingWindow Open(VirtualScreen screen)
    {
        if (Environment.GetEnvironmentVariable("DISPLAY") != screen.Display)
        {
            Assert.Equal(0, setenv("DISPLAY", screen.Display, 1));
            Environment.SetEnvironmentVariable("DISPLAY", screen.Display);
        }
        var window = GameWindow.TryOpen(new Logger(), out var problem);
        Assert.True(window is not null, $"no window: {problem}");
        Raylib.SetTargetFPS(0);
        return new RenderingWindow(window);
    }

    /// <summary>Steps the runtime one frame and draws it.</summary>
    public void Frame(Runtime runtime, params string[] screenshots)
    {
        runtime.Step(1f / 60f);
        _window.Draw(runtime, _layers, screenshots);
    }

    /// <summary>Resizes the window and waits until its drawing area has the new size (the window system answers a frame or more later).</summary>
    public void Resize(Runtime runtime, int width, int height)
    {
        Raylib.SetWindowSize(width, height);
        for (int i = 0; i < 120 && (Raylib.GetRenderWidth() != width || Raylib.GetRenderHeight() != height); i++) Frame(runtime);
    }

    public void Dispose()
    {
        Scene.Dispose();
        _window.Dispose();
    }

    [DllImport("libc", CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern int setenv(string name, string value, int overwrite);
}
