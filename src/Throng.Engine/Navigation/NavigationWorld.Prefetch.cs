using System.Runtime.CompilerServices;
using Throng.Engine.Core;

namespace Throng.Engine.Navigation;

public sealed partial class NavigationWorld
{
    // With thousands of agents, the agents and their objects' placements lie all over the heap, and
    // a pass that reads or writes them waits on main memory for each in turn. The passes ask for
    // those of an agent a few places ahead, so that the waits overlap instead of adding up.
    private const int FetchAhead = 12;

    // An agent is about 150 bytes, not aligned to cache lines: three lines cover what the passes read.
    private const int AgentBytes = 192;

    /// <summary>Asks the processor for the agent <paramref name="slot"/> and its placement, as the first pass reads them.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void PrefetchAgent(int slot)
    {
        if (slot >= _count) return;
        MemoryHint.Prefetch(_agents[slot], AgentBytes);
        MemoryHint.Prefetch(_placements[slot], Placement.HintBytes);
    }

    /// <summary>Asks the processor for the placement of agent <paramref name="slot"/>, as the write-back moves it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void PrefetchPlacement(int slot)
    {
        if (slot < _count) MemoryHint.Prefetch(_placements[slot], Placement.HintBytes);
    }
}
