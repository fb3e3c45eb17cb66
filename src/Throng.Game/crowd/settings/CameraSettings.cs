using Settings.Core;

namespace Settings;

/// <summary>How the view frames the player's crowd (asset menu "Settings/CameraSettings").</summary>
public class CameraSettings : SettingsBase
{
    public float cameraAngleX = 36f;
    public float initialCameraDistance = 12f;
    public float screenX = 0.5f;
    public float screenY = 0.5f;

    /// <summary>Downward tilt, degrees about the world x axis.</summary>
    public float CameraAngleX => cameraAngleX;

    /// <summary>Camera distance for a crowd of no rings.</summary>
    public float InitialCameraDistance => initialCameraDistance;

    public float ScreenX => screenX;

    public float ScreenY => screenY;
}
