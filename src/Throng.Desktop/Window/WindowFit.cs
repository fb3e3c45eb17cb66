using Throng.Engine.Storage;

namespace Throng.Desktop.Window;

/// <summary>
/// Brings a remembered window placement onto the screens there are now: a size no smaller than
/// usable and no larger than the largest screen, and the old position only when the window's top
/// would show on one of them (a screen unplugged since, or a damaged settings file, gives the
/// system's own placement instead).
/// </summary>
public static class WindowFit
{
    public const int MinimumSize = 200;

    /// <summary>How far into a screen the top of the window must reach to be found and dragged.</summary>
    private const int Grip = 32;

    /// <summary>The size to open at, and the position to move to (null: leave it to the system).</summary>
    public static (int Width, int Height, (int X, int Y)? Position) Of(WindowPlacement stored, IReadOnlyList<(int X, int Y, int Width, int Height)> screens)
    {
        int maxWidth = screens.Count == 0 ? 16384 : Math.Max(MinimumSize, screens.Max(s => s.Width));
        int maxHeight = screens.Count == 0 ? 16384 : Math.Max(MinimumSize, screens.Max(s => s.Height));
        int width = Math.Clamp(stored.Width, MinimumSize, maxWidth);
        int height = Math.Clamp(stored.Height, MinimumSize, maxHeight);

        // The middle of the title bar, where a window is taken hold of.
        long gripX = (long)stored.X + width / 2, gripY = (long)stored.Y + Grip / 2;
        bool shows = screens.Any(s => gripX >= s.X + Grip && gripX <= (long)s.X + s.Width - Grip && gripY >= s.Y && gripY <= (long)s.Y + s.Height - Grip);
        return (width, height, shows ? (stored.X, stored.Y) : null);
    }
}
