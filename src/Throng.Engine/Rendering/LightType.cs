namespace Throng.Engine.Rendering;

public enum LightType
{
    /// <summary>Parallel light along the light object's forward axis.</summary>
    Directional,

    /// <summary>Light from every side, added to every surface.</summary>
    Ambient,
}
