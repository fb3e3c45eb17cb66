using System.Numerics;
using Throng.Engine.Core;

namespace Throng.Engine.Physics;

/// <summary>
/// The physics of a runtime. At every fixed physics step, after the components' per-physics steps, it
/// moves dynamic bodies (gravity, velocity, forces, and contacts with solid colliders), takes the
/// shapes of all colliders from their placements, finds the pairs that began to overlap and raises
/// their trigger-enter notifications. It also answers ray, sphere-cast and overlap queries against
/// layer masks. Colliders sit in a uniform spatial hash, one entry per rigid body (or per collider
/// without one); every order it walks comes from registration slots and numbers, never from hash
/// codes of objects, so the same inputs give the same results step for step.
/// </summary>
public sealed partial class PhysicsWorld : IFrameSystem
{
    /// <summary>A layer mask with every layer.</summary>
    public const int AllLayers = ~0;

    private readonly Runtime _runtime;
    private readonly SpatialHash _hash = new();
    private readonly PairGrid _pairGrid = new();
    private readonly uint[] _collides = new uint[LayerTable.Count];

    private Collider?[] _colliders = new Collider?[64];
    private WorldShape[] _shapes = new WorldShape[64];
    private Rigidbody?[] _bodyOf = new Rigidbody?[64];
    private ColliderInfo[] _info = new ColliderInfo[64];
    private SlotRecord[] _records = new SlotRecord[64];
    private readonly SlotAllocator _colliderSlots = new();
    private int _nextId = 1;

    private Rigidbody?[] _bodies = new Rigidbody?[16];
    private int[] _firstColliderOf = new int[16];
    // Per body slot: registrations and departures so far, and whether the body's pose has left its
    // object (a copy of the body's own flag, so the sync reads neither body).
    private int[] _bodyGeneration = new int[16];
    private bool[] _bodyDetached = new bool[16];
    private readonly SlotAllocator _bodySlots = new();

    private long _syncedFrame = -1;
    private int _bodyEpoch;

    private PhysicsWorld(Runtime runtime)
    {
        _runtime = runtime;
        Array.Fill(_collides, uint.MaxValue);
    }

    /// <summary>The runtime's physics world, made and hooked into its physics phase on first use.</summary>
    public static PhysicsWorld Of(Runtime runtime) => runtime.GetOrAddService(static r =>
    {
        var world = new PhysicsWorld(r);
        r.AddSystem(FramePhase.Physics, world);
        return world;
    });

    public Runtime Runtime => _runtime;

    /// <summary>Acceleration of dynamic bodies that use gravity.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>How much of the speed into a surface is taken off the speed along it at a contact.</summary>
    public float Friction { get; set; } = 0.4f;

    /// <summary>Side of a cell of the spatial hash, in world units; a few times the size of a fighter suits best.</summary>
    public float CellSize
    {
        get => _cellSize;
        set => _cellSize = float.IsFinite(value) && value > 0.01f ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    private float _cellSize = 2f;

    /// <summary>Enabled colliders on active objects.</summary>
    public int ColliderCount => _colliderSlots.Live;

    /// <summary>Enabled rigid bodies on active objects.</summary>
    public int BodyCount => _bodySlots.Live;

    // ---- layers ----

    /// <summary>Whether colliders on these two layers meet (trigger notifications and contacts).</summary>
    public bool LayersCollide(int a, int b) =>
        (uint)a < LayerTable.Count && (uint)b < LayerTable.Count && (_collides[a] & (1u << b)) != 0;

    /// <summary>Makes two layers ignore each other, or meet again.</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if ((uint)a >= LayerTable.Count) throw new ArgumentOutOfRangeException(nameof(a));
        if ((uint)b >= LayerTable.Count) throw new ArgumentOutOfRangeException(nameof(b));
        if (ignore)
        {
            _collides[a] &= ~(1u << b);
            _collides[b] &= ~(1u << a);
        }
        else
        {
            _collides[a] |= 1u << b;
            _collides[b] |= 1u << a;
        }
    }

