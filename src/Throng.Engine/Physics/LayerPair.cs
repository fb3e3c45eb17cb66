using Throng.Engine.Core;

namespace Throng.Engine.Physics;

/// <summary>Two physics layers, by name, that do not meet.</summary>
[DesignerRecord]
public sealed class LayerPair
{
    public string first = "";

    public string second = "";
}
