using System.Numerics;
using Settings;
using Throng.Engine.Core;
using Throng.Engine.Rendering;
using Utilities.Helpers;

namespace Characters.Handler;

/// <summary>
/// Steers the view of the player's crowd: a virtual camera that follows the crowd's first living
/// fighter at a fixed tilt and pulls back one step per formation ring.
/// </summary>
public class CameraHandler : Component
{
    public CameraSettings? camSettings;
    public VirtualCamera? vCam;
    public float distancePerRing = 1f;
    [RuntimeOnly] public CameraBody? componentBase;
    [RuntimeOnly] public float addedDistance;

    protected override void OnFirstFrame() => componentBase = vCam?.Body;

    /// <summary>The fighter the view was last told to follow (a view of the whole level may stand in for it a while).</summary>
    public SceneObject? Followed { get; private set; }

    /// <summary>The camera distance for the crowd's size now.</summary>
    public float WantedDistance => (camSettings?.InitialCameraDistance ?? 12f) + addedDistance;

    /// <summary>Follows <paramref name="t"/> at the distance for a crowd of <paramref name="characterCount"/>.</summary>
    public void SetCamPosition(SceneObject t, int characterCount)
    {
        Followed = t;
        if (vCam is not null) vCam.Follow = t;
        addedDistance = Formation.RingCount(characterCount) * distancePerRing;
        SetCameraSettings();
    }

    private void SetCameraSettings()
    {
        if (camSettings is null || vCam is null)
        {
            Runtime.Logger.Warning("Camera Settings/Virtual Camera are not attached in the inspector");
            return;
        }
        vCam.Placement.Rotation = EulerMath.FromEuler(new Vector3(camSettings.CameraAngleX, 0f, 0f));
        if (componentBase is FramingBody framing)
        {
            framing.cameraDistance = camSettings.InitialCameraDistance + addedDistance;
            framing.screenX = camSettings.ScreenX;
            framing.screenY = camSettings.ScreenY;
        }
    }
}
