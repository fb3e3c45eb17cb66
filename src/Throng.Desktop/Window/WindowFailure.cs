using Throng.Desktop.Platform;

namespace Throng.Desktop.Window;

/// <summary>Says to a player why the window could not be made: what OpenGL the system offers against what the game needs.</summary>
internal static class WindowFailure
{
    public static string Explain(string libraryMessage) => Explain(libraryMessage, OpenGlVersion.OfSystem());

    public static string Explain(string libraryMessage, OpenGlVersion? found)
    {
        var (major, minor) = OpenGlVersion.Needed;
        string needed = $"OpenGL {major}.{minor}";
        string headless = "the game still runs without a window with --headless";
        if (found is { IsEnough: false })
            return $"the game needs {needed}, and this system offers OpenGL {found}; {headless} (the window library said: {libraryMessage})";
        string offered = found is null ? "its OpenGL version could not be read" : $"it offers OpenGL {found}";
        return $"the window could not be made ({libraryMessage}); the game needs {needed}, {offered}; {headless}";
    }
}
