using System.Diagnostics;

namespace Throng.Engine.Physics;

internal sealed partial class PairGrid
{
    /// <summary>Searches of more slots than this are not checked: the plain search grows with the square.</summary>
    private const int MaxCheckedSlots = 256;

    private uint[]? _checkCollides;

    /// <summary>
    /// Debug builds: the candidates of a search of a few slots must be exactly the pairs a plain
    /// search of every pair finds, each once. A difference is thrown, so the step that found it is
    /// logged with the world's other faults.
    /// </summary>
    [Conditional("DEBUG")]
    private void CheckAgainstEveryPair(int slotCount)
    {
        if (slotCount > MaxCheckedSlots || _checkCollides is not { } collides) return;
        var found = new HashSet<(int, int)>();
        for (int c = 0; c < CandidateCount; c++)
        {
            var (i, j) = (Candidates[c].First, Candidates[c].Second);
            if (!found.Add(i < j ? (i, j) : (j, i))) throw new InvalidOperationException($"Pair search: slots {i} and {j} found twice");
        }
        int expected = 0;
        for (int i = 0; i < slotCount; i++)
        {
            for (int j = i + 1; j < slotCount; j++)
            {
                if (!PairsPlainly(i, j, collides)) continue;
                expected++;
                if (!found.Contains((i, j))) throw new InvalidOperationException($"Pair search: slots {i} and {j} meet but were not found");
            }
        }
        if (expected != found.Count) throw new InvalidOperationException($"Pair search: {found.Count - expected} pairs found that do not meet");
    }

    [Conditional("DEBUG")]
    private void KeepLayerMatrixForCheck(uint[] collides) => _checkCollides = collides;

    private bool PairsPlainly(int i, int j, uint[] collides)
    {
        ref readonly var a = ref _items[i];
        ref readonly var b = ref _items[j];
        if (a.Group < 0 || b.Group < 0) return false;
        if (!GroupsPair(Math.Min(a.Group, b.Group), Math.Max(a.Group, b.Group), collides)) return false;
        return !(a.Body != 0 && a.Body == b.Body) && a.Bounds.Meets(b.Bounds);
    }
}
