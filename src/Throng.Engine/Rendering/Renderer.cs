using Throng.Engine.Core;

namespace Throng.Engine.Rendering;

/// <summary>Something drawn with a material of its own: a mesh or a line.</summary>
public abstract class Renderer : Component
{
    public Material material = new();

    public bool castShadows = true;

    /// <summary>This renderer's own material. Setting it copies the given one, so no two renderers share a material.</summary>
    public Material Material
    {
        get => material ??= new Material();
        set => material = value?.Clone() ?? new Material();
    }

    public Color Color
    {
        get => Material.color;
        set => Material.color = value;
    }

    protected internal override void OnEnable() => Register(RenderWorld.Of(Runtime), true);

    protected internal override void OnDisable() => Register(RenderWorld.Of(Runtime), false);

    private protected abstract void Register(RenderWorld world, bool add);
}
