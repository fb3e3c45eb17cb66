using Throng.Engine.Core;

namespace Throng.Engine.Physics;

/// <summary>Layer numbers and masks by name, from the layer names of the current runtime.</summary>
public static class LayerMask
{
    /// <summary>The layer with that name, or -1 (also when no runtime runs on this thread).</summary>
    public static int NameToLayer(string name) => Runtime.Current?.Layers.NameToLayer(name) ?? -1;

    /// <summary>The name of a layer, or "" when it has none.</summary>
    public static string LayerToName(int layer) => Runtime.Current?.Layers[layer] ?? "";

    /// <summary>A mask of the named layers; names that are no layer add nothing.</summary>
    public static int GetMask(params string[] names) => Runtime.Current?.Layers.GetMask(names) ?? 0;
}
