/*
 * Derives the light's phase from the runtime clock on each update, so lights with equal periods
 * blink in step, and writes the colour only when the phase flips.
 */
using Throng.Engine.Core;
using Throng.Engine.Rendering;

namespace Items;

/// <summary>Switches its renderer between two colours, half a period each: a warning light.</summary>
public class Blink : Component
{
    public float period = 0.6f;
    public Color onColor = new(1f, 0.15f, 0.1f, 1f);
    public Color offColor = new(0.3f, 0.04f, 0.03f, 1f);

    private Renderer? _renderer;
    private bool _on;

    protected override void OnCreate()
    {
        _renderer = GetComponent<Renderer>();
        // Matches the initial false of _on, since the update writes nothing until the phase
        // changes.
        if (_renderer is not null) _renderer.Color = offColor;
    }

    protected override void OnUpdate()
    {
        if (_renderer is null || !(period > 0f)) return;
        // With period 0.6, time 1.0 leaves 0.4, past the 0.3 half: off.
        bool on = Runtime.Time.Time % period < period * 0.5f;
        if (on == _on) return;
        _on = on;
        _renderer.Color = on ? onColor : offColor;
    }
}
