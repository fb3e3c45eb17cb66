using System.Numerics;
using Raylib_cs;
using Throng.Engine.Input;
using Throng.Engine.Logging;
using Throng.Engine.Storage;
using Runtime = Throng.Engine.Core.Runtime;
using Logger = Throng.Engine.Core.Logger;

namespace Throng.Desktop.Window;

/// <summary>
/// The game's window through Raylib: a resizable portrait window, vsync and pictures at the display's rate, F11 or
/// Alt+Enter for fullscreen. It feeds clicks (touches arrive as clicks) and keys into the input and
/// draws the window layers in order.
/// </summary>
public sealed class GameWindow : IDisposable
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    private static readonly Color Background = new(28, 32, 44, 255);
    private readonly bool[] _down = new bool[KeyMap.Pairs.Length];
    private readonly HashSet<KeyboardKey> _pressedKeys = new();
    private readonly IClickSource _clicks = OpenClickSource();
    private readonly List<Vector2> _taps = new();
    private readonly Logger _logger;
    private readonly HashSet<IWindowLayer> _failedLayers = new();
    private bool _open;

    private GameWindow(Logger logger)
    {
        _logger = logger;
        _open = true;
        _logger.Info($"Window: {_clicks.Description}");
    }

    private static IClickSource OpenClickSource()
    {
        IntPtr handle;
        unsafe { handle = (IntPtr)Raylib.GetWindowHandle(); }
        if (OperatingSystem.IsWindows())
            return Win32Clicks.TryOpen(handle) as IClickSource ?? new PolledClicks("the window's messages could not be read");
        if (OperatingSystem.IsLinux())
            return X11Clicks.TryOpen(() => Raylib.IsWindowFocused() && Raylib.IsCursorOnScreen(), out var problem) as IClickSource ?? new PolledClicks(problem ?? "no X input");
        return new PolledClicks("this system's own events are not read yet");
    }

    /// <summary>Opens the window, or gives null and says why (no display, no GL, no native library).</summary>
    /// <param name="nativeMessages">Log the window library's own messages (<c>--log-level debug</c>).</param>
    /// <param name="beforeExit">Runs before the process ends for a window that cannot be made (the log's flush).</param>
    public static GameWindow? TryOpen(Logger logger, out string? problem, bool nativeMessages = false, Action? beforeExit = null)
    {
        problem = null;
        if (OperatingSystem.IsLinux()
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            problem = "there is no display (DISPLAY is not set); run with --headless, or under a virtual screen such as Xvfb";
            return null;
        }
        try
        {
            NativeLog.Route(logger, nativeMessages);
            // The window library crashes after failing to make its window (no OpenGL 3.3 context):
            // its error is the last moment to say why, so the process ends there, with the failure code.
            NativeLog.WatchWindowCreation(message =>
            {
                logger.Error($"No window: {WindowFailure.Explain(message)}");
                beforeExit?.Invoke();
                Environment.Exit(3);
            });
            // One sample a pixel: the scene smooths its own edges (EdgeSmoothing), far cheaper than
            // multisampling on a software renderer.
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
            Raylib.InitWindow(DefaultWidth, DefaultHeight, ProductInfo.Name);
            NativeLog.WatchWindowCreation(null);
            if (!Raylib.IsWindowReady())
            {
                problem = WindowFailure.Explain(NativeLog.Last.LastOrDefault() ?? "the window library gave no reason");
                return null;
            }
            // Pictures at the display's rate; the game itself steps at 1/60 s whatever the rate (GameHost).
            int rate = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            Raylib.SetTargetFPS(rate is >= 30 and <= 500 ? rate : 60);
            WindowIcon.Apply();
            // Escape belongs to the game; closing the window ends the run.
            Raylib.SetExitKey(KeyboardKey.Null);
            return new GameWindow(logger);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            problem = $"the window library could not be loaded ({ex.Message}); run with --headless";
            return null;
        }
        finally
        {
            NativeLog.WatchWindowCreation(null);
        }
    }

    public bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>Seconds of real time the last drawn frame took.</summary>
    public float FrameTime => Raylib.GetFrameTime();

    public int Width => Raylib.GetScreenWidth();

    public int Height => Raylib.GetScreenHeight();

    /// <summary>Hands this frame's clicks and key changes to the input, and the window size.</summary>
    public void FeedInput(InputState input, Throng.Engine.Core.ScreenMetrics screen)
    {
        screen.Size = new Vector2(Width, Height);
        var pointer = Raylib.GetMousePosition();
        input.SetPointer(pointer);
        _taps.Clear();
        _clicks.TakeTaps(Raylib.IsMouseButtonPressed(MouseButton.Left), pointer, _taps);
        foreach (var tap in _taps) input.QueueTap(tap);

        // A key pressed and released between two frames leaves no trace in the held state, but the
        // window library queues every press: such a key is handed in as down, then up, and counts as
        // pressed in the coming frame.
        _pressedKeys.Clear();
        for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed()) _pressedKeys.Add((KeyboardKey)key);
        var pairs = KeyMap.Pairs;
        for (int i = 0; i < pairs.Length; i++)
        {
            bool down = Raylib.IsKeyDown(pairs[i].Window);
            bool pressed = _pressedKeys.Contains(pairs[i].Window);
            if (pressed && _down[i]) input.QueueKey(pairs[i].Key, false);
            if (pressed && !down) input.QueueKey(pairs[i].Key, true);
            if (down == _down[i] && !pressed) continue;
            _down[i] = down;
            input.QueueKey(pairs[i].Key, down);
        }

        input.HasFocus = Raylib.IsWindowFocused();
        FollowPlacement();
    }

    /// <summary>
    /// After a frame: F11, or Alt with Enter, pressed in it toggles fullscreen. Read from the game's
    /// input, so a script's keys do what the keyboard's do.
    /// </summary>
    public void AfterFrame(InputState input)
    {
        bool alt = input.IsHeld(Key.LeftAlt) || input.IsHeld(Key.RightAlt);
        if (!input.WasPressed(Key.F11) && !(alt && input.WasPressed(Key.Enter))) return;
        // Through the settings, so the choice is kept; applied by ApplySettings.
        if (Settings is { } settings) settings.Fullscreen = !IsFullscreen;
        else Raylib.ToggleBorderlessWindowed();
    }

    private WindowPlacement? _windowed;

    /// <summary>Opens at the size and place the window had when it was last closed (see <see cref="WindowFit"/>).</summary>
    public void RestorePlacement()
    {
        if (Settings?.Window is not { } stored) return;
        var screens = new List<(int, int, int, int)>();
        for (int i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            screens.Add(((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        var (width, height, position) = WindowFit.Of(stored, screens);
        Raylib.SetWindowSize(width, height);
        if (position is var (x, y)) Raylib.SetWindowPosition(x, y);
    }

    // The windowed place is followed while the game runs: a window closed in fullscreen reopens there when fullscreen is left.
    private void FollowPlacement()
    {
        if (IsFullscreen || Raylib.IsWindowMinimized()) return;
        var at = Raylib.GetWindowPosition();
        _windowed = new WindowPlacement((int)at.X, (int)at.Y, Width, Height);
    }

    /// <summary>The player's settings the window follows (fullscreen, vsync); none: the window's defaults.</summary>
    public UserSettings? Settings { get; set; }

    public bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    private int _appliedVersion = -1;

    /// <summary>Brings fullscreen and vsync in line with <see cref="Settings"/> when they changed.</summary>
    public void ApplySettings()
    {
        if (Settings is not { } settings || settings.Version == _appliedVersion) return;
        _appliedVersion = settings.Version;
        if (settings.Fullscreen != IsFullscreen) Raylib.ToggleBorderlessWindowed();
        if (settings.Vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
    }

    /// <summary>Draws the frame: the layers in order (or a plain background and a frame counter when there are none), then the screenshots asked for.</summary>
    public void Draw(Runtime runtime, IReadOnlyList<IWindowLayer> layers, IReadOnlyList<string> screenshots)
    {
        int w = Width, h = Height;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Background);
        if (layers.Count == 0) DrawPlaceholder(runtime, w, h);
        for (int i = 0; i < layers.Count; i++)
        {
            try { layers[i].Draw(runtime, w, h); }
            catch (Exception ex)
            {
                // A faulty layer is reported once and the frame goes on, like a faulty component.
                if (_failedLayers.Add(layers[i]))
                    _logger.Error($"{layers[i].GetType().Name} failed to draw: {ex.GetType().Name}: {ex.Message}");
            }
        }
        for (int i = 0; i < screenshots.Count; i++) SaveScreenshot(screenshots[i]);
        Raylib.EndDrawing();
    }

    private static void DrawPlaceholder(Runtime runtime, int w, int h)
    {
        Raylib.DrawRectangleGradientV(0, h / 2, w, h - h / 2, Background, new Color(60, 90, 70, 255));
        Raylib.DrawText(ProductInfo.Name, 20, 20, 40, Color.RayWhite);
        Raylib.DrawText($"frame {runtime.Time.FrameCount}", 20, 70, 20, Color.LightGray);
    }

    private void SaveScreenshot(string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Throng.Engine.Storage.WriteTarget.EnsureFreeOrRegular(full);
            // Draw what is batched so far, then read the frame before it is shown.
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            bool saved = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (saved) _logger.Info($"Screenshot saved: {full}");
            else _logger.Warning($"Screenshot not saved: {full} could not be written");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _logger.Warning($"Screenshot not saved: {path}: {ex.Message}");
        }
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        if (Settings is { } settings && _windowed is { } placement) settings.Window = placement;
        _clicks.Dispose();
        Raylib.CloseWindow();
    }
}
