using System.Numerics;
using Throng.Engine.Core;
using Throng.Engine.Rendering;

namespace Characters.Battle;

/// <summary>
/// The clear edge of a detection ring: a line round it in a strong shade of its side, wide enough to
/// read from any distance, fading with the ring. While a walk of the player's crowd would run into
/// the ring unaimed, the edge pulses wide in yellow and white.
/// </summary>
public class RingEdge : Component
{
    public Color color = new(0.78f, 0.16f, 0.1f, 0.95f);

    public Color warningColor = new(1f, 0.85f, 0.1f, 1f);

    /// <summary>The edge's width as a share of its distance from the camera (so many pixels wide), and its least width.</summary>
    public float widthPerDistance = 0.0045f, minWidth = 0.1f;

    private const int Points = 64;
    private LineRenderer? _line;
    private Renderer? _ring;
    private float _ringAlpha = 1f;
    private float _warnLeft, _warnTime;

    /// <summary>True while the edge shows a warning.</summary>
    public bool IsWarning => _warnLeft > 0f;

    protected override void OnCreate()
    {
        var ring = SceneObject.ChildCount > 0 ? SceneObject.GetChild(0) : null;
        _ring = ring?.GetComponent<Renderer>();
        if (_ring is not null) _ringAlpha = MathF.Max(0.01f, _ring.Color.A);
        var edge = new SceneObject("RingEdge", Runtime);
        edge.SetParent(SceneObject, keepWorldPlacement: false);
        _line = edge.AddComponent<LineRenderer>();
        _line.useWorldSpace = false;
        _line.loop = true;
        _line.castShadows = false;
        _line.Material = new Material { color = color, unlit = true };
        for (int i = 0; i < Points; i++)
        {
            float a = i * MathF.Tau / Points;
            _line.points.Add(new Vector3(MathF.Cos(a), 0.09f, MathF.Sin(a)));
        }
    }

    /// <summary>Keeps the warning on for a little longer (called each frame the danger lasts).</summary>
    public void Warn(float seconds = 0.25f) => _warnLeft = MathF.Max(_warnLeft, seconds);

    protected override void OnLateUpdate()
    {
        if (_line is null) return;
        float fade = _ring is { IsDestroyed: false } r ? Math.Clamp(r.Color.A / _ringAlpha, 0f, 1f) : 1f;
        float distance = Camera.MainOf(Runtime) is { } cam ? Vector3.Distance(cam.Placement.Position, Placement.Position) : 20f;
        float width = MathF.Max(minWidth, distance * widthPerDistance);
        var c = color;
        if (_warnLeft > 0f)
        {
            _warnLeft = MathF.Max(0f, _warnLeft - Time.DeltaTime);
            _warnTime += Time.DeltaTime;
            bool bright = MathF.Sin(_warnTime * MathF.Tau * 4f) > 0f;
            c = bright ? warningColor : Color.White;
            width *= 2.6f;
        }
        else _warnTime = 0f;
        _line.width = width;
        _line.Material.color = c.WithAlpha(c.A * fade);
    }
}
