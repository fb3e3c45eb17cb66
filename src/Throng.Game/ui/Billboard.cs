using Throng.Engine.Core;
using Throng.Engine.Rendering;

namespace UI;

/// <summary>Keeps a world-space object turned the way the camera looks.</summary>
public class Billboard : Component
{
    private SceneObject? _cam;

    protected override void OnFirstFrame() => _cam = Camera.MainOf(Runtime)?.SceneObject;

    protected override void OnLateUpdate()
    {
        if (_cam is null || _cam.IsDestroyed) return;
        Placement.LookAt(Placement.Position + _cam.Placement.Forward);
    }
}
