namespace Throng.Desktop.Window;

/// <summary>
/// Pairs the presses the system reports with those the window library reports, so each press counts
/// once. The two streams are read at different moments of a frame: a press may reach the system's
/// stream one frame before the window library shows it, or (rarely) the other way round. A system
/// press the window library has not shown by the next frame was too short for it, and becomes a tap.
/// </summary>
internal sealed class PressMatcher
{
    private int _waiting;
    private bool _windowAhead;

    /// <summary>Takes one frame's counts; gives how many presses to add to the window library's own.</summary>
    public int Step(int systemPresses, bool windowPressed)
    {
        int fresh = systemPresses;
        bool ahead = _windowAhead;
        _windowAhead = false;
        if (ahead && fresh > 0) fresh--;
        if (windowPressed)
        {
            if (_waiting > 0) _waiting--;
            else if (fresh > 0) fresh--;
            else _windowAhead = true;
        }
        int unseen = _waiting;
        _waiting = fresh;
        return unseen;
    }
}
