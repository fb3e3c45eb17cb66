using Throng.Engine.Core;

namespace Throng.Engine.Physics;

/// <summary>One named physics layer of <see cref="PhysicsSettings"/>.</summary>
[DesignerRecord]
public sealed class PhysicsLayer
{
    public int index;

    public string name = "";
}
