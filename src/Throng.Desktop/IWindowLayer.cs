using Throng.Engine.Core;

namespace Throng.Desktop;

/// <summary>One layer of what the window draws each frame (the 3D scene, the UI, the debug overlay), in order.</summary>
public interface IWindowLayer
{
    /// <summary>Draws the runtime's current frame into a window of <paramref name="width"/> x <paramref name="height"/> pixels.</summary>
    void Draw(Runtime runtime, int width, int height);

    /// <summary>
    /// After each frame stepped in the window, drawn or not (a drawn frame may follow several): where a
    /// layer reads the game's input, so that no key press falls between two pictures.
    /// </summary>
    void AfterFrame(Runtime runtime) { }
}
