using System.Globalization;
using Raylib_cs;
using Throng.Engine.Input;
using Runtime = Throng.Engine.Core.Runtime;

namespace Throng.Desktop.Rendering;

/// <summary>
/// The frame overlay, shown and hidden with F3: frame time and rate, and what the scene renderer
/// drew (draw calls, triangles, fighters in view of all fighters, processor time of the scene). Drawn
/// as the last window layer, over the UI; the figures are refreshed four times a second so they
/// can be read.
/// </summary>
public sealed class FrameOverlay : IWindowLayer
{
    private const double RefreshSeconds = 0.25;

    private readonly SceneRenderer _scene;
    private readonly string[] _lines = new string[5];
    private double _sinceRefresh = double.MaxValue;
    private double _frameSum;
    private int _frames;

    public FrameOverlay(SceneRenderer scene)
    {
        _scene = scene;
        Array.Fill(_lines, "");
    }

    public bool Visible { get; set; }

    // Read from the game's input, so a script's "press F3" reaches it as a real F3 does.
    public const Key ToggleKey = Key.F3;

    public void Draw(Runtime runtime, int width, int height)
    {
        if (InputState.Of(runtime).WasPressed(ToggleKey)) Visible = !Visible;
        double frame = Raylib.GetFrameTime();
        _frameSum += frame;
        _frames++;
        _sinceRefresh += frame;
        if (!Visible) return;
        if (_sinceRefresh >= RefreshSeconds)
        {
            Refresh(_scene.LastFrame, _frames > 0 ? _frameSum / _frames : 0);
            _sinceRefresh = 0;
            _frameSum = 0;
            _frames = 0;
        }

        int font = Math.Max(12, (int)MathF.Round(18f * MathF.Min(width / 540f, height / 960f)));
        int pad = font / 2, lineHeight = font + font / 4;
        int boxWidth = 0;
        foreach (var line in _lines) boxWidth = Math.Max(boxWidth, Raylib.MeasureText(line, font));
        Raylib.DrawRectangle(pad, pad, boxWidth + pad * 2, lineHeight * _lines.Length + pad, new Color(10, 12, 18, 170));
        for (int i = 0; i < _lines.Length; i++)
            Raylib.DrawText(_lines[i], pad * 2, pad + pad / 2 + i * lineHeight, font, i == 0 ? new Color(255, 230, 120, 255) : Color.RayWhite);
    }

    private void Refresh(FrameStats s, double frameSeconds)
    {
        var c = CultureInfo.InvariantCulture;
        double ms = frameSeconds * 1000.0;
        _lines[0] = string.Format(c, "frame {0:F1} ms  ({1:F0} fps)", ms, ms > 0 ? 1000.0 / ms : 0);
        _lines[1] = string.Format(c, "draw calls {0}", s.DrawCalls);
        _lines[2] = string.Format(c, "triangles {0:N0}", s.Triangles);
        _lines[3] = string.Format(c, "fighters {0} of {1}", s.FiguresDrawn, s.FiguresTotal);
        _lines[4] = string.Format(c, "scene {0:F2} ms ({1:F2} planning)", s.SceneMilliseconds, s.PlanMilliseconds);
    }
}
