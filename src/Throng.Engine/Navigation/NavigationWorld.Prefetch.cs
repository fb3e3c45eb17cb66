using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;
using Throng.Engine.Core;

namespace Throng.Engine.Navigation;

public sealed partial class NavigationWorld
{
    // Moving an agent's object marks its placement and then, one after the other, each child's
    // placement changed. With thousands of agents those objects lie all over the heap and each step
    // of that walk waits on main memory in turn. The passes over the agents ask for the placements
    // of an agent a few places ahead, so that the waits overlap instead of adding up.
    private const int FetchAhead = 6;

    // The agent's own placement and its first children's: the walk that a move starts.
    private const int FetchedPerAgent = 4;

    // A placement is a few cache lines: its links, its local values, its matrices and flags; an
    // agent's settings and path state fit in fewer.
    private const int PlacementBytes = 256;
    private const int AgentBytes = 128;

    // Per agent slot, the placements gathered when the agent was added. A child added later is not
    // asked for early: only slower, never wrong, since these are hints to the processor and nothing
    // is read through them.
    private Placement?[] _fetched = new Placement?[64 * FetchedPerAgent];

    private void GatherFetched(int slot, NavAgent agent)
    {
        if (_fetched.Length < _agents.Length * FetchedPerAgent) Array.Resize(ref _fetched, _agents.Length * FetchedPerAgent);
        int at = slot * FetchedPerAgent;
        _fetched[at] = agent.Placement;
        var children = agent.SceneObject.ChildList;
        for (int k = 1; k < FetchedPerAgent; k++) _fetched[at + k] = k - 1 < children.Count ? children[k - 1].Placement : null;
    }

    private void MoveFetched(int from, int to) => Array.Copy(_fetched, from * FetchedPerAgent, _fetched, to * FetchedPerAgent, FetchedPerAgent);

    private void ForgetFetched(int slot) => Array.Clear(_fetched, slot * FetchedPerAgent, FetchedPerAgent);

    /// <summary>Asks the processor for what the first pass reads of the agent in <paramref name="slot"/>: the agent and its placement.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void PrefetchForSync(int slot)
    {
        if (!Sse.IsSupported || slot >= _count) return;
        PrefetchObject(_agents[slot], AgentBytes);
        if (_fetched[slot * FetchedPerAgent] is { } p) PrefetchObject(p, PlacementBytes);
    }

    /// <summary>Asks the processor for what moving the object of the agent in <paramref name="slot"/> writes: its placement and its children's.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void PrefetchForWrite(int slot)
    {
        if (!Sse.IsSupported || slot >= _count) return;
        int at = slot * FetchedPerAgent;
        for (int k = at; k < at + FetchedPerAgent; k++)
        {
            var p = _fetched[k];
            if (p is null) break;
            PrefetchObject(p, PlacementBytes);
        }
    }

    // The object's address, read from the reference itself: if the collector moves the object
    // meanwhile, the hint merely goes to the wrong place. A prefetch never faults.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static unsafe void PrefetchObject(object o, int bytes)
    {
        byte* at = (byte*)Unsafe.As<object, nint>(ref o);
        for (int offset = 0; offset <= bytes; offset += 64) Sse.Prefetch0(at + offset);
    }
}