    public bool GetIgnoreLayerCollision(int a, int b) => !LayersCollide(a, b);

    /// <summary>
    /// Names the layers and sets the collision matrix from a settings asset: every pair of layers meets
    /// except the pairs the asset lists. Entries that name no layer are skipped with a warning that
    /// names the asset and the entry.
    /// </summary>
    public void Apply(PhysicsSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var source = string.IsNullOrEmpty(settings.Name) ? nameof(PhysicsSettings) : settings.Name;
        var layers = settings.layers ?? [];
        for (int i = 0; i < layers.Count; i++)
        {
            var entry = layers[i];
            if (entry is null || (uint)entry.index >= LayerTable.Count || string.IsNullOrWhiteSpace(entry.name))
            {
                _runtime.Logger.Warning($"{source}: $.layers[{i}]: expected a layer index from 0 to {LayerTable.Count - 1} and a name");
                continue;
            }
            _runtime.Layers.SetName(entry.index, entry.name);
        }
        Array.Fill(_collides, uint.MaxValue);
        var pairs = settings.nonCollidingPairs ?? [];
        for (int i = 0; i < pairs.Count; i++)
        {
            var pair = pairs[i];
            int a = pair is null ? -1 : _runtime.Layers.NameToLayer(pair.first);
            int b = pair is null ? -1 : _runtime.Layers.NameToLayer(pair.second);
            if (a < 0 || b < 0)
            {
                _runtime.Logger.Warning($"{source}: $.nonCollidingPairs[{i}]: expected two layer names, got \"{pair?.first}\" and \"{pair?.second}\"");
                continue;
            }
            IgnoreLayerCollision(a, b);
        }
    }

    // ---- registration ----

    internal void Register(Collider c)
    {
        if (c.Slot >= 0) return;
        int slot = _colliderSlots.Take(out bool isNew);
        if (isNew && slot == _colliders.Length) GrowColliderSlots();
        _colliders[slot] = c;
        _records[slot] = new SlotRecord { Object = c.SceneObject, Placement = c.Placement, BodyEpoch = -1, BodyHierarchyStamp = -1, BodySlot = -1 };
        c.Slot = slot;
        c.Id = _nextId++;
        _info[slot].Id = c.Id;
        _info[slot].Group = -1;
        _info[slot].Listed = false;
        // Seen by queries at once: as a proxy of its own when the hash holds its layer, else by the
        // rebuild of the first query that asks for its layer.
        SyncSlot(slot, c);
        if ((_hashLayers & (1u << _info[slot].Layer)) != 0) AddProxy(slot, single: true);
    }

    internal void Unregister(Collider c)
    {
        int slot = c.Slot;
        if (slot < 0 || !ReferenceEquals(_colliders[slot], c)) return;
        _colliders[slot] = null;
        _bodyOf[slot] = null;
        _info[slot].Live = false;
        _pairGrid.Set(slot, default, -1, 0);
        _records[slot] = default;
        _ownHandlers[slot] = default;
        _bodyHandlers[slot] = default;
        c.Slot = -1;
        _colliderSlots.Give(slot);
    }

    internal void Register(Rigidbody b)
    {
        if (b.Slot >= 0) return;
        int slot = _bodySlots.Take(out bool isNew);
        if (isNew && slot == _bodies.Length)
        {
            Array.Resize(ref _bodies, slot * 2);
            Array.Resize(ref _firstColliderOf, slot * 2);
            Array.Resize(ref _bodyProxyBuild, slot * 2);
            Array.Resize(ref _bodyGeneration, slot * 2);
            Array.Resize(ref _bodyDetached, slot * 2);
        }
        _bodies[slot] = b;
        _bodyGeneration[slot]++;
        _bodyDetached[slot] = false;
        b.Slot = slot;
        // A new body may be nearer to colliders than the one they found; one that leaves is seen by its slot.
        _bodyEpoch++;
    }

