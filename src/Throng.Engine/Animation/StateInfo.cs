namespace Throng.Engine.Animation;

/// <summary>What an animator is playing: the state, its clip and how far into it.</summary>
public readonly record struct StateInfo(string Name, int Hash, string Clip, float NormalizedTime, float Length, float Speed, bool Loop)
{
    /// <summary>True when the state has that name.</summary>
    public bool IsName(string name) => Hash == Animator.StringToHash(name) && Name == name;
}
