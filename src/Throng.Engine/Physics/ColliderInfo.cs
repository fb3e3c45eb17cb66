namespace Throng.Engine.Physics;

/// <summary>What the broad checks read of a collider slot, packed in half a cache line.</summary>
internal struct ColliderInfo
{
    public Aabb Bounds;

    /// <summary>The physics layer, 0 to 31.</summary>
    public byte Layer;

    public bool Trigger;

    /// <summary>The next collider slot of the same body, or -1.</summary>
    public int Next;
}
