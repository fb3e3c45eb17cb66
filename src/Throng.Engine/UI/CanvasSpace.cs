namespace Throng.Engine.UI;

/// <summary>Where a canvas draws: over the screen, or at points of the world (texts over crowds).</summary>
public enum CanvasSpace
{
    /// <summary>Laid out on the reference screen of 540 x 960 and scaled to the window.</summary>
    Screen = 0,

    /// <summary>Each element stands at its own world position, facing the camera.</summary>
    World = 1,
}
