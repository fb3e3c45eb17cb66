using System.Numerics;
using Throng.Engine.Core;
using Throng.Engine.Rendering;
using Throng.Engine.UI;

namespace UI.Markers;

/// <summary>
/// Each frame, after the camera has moved and the badges are laid out: every marked group, button and
/// bomb that is off the screen gets its marker at the edge, where the line from the screen's middle
/// to it leaves the screen, slid along the edge clear of the markers placed before it.
/// </summary>
public sealed class EdgeMarkerBoard : IFrameSystem
{
    /// <summary>Space kept between a marker's arrow and the screen's edge, in reference pixels.</summary>
    public const float Margin = 4f;

    /// <summary>How high over a group its warning stands, in world units (over its badge).</summary>
    public const float WarningHeight = 2.2f;

    private readonly List<EdgeMarker> _markers = new();
    private readonly List<EdgeMarker> _shown = new();
    private readonly List<(string Target, Vector2 At)> _pointers = new();

    private EdgeMarkerBoard() { }

    /// <summary>The runtime's board, made and hooked into its draw phase (after the badges) on first use.</summary>
    public static EdgeMarkerBoard Of(Runtime runtime) => runtime.GetOrAddService(static r =>
    {
        var board = new EdgeMarkerBoard();
        r.AddSystem(FramePhase.Draw, board, order: 5);
        return board;
    });

    /// <summary>The markers shown this frame: what each points at and where it stands, in reference pixels.</summary>
    public IReadOnlyList<(string Target, Vector2 At)> Pointers => _pointers;

    internal void Add(EdgeMarker m)
    {
        if (!_markers.Contains(m)) _markers.Add(m);
    }

    internal void Remove(EdgeMarker m) => _markers.Remove(m);

    /// <summary>True when <paramref name="world"/> shows on the screen now (false with no camera).</summary>
    public static bool IsOnScreen(Runtime runtime, Vector3 world) =>
        ScreenEdge.TryLocate(Camera.MainOf(runtime), world, ScreenMetrics.Of(runtime).Size, out _, out bool on) && on;

    /// <summary>True when <paramref name="marker"/>'s thing is off the screen and so marked at its edge (its badge then stands aside).</summary>
    public static bool PointsAt(Runtime runtime, EdgeMarker marker) =>
        marker.IsActiveAndEnabled && marker.IsWanted &&
        ScreenEdge.TryLocate(Camera.MainOf(runtime), marker.Point, ScreenMetrics.Of(runtime).Size, out _, out bool on) && !on;

    void IFrameSystem.Step(Runtime runtime, FramePhase phase)
    {
        _pointers.Clear();
        _shown.Clear();
        var screen = ScreenMetrics.Of(runtime).Size;
        var camera = Camera.MainOf(runtime);
        float scale = UiLayout.ScaleFactor(screen);
        var toReference = ScreenMetrics.Reference / screen;
        for (int i = 0; i < _markers.Count; i++)
        {
            var m = _markers[i];
            if (!m.IsActiveAndEnabled || !m.IsWanted || !ScreenEdge.TryLocate(camera, m.Point, screen, out var at, out bool on))
            {
                m.Hide();
                continue;
            }
            if (on)
            {
                // A group in view that a walk would run into unaimed shows a "!" over its badge.
                if (m.IsWarned && ScreenEdge.TryLocate(camera, m.Point + new Vector3(0f, WarningHeight, 0f), screen, out var over, out _))
                    m.ShowWarning(OverCount(m, over - new Vector2(0f, 30f * scale), screen, scale), screen);
                else m.Hide();
                continue;
            }
            // The pill's middle keeps its half size, the arrow and the margin from the edge.
            float reach = (EdgeMarker.ArrowLength * 1.1f + Margin) * scale;
            var inset = new Vector2(m.Width, EdgeMarker.Height) * scale / 2f + new Vector2(reach);
            var spot = ScreenEdge.EdgePoint(screen, at, inset);
            spot = Clear(spot, new Vector2(m.Width, EdgeMarker.Height) * scale, screen, inset);
            m.Show(spot, at, screen);
            _shown.Add(m);
            _pointers.Add((m.TargetName, spot * toReference));
        }
    }

    // A badge seen from afar stands higher over its group than the warning's own height: the "!" then
    // goes just over the badge, so the count stays readable.
    private static Vector2 OverCount(EdgeMarker m, Vector2 spot, Vector2 screen, float scale)
    {
        if (m.Counter is not { IsShown: true } counter) return spot;
        var toScreen = screen / ScreenMetrics.Reference;
        var box = counter.Box;
        float above = box.Y * toScreen.Y - (EdgeMarker.Height / 2f + Margin) * scale;
        return new Vector2(box.CenterX * toScreen.X, MathF.Min(spot.Y, above));
    }

    // Slides a marker along the edge it stands on until it overlaps none placed before it.
    private Vector2 Clear(Vector2 spot, Vector2 size, Vector2 screen, Vector2 inset)
    {
        var min = inset;
        var max = screen - inset;
        bool onSide = MathF.Abs(spot.X - min.X) < 0.5f || MathF.Abs(spot.X - max.X) < 0.5f;
        for (int pass = 0; pass < 8; pass++)
        {
            bool moved = false;
            for (int j = 0; j < _shown.Count; j++)
            {
                var other = _shown[j];
                var o = other.ShownAt;
                var gap = (size + new Vector2(other.Width, EdgeMarker.Height) * (size.Y / EdgeMarker.Height)) / 2f + new Vector2(2f);
                var d = spot - o;
                if (MathF.Abs(d.X) >= gap.X || MathF.Abs(d.Y) >= gap.Y) continue;
                if (onSide) spot.Y = d.Y >= 0f && o.Y + gap.Y <= max.Y || o.Y - gap.Y < min.Y ? o.Y + gap.Y : o.Y - gap.Y;
                else spot.X = d.X >= 0f && o.X + gap.X <= max.X || o.X - gap.X < min.X ? o.X + gap.X : o.X - gap.X;
                spot = Vector2.Clamp(spot, min, max);
                moved = true;
            }
            if (!moved) break;
        }
        return spot;
    }
}
