namespace Throng.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Takes every collider's shape, layer, trigger flag and body from its object now. Queries see the
    /// state of the last physics step or of the first query of the frame; call this after moving
    /// objects when a query in the same frame must see the move.
    /// </summary>
    public void SyncTransforms() => SyncAll();

    private void EnsureSynced()
    {
        if (_syncedFrame != _runtime.Time.FrameCount) SyncAll();
    }

    private void SyncAll()
    {
        Array.Fill(_firstColliderOf, -1, 0, _bodySlotCount);
        for (int slot = 0; slot < _slotCount; slot++)
        {
            var c = _colliders[slot];
            if (c is null) continue;
            SyncSlot(slot, c);
            var body = _bodyOf[slot];
            if (body is not null)
            {
                _nextOfBody[slot] = _firstColliderOf[body.Slot];
                _firstColliderOf[body.Slot] = slot;
            }
        }
        RebuildHash();
        _syncedFrame = _runtime.Time.FrameCount;
    }

    private void SyncSlot(int slot, Collider c)
    {
        var o = c.SceneObject;
        _layerOf[slot] = o.Layer;
        _triggerOf[slot] = c.isTrigger;
        _bodyOf[slot] = FindBody(o);
        _shapes[slot] = c.ComputeShape(o.Placement.LocalToWorld);
    }

    private void RebuildHash()
    {
        _hash.Clear(_cellSize, _slotCount);
        for (int slot = 0; slot < _slotCount; slot++)
        {
            if (_colliders[slot] is null) continue;
            ref var s = ref _shapes[slot];
            _hash.Insert(slot, s.Min, s.Max);
        }
    }

    /// <summary>The colliders of the body's slot, newest first (walk with <see cref="_nextOfBody"/>).</summary>
    private int FirstColliderOf(Rigidbody body) => body.Slot >= 0 && body.Slot < _bodySlotCount ? _firstColliderOf[body.Slot] : -1;
}
