using Throng.Engine.Core;

namespace Throng.Engine.Rendering;

/// <summary>
/// How a renderer's surface looks. Every renderer holds its own instance: changing one renderer's
/// colour never changes another's, and assigning a material copies it.
/// </summary>
[DesignerRecord]
public sealed class Material
{
    /// <summary>Surface colour; an alpha below 1 draws it see-through.</summary>
    public Color color = Color.White;

    /// <summary>Drawn in its own colour, without lighting (rings, markers, effects).</summary>
    public bool unlit;

    public bool IsTransparent => color.A < 0.999f;

    public Material Clone() => new() { color = color, unlit = unlit };
}
