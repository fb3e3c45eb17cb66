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

    // A placement is a few cache lines: its links, its local values, its matrices and flags.
    private const int PlacementBytes = 256;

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

    /// <summary>Asks the processor for the placement of the agent in <paramref name="slot"/>, and with <paramref name="children"/> its children's too.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Prefetch(int slot, bool children)
    {
        if (!Sse.IsSupported || slot >= _count) return;
        int at = slot * FetchedPerAgent;
        int end = children ? at + FetchedPerAgent : at + 1;
        for (int k = at; k < end; k++)
        {
            var p = _fetched[k];
            if (p is null) break;
            PrefetchObject(p);
        }
    }

    // The object's address, read from the reference itself: if the collector moves the object
    // meanwhile, the hint merely goes to the wrong place. A prefetch never faults.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static unsafe void PrefetchObject(Placement p)
    {
        byte* at = (byte*)Unsafe.As<Placement, nint>(ref p);
        for (int offset = 0; offset <= PlacementBytes; offset += 64) Sse.Prefetch0(at + offset);
    }
}
