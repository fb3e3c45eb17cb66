using System.Numerics;
using Throng.Engine.Core;
using Utilities.Helpers;

namespace Characters.Handler;

/// <summary>
/// A crowd's slot table. The object it sits on is the formation centre: moving it moves every slot.
/// The table is built once, when the component is created, around where the object stands then.
/// </summary>
public partial class PositionHandler : Component
{
    [DesignerRange(0, CrowdLimits.MaxFighters)] public int maxCap = 1000;
    public float spacing;
    private Vector3[] _positions = [];
    private Vector3 _origin;
    private bool _slotErrorReported;

    /// <summary>How many slots the table holds.</summary>
    public int SlotCount => _positions.Length;

    /// <summary>The slot points as the table was built (for drawing the formation).</summary>
    public ReadOnlySpan<Vector3> Slots => _positions;

    protected override void OnCreate() => CreatePositions(maxCap);

    /// <summary>Where slot <paramref name="positionIndex"/> is now: its table point shifted by how far the centre has moved within its parent.</summary>
    /// <exception cref="IndexOutOfRangeException">The index is outside the table.</exception>
    public Vector3 PositionAt(int positionIndex)
    {
        if ((uint)positionIndex >= (uint)_positions.Length) throw new IndexOutOfRangeException(InvalidIndexMessage(positionIndex));
        return _positions[positionIndex] + Placement.LocalPosition;
    }

    private static string InvalidIndexMessage(int positionIndex) => string.Format("Position index invalid at {0}", positionIndex);

    /// <summary>
    /// <see cref="PositionAt"/> for callers that carry on without the slot: a crowd larger than its
    /// table logs the table's error once, with the crowd's name, instead of stopping half-way.
    /// </summary>
    internal bool TryPositionAt(int positionIndex, out Vector3 position)
    {
        if ((uint)positionIndex < (uint)_positions.Length)
        {
            position = _positions[positionIndex] + Placement.LocalPosition;
            return true;
        }
        position = default;
        if (!_slotErrorReported)
        {
            _slotErrorReported = true;
            var crowd = GetComponentInParent<PlayerHandler>(includeInactive: true)?.Name ?? Name;
            this.LogError($"crowd '{crowd}': {InvalidIndexMessage(positionIndex)}; its table holds {_positions.Length} slots, so fighters past it keep their place");
        }
        return false;
    }

    /// <summary>
    /// Makes room for <paramref name="count"/> fighters (at most the crowd limit): a table too small
    /// gains rings around the point it was built on, so a crowd grown past its table still stands
    /// one fighter a slot. The slots it had stay where they were.
    /// </summary>
    internal void EnsureSlots(int count)
    {
        count = Math.Min(count, CrowdLimits.MaxFighters);
        if (count <= _positions.Length) return;
        _positions = Formation.HexFormationPositions(_origin, Formation.RingCount(count), spacing).ToArray();
    }

    /// <summary>Rebuilds the table for the current children and puts child i on slot i.</summary>
    public void Rearrange()
    {
        CreatePositions(SceneObject.ChildCount);
        RefreshObjectPosition();
    }

    private void CreatePositions(int capacity)
    {
        int layers = Formation.RingCount(capacity);
        _origin = Placement.Position;
        _positions = Formation.HexFormationPositions(_origin, layers, spacing).ToArray();
    }

    private void RefreshObjectPosition()
    {
        var children = SceneObject.Children;
        for (int i = 0; i < children.Count && i < _positions.Length; i++)
            children[i].Placement.Position = _positions[i];
    }
}
