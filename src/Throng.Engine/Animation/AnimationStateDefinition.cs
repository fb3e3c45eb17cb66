using Throng.Engine.Core;

namespace Throng.Engine.Animation;

/// <summary>One state of an animation controller: the clip it plays and the behaviours attached to it.</summary>
[DesignerRecord]
public sealed class AnimationStateDefinition
{
    public string name = "";

    /// <summary>The clip's name; the renderer poses models by it.</summary>
    public string clip = "";

    /// <summary>Clip length in seconds at speed 1.</summary>
    public float length = 1f;

    public float speed = 1f;

    public bool loop;

    /// <summary>Type names of <see cref="StateBehaviour"/> subclasses, made once per animator.</summary>
    public List<string> behaviours = new();

    public List<AnimationClipEvent> events = new();
}
