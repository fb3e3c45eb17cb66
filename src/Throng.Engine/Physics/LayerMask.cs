using Throng.Engine.Core;

namespace Throng.Engine.Physics;

/// <summary>
/// Layer numbers and masks by name, from the layer names of one runtime: a component asks its own
/// (<c>LayerMask.Of(Runtime).GetMask("Ground")</c>), so two runtimes in one process never mix their layers.
/// </summary>
public static class LayerMask
{
    /// <summary>The layer names of <paramref name="runtime"/>: <see cref="LayerTable.NameToLayer"/>, <see cref="LayerTable.LayerToName"/>, <see cref="LayerTable.GetMask"/>.</summary>
    public static LayerTable Of(Runtime runtime) => (runtime ?? throw new ArgumentNullException(nameof(runtime))).Layers;
}
