namespace Throng.Desktop.Scripts;

public enum ScriptVerb
{
    /// <summary>A tap at a pixel of the 540 x 960 reference screen.</summary>
    Tap,

    /// <summary>A tap where a world point shows on the screen.</summary>
    TapWorld,

    /// <summary>A key down from this frame on.</summary>
    Hold,

    /// <summary>A key down in this frame and up in the next.</summary>
    Press,

    Release,

    /// <summary>The window gains or loses the focus (losing it pauses a level).</summary>
    Focus,

    /// <summary>The screen's size in pixels from this frame on (headless; the window keeps its own).</summary>
    Screen,

    Screenshot,
    Report,
    Quit,
}
