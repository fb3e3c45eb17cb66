using Throng.Engine.Core;
using Throng.Engine.Rendering;

namespace Obstacles;

/// <summary>
/// The look of a hazard's rhythm on one of its parts: its own colour while the hazard is harmless, a
/// fast flash between that and the warning colour while it is about to strike, and the warning
/// colour while it is dangerous.
/// </summary>
internal sealed class HazardTell
{
    public static readonly Color WarningColor = new(1f, 0.16f, 0.1f);

    private readonly Renderer? _renderer;
    private readonly Color _calm;
    private float _warnLeft;

    public HazardTell(Renderer? renderer)
    {
        _renderer = renderer;
        _calm = renderer?.Color ?? Color.White;
    }

    public bool IsWarning => _warnLeft > 0f;

    public void Warn(float seconds) => _warnLeft = seconds;

    /// <summary>Shows the state for this frame: warning first, else dangerous or calm.</summary>
    public void Step(float deltaTime, bool dangerous)
    {
        if (_renderer is null || _renderer.IsDestroyed) return;
        Color c;
        if (_warnLeft > 0f)
        {
            _warnLeft = MathF.Max(0f, _warnLeft - deltaTime);
            // Six flashes a second, ending on the warning colour as it strikes.
            c = MathF.Sin(_warnLeft * MathF.PI * 12f) > 0f ? _calm : WarningColor;
        }
        else c = dangerous ? WarningColor : _calm;
        if (_renderer.Color != c) _renderer.Color = c;
    }
}
