using Throng.Engine.Core;

namespace Throng.Engine.Animation;

/// <summary>A method, named by text, called on the components of the animator's object when the clip passes a point.</summary>
[DesignerRecord]
public sealed class AnimationClipEvent
{
    /// <summary>Where in the clip, as a fraction of its length (0 start, 1 end).</summary>
    public float time;

    /// <summary>A method without arguments on a component of the animator's object.</summary>
    public string method = "";
}
