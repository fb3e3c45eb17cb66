using System.Numerics;

namespace Throng.Engine.Core;

/// <summary>
/// The screen of a runtime: its size in pixels (set by the window; the reference size headless), the
/// portrait reference size layouts and scripts are made for, and the conversion between the two.
/// Projection, the UI and the bot read it.
/// </summary>
public sealed class ScreenMetrics
{
    /// <summary>The portrait size layouts are made for; scripts give taps in these pixels.</summary>
    public static readonly Vector2 Reference = new(540, 960);

    private ScreenMetrics() { }

    /// <summary>The runtime's screen, made on first use.</summary>
    public static ScreenMetrics Of(Runtime runtime) => runtime.GetOrAddService(static _ => new ScreenMetrics());

    /// <summary>The size of the screen in pixels (the window's, or the reference size headless).</summary>
    public Vector2 Size { get; set; } = Reference;

    /// <summary>The size layouts are made for (<see cref="Reference"/>).</summary>
    public Vector2 ReferenceSize => Reference;

    /// <summary>Converts a point of the reference screen to a pixel of the current screen.</summary>
    public Vector2 ReferenceToPixel(Vector2 reference) => reference * (Size / Reference);
}
