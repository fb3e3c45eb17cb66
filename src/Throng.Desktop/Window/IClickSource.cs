using System.Numerics;

namespace Throng.Desktop.Window;

/// <summary>
/// Every press of the left button in the window, however short. The window library keeps only the
/// button's state at each poll, so a press and its release that reach the window between two frames
/// (a touchpad's tap-to-click, a touch screen, a synthetic click) leave no trace there; a source reads
/// the system's own event stream beside it.
/// </summary>
internal interface IClickSource : IDisposable
{
    /// <summary>How presses are read, for the log.</summary>
    string Description { get; }

    /// <summary>Adds this frame's taps (window pixels) to <paramref name="taps"/>; call once a frame, after the window's poll.</summary>
    /// <param name="windowPressed">The window library saw a press start in this frame.</param>
    /// <param name="pointer">The pointer's position now.</param>
    void TakeTaps(bool windowPressed, Vector2 pointer, List<Vector2> taps);
}

/// <summary>Clicks as the window library sees them, once a frame: where no event stream can be read.</summary>
internal sealed class PolledClicks(string why) : IClickSource
{
    public string Description => $"clicks are read once a frame ({why}); a click shorter than a frame may be missed";

    public void TakeTaps(bool windowPressed, Vector2 pointer, List<Vector2> taps)
    {
        if (windowPressed) taps.Add(pointer);
    }

    public void Dispose() { }
}
