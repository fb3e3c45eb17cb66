using Throng.Engine.Core;

namespace Throng.Desktop;

/// <summary>One layer of what the window draws each frame (the 3D scene, the UI, the debug overlay), in order.</summary>
public interface IWindowLayer
{
    /// <summary>Draws the runtime's current frame into a window of <paramref name="width"/> x <paramref name="height"/> pixels.</summary>
    void Draw(Runtime runtime, int width, int height);
}
