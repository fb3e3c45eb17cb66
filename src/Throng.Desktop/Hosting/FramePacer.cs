namespace Throng.Desktop.Hosting;

/// <summary>
/// How many fixed frames of simulation the window steps before each picture: as many as the real time
/// since the last picture holds, carrying the rest over, at most <see cref="MaxFramesPerDraw"/>.
/// </summary>
public sealed class FramePacer
{
    /// <summary>
    /// The most frames stepped for one picture. A longer stall (a slow machine, a dragged window)
    /// slows the game down instead of leaving it ever further behind.
    /// </summary>
    public const int MaxFramesPerDraw = 4;

    private readonly double _frameSeconds;
    private double _owed;

    /// <param name="frameSeconds">The simulation's frame time.</param>
    public FramePacer(double frameSeconds)
    {
        _frameSeconds = frameSeconds;
        // One frame is owed from the start, so the first picture shows a stepped frame.
        _owed = frameSeconds;
    }

    /// <summary>Adds the real time the last picture took.</summary>
    public void Add(double drawnSeconds)
    {
        if (!double.IsFinite(drawnSeconds) || drawnSeconds < 0) drawnSeconds = 0;
        // A picture that took about one frame (or two) counts as exactly that, so a 60 Hz display
        // steps once a picture instead of now none, now two, as its timing wobbles.
        double frames = drawnSeconds / _frameSeconds;
        double whole = Math.Round(frames);
        if (whole >= 1 && Math.Abs(frames - whole) < 0.05) drawnSeconds = whole * _frameSeconds;
        _owed = Math.Min(_owed + drawnSeconds, MaxFramesPerDraw * _frameSeconds);
    }

    /// <summary>Takes one frame of the time owed, when a whole frame is owed.</summary>
    public bool TakeFrame()
    {
        if (_owed < _frameSeconds * 0.999) return false;
        _owed = Math.Max(0, _owed - _frameSeconds);
        return true;
    }
}
