using System.Numerics;
using Throng.Engine.Core;

namespace Throng.Engine.Rendering;

/// <summary>A light of the scene: a directional light shining along the object's forward axis, or ambient light.</summary>
public sealed class Light : Component
{
    public LightType kind = LightType.Directional;

    public Color color = Color.White;

    public float intensity = 1f;

    /// <summary>The way the light travels (world space).</summary>
    public Vector3 Direction => Placement.Forward;

    protected internal override void OnEnable() => RenderWorld.Of(Runtime).Add(this);

    protected internal override void OnDisable() => RenderWorld.Of(Runtime).Remove(this);
}
