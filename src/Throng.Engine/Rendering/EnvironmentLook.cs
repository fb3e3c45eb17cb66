using Throng.Engine.Core;

namespace Throng.Engine.Rendering;

/// <summary>
/// The look of the surroundings, carried by one object of an environment scene: the sky, the fog,
/// the colour of the walkable ground and the light's mood. The window draws with the one enabled
/// last (<see cref="RenderWorld.Environment"/>); with none enabled it draws the main camera's
/// background colour and no fog, as before.
/// </summary>
public sealed class EnvironmentLook : Component
{
    /// <summary>Sky colour straight up.</summary>
    public Color skyTop = new(0.30f, 0.55f, 0.90f);

    /// <summary>Sky colour at the horizon; the sky below the horizon fades from it into <see cref="fogColor"/>.</summary>
    public Color skyBottom = new(0.75f, 0.87f, 0.97f);

    /// <summary>What distant things fade into; best close to <see cref="skyBottom"/> so far ground meets the sky.</summary>
    public Color fogColor = new(0.75f, 0.87f, 0.97f);

    /// <summary>Distance from the camera, world units, where the fog begins.</summary>
    public float fogStart = 40f;

    /// <summary>Distance from the camera, world units, past which everything is fog; at or below <see cref="fogStart"/> there is no fog.</summary>
    public float fogEnd = 120f;

    /// <summary>Colour of the renderers marked as walkable ground (<see cref="GroundSurface"/>).</summary>
    public Color groundTint = new(0.55f, 0.78f, 0.42f);

    /// <summary>Ambient light: replaces the scene's ambient lights while this look is shown.</summary>
    public Color ambient = new(0.45f, 0.48f, 0.55f);

    /// <summary>Multiplies the colour of the scene's directional light (a warm or a cold sun).</summary>
    public Color sunTint = Color.White;

    /// <summary>Darkness of the soft shadows under fighters and other casters, 0 (none) to 1 (black).</summary>
    public float shadowStrength = 0.35f;

    /// <summary>0 before <see cref="fogStart"/>, 1 at and past <see cref="fogEnd"/>, linear between.</summary>
    public float FogAt(float distance)
    {
        if (fogEnd <= fogStart) return 0f;
        return Math.Clamp((distance - fogStart) / (fogEnd - fogStart), 0f, 1f);
    }

    protected internal override void OnEnable() => RenderWorld.Of(Runtime).Add(this);

    protected internal override void OnDisable() => RenderWorld.Of(Runtime).Remove(this);
}
