using System.Numerics;

namespace Throng.Engine.Core;

/// <summary>
/// Where a scene object is: local position, rotation and scale relative to its parent, and the world
/// placement they give. +X is right, +Y up, +Z forward. Euler angles are degrees, applied Z, then X, then Y.
/// World values are cached and recomputed only after a change up the hierarchy.
/// </summary>
public sealed class Placement
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Matrix4x4 _inverse = Matrix4x4.Identity;
    // Set by a change of this placement's own values; a change above is seen from the parent's stamp.
    private bool _dirty = true;
    // The inverse is worked out on first use after each refresh: most moved objects are never asked.
    private bool _inverseStale = true;

    internal Placement(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }

    public Placement? Parent => _parent;

    // Kept here, so walks up the chain read placements only.
    private Placement? _parent;

    // Change stamps come from one clock, so the newest stamp up the chain changes whenever anything
    // up the chain changes (a move, a turn, a new parent) and never takes an earlier value again.
    private static long s_clock;
    private long _stamp;

    // The newest stamp up the chain as of the last refresh (what the world matrix was made from), and
    // the parent's as of then: a child sees that something above it changed by comparing the two when
    // it is read, so a move writes only the placement that moved, never its children.
    private long _worldStamp;
    private long _seenParentStamp;

    // The stamp of the last change of a child's own values, or of a child hung here or taken away:
    // a cache of what it read of a child can see from the parent alone that the child is as it was.
    private long _childStamp;

    /// <summary>Changes whenever a child of this placement changes its own values or comes or goes.</summary>
    internal long ChildStamp => _childStamp;

    /// <summary>The owner's hierarchy stamp (see <see cref="SceneObject.HierarchyStamp"/>), kept here beside the parent.</summary>
    internal long HierarchyStamp;

    /// <summary>The stamp of this placement's own last change (its local values or its parent), without looking above it.</summary>
    internal long OwnStamp => _stamp;

    /// <summary>
    /// Bytes a memory hint asks for to bring a whole placement in (its links, stamps, local values,
    /// matrices and flags, about 270 bytes, rounded up to whole cache lines wherever it starts).
    /// </summary>
    internal const int HintBytes = 320;

    /// <summary>Whether the local placement is only an offset: no turn, no scale.</summary>
    internal bool IsOffsetOnly => _localRotation.IsIdentity && _localScale == Vector3.One;

    /// <summary>The world matrix, brought up to date, without a copy.</summary>
    internal ref readonly Matrix4x4 CurrentWorld()
    {
        Refresh();
        return ref _world;
    }

    /// <summary>
    /// The newest change stamp up the chain: it differs from every earlier one whenever anything up
    /// the chain changed. Read without bringing the world matrix up to date.
    /// </summary>
    internal long ChainStamp => Stamp;

    /// <summary>Changes on every change of this placement or one above it; lets caches see a move cheaply.</summary>
    public int Version => (int)Stamp;

    private long Stamp
    {
        get
        {
            long stamp = _stamp;
            for (var p = Parent; p is not null; p = p.Parent)
                if (p._stamp > stamp) stamp = p._stamp;
            return stamp;
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            // Setting what is already there is no change: caches keyed on the version stay valid.
            if (value == _localPosition) return;
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            var q = Quaternion.Normalize(value);
            if (q == _localRotation) return;
            _localRotation = q;
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (value == _localScale) return;
            _localScale = value;
            MarkDirty();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => EulerMath.ToEuler(_localRotation);
        set => LocalRotation = EulerMath.FromEuler(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return _world.Translation; }
        set
        {
            var parent = Parent;
            LocalPosition = parent is null ? value : Vector3.Transform(value, parent.Inverse);
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        set
        {
            var parent = Parent;
            LocalRotation = parent is null ? value : Quaternion.Inverse(parent.Rotation) * value;
        }
    }

    public Vector3 EulerAngles
    {
        get => EulerMath.ToEuler(Rotation);
        set => Rotation = EulerMath.FromEuler(value);
    }

    /// <summary>The world scale, ignoring any shear from rotated, unevenly scaled parents.</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = Parent; p is not null; p = p.Parent) s *= p._localScale;
            return s;
        }
    }

    public Matrix4x4 LocalToWorld { get { Refresh(); return _world; } }

    public Matrix4x4 WorldToLocal => Inverse;

    // Children placed in world terms under one parent share its inverse.
    private ref readonly Matrix4x4 Inverse
    {
        get
        {
            Refresh();
            if (_inverseStale)
            {
                Matrix4x4.Invert(_world, out _inverse);
                _inverseStale = false;
            }
            return ref _inverse;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        var parent = Parent;
        var local = parent is null ? position : Vector3.Transform(position, parent.Inverse);
        var turn = Quaternion.Normalize(parent is null ? rotation : Quaternion.Inverse(parent.Rotation) * rotation);
        if (local == _localPosition && turn == _localRotation) return;
        _localPosition = local;
        _localRotation = turn;
        MarkDirty();
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Turns the object so that its forward axis points at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 up)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = EulerMath.LookRotation(dir, up);
    }

    public void Translate(Vector3 delta) => Position += delta;

    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * EulerMath.FromEuler(eulerDegrees);

    /// <summary>Moves the object under a new parent (null: to the scene root).</summary>
    public void SetParent(Placement? parent, bool keepWorldPlacement = true) =>
        SceneObject.SetParent(parent?.SceneObject, keepWorldPlacement);

    internal void CopyLocalFrom(Placement other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        MarkDirty();
    }

    internal void MarkDirty()
    {
        _stamp = Interlocked.Increment(ref s_clock);
        _dirty = true;
        if (_parent is not null) _parent._childStamp = _stamp;
    }

    /// <summary>Hangs <paramref name="child"/> under this placement: its world matrix is made again from the new chain when next read.</summary>
    internal void AddChild(Placement child)
    {
        child._parent = this;
        child._dirty = true;
        _childStamp = Interlocked.Increment(ref s_clock);
    }

    /// <summary>Takes <paramref name="child"/> off this placement; it keeps its last world matrix until it changes.</summary>
    internal void RemoveChild(Placement child)
    {
        if (!ReferenceEquals(child._parent, this)) return;
        child._parent = null;
        _childStamp = Interlocked.Increment(ref s_clock);
    }

    // Scale first, then the turn, then the move.
    private Matrix4x4 LocalMatrix() =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    private void Refresh()
    {
        var parent = _parent;
        if (parent is null)
        {
            if (!_dirty) return;
            _world = LocalMatrix();
            _worldRotation = _localRotation;
            _worldStamp = _stamp;
            _inverseStale = true;
            _dirty = false;
            return;
        }
        parent.Refresh();
        long above = parent._worldStamp;
        if (!_dirty && above == _seenParentStamp) return;
        _inverseStale = true;
        if (_localRotation.IsIdentity && _localScale == Vector3.One)
        {
            // Most children are only offset from their parent: the parent's matrix moved to the offset.
            _world = parent._world;
            _world.Translation = Vector3.Transform(_localPosition, parent._world);
            _worldRotation = parent._worldRotation;
        }
        else
        {
            _world = LocalMatrix() * parent._world;
            _worldRotation = Quaternion.Normalize(parent._worldRotation * _localRotation);
        }
        _seenParentStamp = above;
        _worldStamp = Math.Max(_stamp, above);
        _dirty = false;
    }
}
