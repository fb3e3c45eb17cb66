using System.Collections;

namespace Throng.Engine.Core;

/// <summary>Waits the given number of frames (yield it from a stepped routine).</summary>
public sealed class WaitFrames(int frames)
{
    public int Frames { get; } = frames;
}

/// <summary>Waits the given seconds of scaled time, or unscaled time when asked.</summary>
public sealed class WaitSeconds(float seconds, bool unscaled = false)
{
    public float Seconds { get; } = seconds;

    public bool Unscaled { get; } = unscaled;
}

/// <summary>Waits until the condition holds; checked once per frame.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>A running stepped routine; yield it from another routine to wait for its end.</summary>
public sealed class RoutineHandle
{
    internal RoutineHandle(Component owner, IEnumerator body)
    {
        Owner = owner;
        Stack.Push(body);
    }

    public Component Owner { get; }

    public bool IsDone { get; internal set; }

    internal readonly Stack<IEnumerator> Stack = new();
    internal long StartedFrame;
    internal int FramesLeft;
    internal double ResumeAt = double.NegativeInfinity;
    internal bool ResumeUnscaled;
    internal Func<bool>? Until;
    internal RoutineHandle? WaitingFor;
}
