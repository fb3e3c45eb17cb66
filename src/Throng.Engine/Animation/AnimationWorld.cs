using System.Reflection;
using Throng.Engine.Core;

namespace Throng.Engine.Animation;

/// <summary>Steps every enabled <see cref="Animator"/> of a runtime once per frame, at the animation phase.</summary>
public sealed class AnimationWorld : IFrameSystem
{
    private Animator?[] _animators = new Animator?[64];
    private int _count;
    private int _holes;
    private const int FetchAhead = 8;
    private const int AnimatorBytes = 256;

    private AnimationWorld() { }

    /// <summary>The runtime's animation world, made and hooked into its animation phase on first use.</summary>
    public static AnimationWorld Of(Runtime runtime) => runtime.GetOrAddService(static r =>
    {
        var world = new AnimationWorld();
        r.AddSystem(FramePhase.Animation, world);
        return world;
    });

    /// <summary>The state behaviour types this runtime's content can name.</summary>
    internal StateBehaviourRegistry Behaviours { get; } = new();

    /// <summary>Lets this runtime's content name the state behaviours of <paramref name="assembly"/> (the game's).</summary>
    public void RegisterBehaviourAssembly(Assembly assembly) => Behaviours.Register(assembly);

    /// <summary>Enabled animators now.</summary>
    public int Count => _count - _holes;

    /// <summary>Fills <paramref name="into"/> (cleared first) with the enabled animators, without allocating.</summary>
    public void GetAnimators(List<Animator> into)
    {
        into.Clear();
        for (int i = 0; i < _count; i++)
            if (_animators[i] is { } a) into.Add(a);
    }

    internal void Add(Animator a)
    {
        if (a.WorldSlot >= 0) return;
        if (_count == _animators.Length) Array.Resize(ref _animators, _count * 2);
        a.WorldSlot = _count;
        _animators[_count++] = a;
    }

    internal void Remove(Animator a)
    {
        int slot = a.WorldSlot;
        if (slot < 0) return;
        a.WorldSlot = -1;
        _animators[slot] = null;
        _holes++;
    }

    void IFrameSystem.Step(Runtime runtime, FramePhase phase)
    {
        float dt = runtime.Time.DeltaTime;
        int n = _count;
        for (int i = 0; i < n; i++)
        {
            // Animators and what they read lie scattered over the heap: ask for each animator well
            // ahead, and once it has arrived, for what its step reads through it.
            if (i + 2 * FetchAhead < n) MemoryHint.Prefetch(_animators[i + 2 * FetchAhead], AnimatorBytes);
            if (i + FetchAhead < n) _animators[i + FetchAhead]?.PrefetchStep();
            var a = _animators[i];
            if (a is null) continue;
            try { a.Step(dt); }
            catch (Exception ex) { runtime.ReportFault(a, "animation update", ex); }
        }
        if (_holes > 0) Compact();
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var a = _animators[r];
            if (a is null) continue;
            a.WorldSlot = w;
            _animators[w++] = a;
        }
        for (int i = w; i < _count; i++) _animators[i] = null;
        _count = w;
        _holes = 0;
    }
}
