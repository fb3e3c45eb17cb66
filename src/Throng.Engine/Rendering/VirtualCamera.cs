using Throng.Engine.Core;

namespace Throng.Engine.Rendering;

/// <summary>
/// A view the camera rig can put the main camera on. Its <see cref="Body"/> (a <see cref="CameraBody"/>
/// component on the same object) places it relative to the followed object; its own rotation is the
/// view's rotation. The enabled one with the highest priority is live.
/// </summary>
public sealed class VirtualCamera : Component
{
    /// <summary>The object the body keeps in view.</summary>
    public SceneObject? follow;

    public int priority = 10;

    /// <summary>Vertical field of view in degrees, given to the main camera while this one is live.</summary>
    public float fieldOfView = 60f;

    internal long EnabledOrder;

    public SceneObject? Follow
    {
        get => follow;
        set => follow = value;
    }

    /// <summary>The part that places this camera relative to its target, or null.</summary>
    public CameraBody? Body => GetComponent<CameraBody>();

    /// <summary>True while the rig shows this camera.</summary>
    public bool IsLive => CameraRig.Of(Runtime).LiveCamera == this;

    protected internal override void OnEnable() => CameraRig.Of(Runtime).Add(this);

    protected internal override void OnDisable() => CameraRig.Of(Runtime).Remove(this);
}
