using System.Numerics;
using Throng.Engine.Rendering;
using Camera = Throng.Engine.Rendering.Camera;
using EngineColor = Throng.Engine.Core.Color;

namespace Throng.Desktop.Rendering;

/// <summary>
/// The light, sky and fog of a frame: the first enabled directional light is the sun; ambient
/// lights add up; the environment look shown (if any) sets the ambient light, tints the sun and
/// brings its sky, fog, ground tint and shadow strength. Without one the background is the
/// camera's colour and nothing is fogged.
/// </summary>
internal readonly record struct SceneLighting(
    Vector3 SunDirection,
    Vector3 SunColor,
    Vector3 Ambient,
    EngineColor Background,
    EnvironmentLook? Environment)
{
    public static readonly Vector3 DefaultSunDirection = Vector3.Normalize(new Vector3(0.35f, -1f, 0.6f));

    private static readonly Vector3 DefaultSunColor = new(0.85f);
    private static readonly Vector3 DefaultAmbient = new(0.4f);
    private const float DefaultShadowStrength = 0.3f;

    public bool HasSky => Environment is not null;

    public float ShadowStrength => Environment is { } e ? Math.Clamp(e.shadowStrength, 0f, 1f) : DefaultShadowStrength;

    /// <summary>The ground tint of the environment, or null to keep grounds in their own colour.</summary>
    public EngineColor? GroundTint => Environment?.groundTint;

    /// <summary>Fog start and end, world units from the camera; equal when there is no fog.</summary>
    public Vector2 Fog => Environment is { } e && e.fogEnd > e.fogStart ? new Vector2(e.fogStart, e.fogEnd) : new Vector2(0, 0);

    public static SceneLighting From(RenderWorld world, Camera camera)
    {
        var direction = DefaultSunDirection;
        var color = DefaultSunColor;
        var ambient = DefaultAmbient;
        bool anyDirectional = false, anyAmbient = false;
        var lights = world.Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (!l.IsActiveAndEnabled) continue;
            var c = Rgb(l.color) * l.intensity;
            if (l.kind == LightType.Ambient)
            {
                ambient = anyAmbient ? ambient + c : c;
                anyAmbient = true;
            }
            else if (!anyDirectional)
            {
                // One sun is enough for this game; the first enabled one wins.
                var d = l.Direction;
                if (d.LengthSquared() > 1e-8f) direction = Vector3.Normalize(d);
                color = c;
                anyDirectional = true;
            }
        }
        var look = world.Environment;
        if (look is { IsActiveAndEnabled: false }) look = null;
        if (look is not null)
        {
            ambient = Rgb(look.ambient);
            color *= Rgb(look.sunTint);
        }
        return new SceneLighting(direction, color, ambient, camera.backgroundColor, look);
    }

    public static Vector3 Rgb(EngineColor c) => new(c.R, c.G, c.B);
}
