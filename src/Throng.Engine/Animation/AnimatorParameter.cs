using Throng.Engine.Core;

namespace Throng.Engine.Animation;

/// <summary>A named trigger of an animation controller: set by code, consumed by the transition that uses it.</summary>
[DesignerRecord]
public sealed class AnimatorParameter
{
    public string name = "";
}
