using System.Numerics;

namespace Throng.Engine.UI;

/// <summary>Projects world points to the screen: the main camera, as the UI sees it.</summary>
public interface IScreenProjector
{
    /// <summary>The pixel (y down) where <paramref name="world"/> shows on a screen of <paramref name="screenSize"/>.</summary>
    Vector2 WorldToScreen(Vector3 world, Vector2 screenSize);

    /// <summary>False for points behind the camera, which are not drawn.</summary>
    bool IsInFront(Vector3 world) => true;

    /// <summary>The ray from the camera through a screen pixel, if the projector can give one.</summary>
    (Vector3 Origin, Vector3 Direction)? ScreenToRay(Vector2 screenPoint, Vector2 screenSize) => null;
}