    internal void Unregister(Rigidbody b)
    {
        int slot = b.Slot;
        if (slot < 0 || !ReferenceEquals(_bodies[slot], b)) return;
        _bodies[slot] = null;
        _bodyGeneration[slot]++;
        _bodyDetached[slot] = false;
        b.Slot = -1;
        _bodySlots.Give(slot);
    }

    private void GrowColliderSlots()
    {
        int n = _colliders.Length * 2;
        Array.Resize(ref _colliders, n);
        Array.Resize(ref _shapes, n);
        Array.Resize(ref _bodyOf, n);
        Array.Resize(ref _info, n);
        Array.Resize(ref _records, n);
        Array.Resize(ref _ownHandlers, n);
        Array.Resize(ref _bodyHandlers, n);
    }

    /// <summary>The nearest enabled rigid body on the object or above it.</summary>
    internal static Rigidbody? FindBody(SceneObject o)
    {
        for (SceneObject? x = o; x is not null; x = x.Parent)
        {
            var comps = x.ComponentList;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody { Slot: >= 0 } rb) return rb;
        }
        return null;
    }

    /// <summary>
    /// The body of the collider in <paramref name="slot"/> as <see cref="FindBody"/> gives it, looked up
    /// again only when a body was registered or the chain of parents above the collider changed since
    /// the last look-up.
    /// </summary>
    private Rigidbody? BodyOf(int slot)
    {
        ref var record = ref _records[slot];
        ReadPlacement(ref record);
        long stamp = record.PlacementHierarchyStamp;
        if (record.BodyEpoch == _bodyEpoch && record.BodyHierarchyStamp == stamp
            && (record.BodySlot < 0 || _bodyGeneration[record.BodySlot] == record.BodyGeneration)) return record.Body;
        var o = record.Object;
        var body = FindBody(o);
        record.Body = body;
        record.BodySlot = body?.Slot ?? -1;
        record.BodyGeneration = body is null ? 0 : _bodyGeneration[body.Slot];
        record.OnBodyObject = body is not null && ReferenceEquals(body.SceneObject, o);
        record.BodyEpoch = _bodyEpoch;
        record.BodyHierarchyStamp = stamp;
        return body;
    }

    /// <summary>
    /// Brings what the record knows of its placement up to date. The parent's stamps tell whether the
    /// placement changed its own values or its parent, or anything above got a new parent; only then
    /// is the placement itself read (a fighter's zones never move on their own: a step reads the
    /// fighter's placement, not theirs).
    /// </summary>
    private static void ReadPlacement(ref SlotRecord record)
    {
        if (record.Above is { } seen && seen.ChildStamp == record.AboveChildStamp && seen.HierarchyStamp == record.AboveHierarchyStamp) return;
        var p = record.Placement;
        var above = p.Parent;
        record.Above = above;
        record.OwnStamp = p.OwnStamp;
        record.PlacementHierarchyStamp = p.HierarchyStamp;
        record.OffsetOnly = above is not null && p.IsOffsetOnly;
        record.Offset = p.LocalPosition;
        if (above is null) return;
        record.AboveChildStamp = above.ChildStamp;
        record.AboveHierarchyStamp = above.HierarchyStamp;
    }

    internal Rigidbody? BodyOf(Collider c) => c.Slot >= 0 && ReferenceEquals(_colliders[c.Slot], c) ? BodyOf(c.Slot) : FindBody(c.SceneObject);

    // ---- the step ----

    void IFrameSystem.Step(Runtime runtime, FramePhase phase)
    {
        float dt = runtime.Time.FixedDeltaTime;
        bool anyDynamic = Integrate(dt);
        SyncAll(forStep: true);
        if (anyDynamic && ResolveContacts()) _hashLayers = 0;
        DetectTriggers();
        RaiseTriggerEnters();
    }
}
