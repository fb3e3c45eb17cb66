using System.Globalization;
using Raylib_cs;
using Throng.Engine.Input;
using Runtime = Throng.Engine.Core.Runtime;

namespace Throng.Desktop.Rendering;

/// <summary>
/// The frame overlay, shown and hidden with F3: frame time and rate, where the frame's processor
/// time went (the simulation step, planning the scene, posing the figures, sending it all to the
/// graphics card), and what
/// the scene renderer drew (draw calls, triangles, fighters in view of all fighters). Drawn as the
/// last window layer, over the UI; the figures are averaged over a quarter of a second and
/// refreshed that often, so they can be read.
/// </summary>
public sealed class FrameOverlay : IWindowLayer
{
    private const double RefreshSeconds = 0.25;

    private readonly SceneRenderer _scene;
    private readonly Func<double>? _stepMilliseconds;
    private readonly Func<int>? _stepCount;
    private readonly string[] _lines = new string[8];
    private double _sinceRefresh = double.MaxValue;
    private double _frameSum, _stepSum, _planSum, _poseSum, _sendSum;
    private int _frames, _steps;

    /// <param name="stepMilliseconds">The time of the simulation steps of the last drawn frame, or null where nothing steps a simulation.</param>
    /// <param name="stepCount">How many steps those were; null counts one a frame.</param>
    public FrameOverlay(SceneRenderer scene, Func<double>? stepMilliseconds = null, Func<int>? stepCount = null)
    {
        _scene = scene;
        _stepMilliseconds = stepMilliseconds;
        _stepCount = stepCount;
        Array.Fill(_lines, "");
    }

    public bool Visible { get; set; }

    // Read from the game's input, so a script's "press F3" reaches it as a real F3 does.
    public const Key ToggleKey = Key.F3;

    public void AfterFrame(Runtime runtime)
    {
        if (InputState.Of(runtime).WasPressed(ToggleKey)) Visible = !Visible;
    }

    public void Draw(Runtime runtime, int width, int height)
    {
        double frame = Raylib.GetFrameTime();
        var last = _scene.LastFrame;
        _frameSum += frame;
        _stepSum += _stepMilliseconds?.Invoke() ?? 0;
        _steps += _stepCount?.Invoke() ?? 1;
        _planSum += last.PlanMilliseconds;
        _poseSum += last.PoseMilliseconds;
        _sendSum += Math.Max(0, last.SceneMilliseconds - last.PlanMilliseconds - last.PoseMilliseconds);
        _frames++;
        _sinceRefresh += frame;
        if (!Visible) return;
        if (_sinceRefresh >= RefreshSeconds)
        {
            Refresh(last, _frames);
            _sinceRefresh = 0;
            _frameSum = _stepSum = _planSum = _poseSum = _sendSum = 0;
            _frames = _steps = 0;
        }

        int font = Math.Max(12, (int)MathF.Round(18f * MathF.Min(width / 540f, height / 960f)));
        int pad = font / 2, lineHeight = font + font / 4;
        int boxWidth = 0;
        foreach (var line in _lines) boxWidth = Math.Max(boxWidth, Raylib.MeasureText(line, font));
        Raylib.DrawRectangle(pad, pad, boxWidth + pad * 2, lineHeight * _lines.Length + pad, new Color(10, 12, 18, 170));
        for (int i = 0; i < _lines.Length; i++)
            Raylib.DrawText(_lines[i], pad * 2, pad + pad / 2 + i * lineHeight, font, i == 0 ? new Color(255, 230, 120, 255) : Color.RayWhite);
    }

    private void Refresh(FrameStats s, int frames)
    {
        var c = CultureInfo.InvariantCulture;
        double n = Math.Max(frames, 1);
        double ms = _frameSum * 1000.0 / n;
        _lines[0] = string.Format(c, "frame {0:F1} ms  ({1:F0} fps)", ms, ms > 0 ? 1000.0 / ms : 0);
        // A drawn frame slower than 1/60 s holds several steps: their sum is the frame's share, the
        // time per step the one to compare with a benchmark's frame.
        _lines[1] = _stepMilliseconds is null ? "simulation -"
            : string.Format(c, "simulation {0:F2} ms  ({1:F1} steps of {2:F2})", _stepSum / n, _steps / n, _stepSum / Math.Max(_steps, 1));
        _lines[2] = string.Format(c, "planning {0:F2} ms", _planSum / n);
        _lines[3] = string.Format(c, "posing {0:F2} ms", _poseSum / n);
        _lines[4] = string.Format(c, "drawing {0:F2} ms", _sendSum / n);
        _lines[5] = string.Format(c, "draw calls {0}", s.DrawCalls);
        _lines[6] = string.Format(c, "triangles {0:N0}", s.Triangles);
        _lines[7] = string.Format(c, "fighters {0} of {1}", s.FiguresDrawn, s.FiguresTotal);
    }
}
