using System.Runtime.InteropServices;
using Raylib_cs;
using Throng.Desktop.Rendering;
using Throng.Desktop.Window;
using Runtime = Throng.Engine.Core.Runtime;
using Throng.Engine.Core;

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
    private readonly string? _displayBefore;

    private RenderingWindow(GameWindow window, string? displayBefore)
    {
        _window = window;
        _displayBefore = displayBefore;
        _layers = [Scene];
    }

    public SceneRenderer Scene { get; } = new();

    public int Width => _window.Width;

    public int Height => _window.Height;

    public static RenderingWindow Open(VirtualScreen screen)
    {
        string? before = Environment.GetEnvironmentVariable("DISPLAY");
        SetDisplay(screen.Display);
        var window = GameWindow.TryOpen(new Logger(), out var problem);
        if (window is null) SetDisplay(before);
        Assert.True(window is not null, $"no window: {problem}");
        Raylib.SetTargetFPS(0);
        return new RenderingWindow(window, before);
    }

    // Later tests start programs that inherit this process's environment: it is put back on closing.
    private static void SetDisplay(string? display)
    {
        Assert.Equal(0, display is null ? unsetenv("DISPLAY") : setenv("DISPLAY", display, 1));
        Environment.SetEnvironmentVariable("DISPLAY", display);
    }

    /// <summary>Steps the runtime one frame and draws it.</summary>
    public void Frame(Runtime runtime, params string[] screenshots)
    {
        runtime.Step(1f / 60f);
        _window.Draw(runtime, _layers, screenshots);
    }

    /// <summary>Steps the runtime one frame and draws it with <paramref name="over"/> drawn after the scene.</summary>
    public void FrameWith(Runtime runtime, IWindowLayer over, params string[] screenshots)
    {
        runtime.Step(1f / 60f);
        _window.Draw(runtime, [Scene, over], screenshots);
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
        SetDisplay(_displayBefore);
    }

    [DllImport("libc", CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern int setenv(string name, string value, int overwrite);

    [DllImport("libc", CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern int unsetenv(string name);
}
