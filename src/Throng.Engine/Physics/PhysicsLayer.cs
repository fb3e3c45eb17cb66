using Throng.Engine.Core;

namespace Throng.Engine.Physics;

/// <summary>One named physics layer of <see cref="PhysicsSettings"/>.</summary>
[DesignerRecord]
public sealed class PhysicsLayer
{
    [DesignerRange(0, LayerTable.Count - 1)] public int index;

    public string name = "";
}
