using System.Numerics;

namespace Throng.Engine.Core;

/// <summary>
/// An object of the scene graph: a name, a tag, a physics layer, an active flag, a parent and ordered
/// children, a placement, and the components that give it behaviour.
/// </summary>
/// <remarks>
/// A destroyed object compares equal to null, so code holding a reference to something that has
/// gone can test it with <c>== null</c>. <c>is null</c> does not see destruction; use <see cref="IsAlive"/>.
/// </remarks>
public sealed partial class SceneObject
{
    private readonly List<SceneObject> _children = new();
    private readonly List<Component> _components = new();
    private SceneObject? _parent;
    private bool _activeSelf = true;

    // One clock for every object: a new parent gives the object and everything below it a newer stamp
    // than any before, so an object's stamp changes whenever the chain above it changes.
    private static long s_hierarchyClock;

    /// <summary>
    /// When this object or one above it last got a parent; caches of what lies above an object compare
    /// these without walking up. Kept in the placement, which such caches read anyway.
    /// </summary>
    internal long HierarchyStamp
    {
        get => Placement.HierarchyStamp;
        private set => Placement.HierarchyStamp = value;
    }

    private void StampHierarchy() => StampSubtree(Interlocked.Increment(ref s_hierarchyClock));

    private void StampSubtree(long stamp)
    {
        HierarchyStamp = stamp;
        for (int i = 0; i < _children.Count; i++) _children[i].StampSubtree(stamp);
    }

    /// <summary>
    /// Makes a live, active object at the root of the active scene of the runtime current on this
    /// thread (tests, the game's static doors). Engine code passes its runtime to the other constructor.
    /// </summary>
    public SceneObject(string name = "Object")
        : this(name, Core.Runtime.Current ?? throw new InvalidOperationException("No runtime is running on this thread."), template: false)
    {
    }

    /// <summary>Makes a live, active object at the root of <paramref name="runtime"/>'s active scene.</summary>
    public SceneObject(string name, Runtime runtime)
        : this(name, runtime ?? throw new ArgumentNullException(nameof(runtime)), template: false)
    {
    }

    private SceneObject(string name, Runtime? runtime, bool template)
    {
        Name = name;
        Placement = new Placement(this);
        Runtime = runtime;
        IsTemplate = template;
        if (!template && runtime is not null)
        {
            Scene = runtime.ActiveScene;
            Scene.AddRoot(this);
            ActiveInHierarchy = true;
        }
    }

    /// <summary>Makes a live object that is in no scene yet (copies under construction).</summary>
    internal static SceneObject CreateDetached(string name, Runtime runtime) => new(name, runtime, template: true) { IsTemplate = false };

    /// <summary>Makes a dormant object for a template: it is in no scene and none of its steps ever run.</summary>
    public static SceneObject CreateTemplate(string name) => new(name, null, template: true);

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    /// <summary>The physics layer, 0 to 31. The object's components are told of a change.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (_layer == value) return;
            _layer = value;
            for (int i = 0; i < _components.Count; i++) _components[i].OnObjectLayerChanged();
        }
    }

    private int _layer;

    public Placement Placement { get; }

    /// <summary>The runtime this object lives in; null for a template.</summary>
    public Runtime? Runtime { get; internal set; }

    /// <summary>The scene holding this object (its root's scene); null for a template.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>True for a stored template object that is only ever copied.</summary>
    public bool IsTemplate { get; internal set; }

    public bool IsDestroyed { get; private set; }

    internal bool DestroyRequested { get; set; }

    public bool IsAlive => !IsDestroyed;

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and all its ancestors.</summary>
    public bool ActiveInHierarchy { get; private set; }

    public SceneObject? Parent => _parent;

    public IReadOnlyList<SceneObject> Children => _children;

    internal List<SceneObject> ChildList => _children;

    /// <summary>Makes room for this many children, so that objects moved under this one later allocate nothing.</summary>
    public void EnsureChildCapacity(int count) => _children.EnsureCapacity(count);

    public int ChildCount => _children.Count;

    public SceneObject GetChild(int index) => _children[index];

    public IReadOnlyList<Component> Components => _components;

    internal List<Component> ComponentList => _components;

    public SceneObject Root
    {
        get
        {
            var o = this;
            while (o._parent is not null) o = o._parent;
            return o;
        }
    }

    public int SiblingIndex => _parent?._children.IndexOf(this) ?? Scene?.RootList.IndexOf(this) ?? 0;

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public bool IsChildOf(SceneObject other)
    {
        for (var o = this; o is not null; o = o._parent)
            if (ReferenceEquals(o, other)) return true;
        return false;
    }

    /// <summary>Turns the object on or off; components below it are enabled or disabled to match.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        if (IsTemplate || Runtime is null) return;
        bool parentActive = _parent?.ActiveInHierarchy ?? true;
        Runtime.OnActiveChanged(this, parentActive && active);
    }

    internal void SetActiveSelfSilently(bool active) => _activeSelf = active;

    internal void SetActiveInHierarchy(bool value) => ActiveInHierarchy = value;

    /// <summary>
    /// Moves this object under <paramref name="parent"/> (or to its scene's root when null), keeping its
    /// world placement or its local one.
    /// </summary>
    public void SetParent(SceneObject? parent, bool keepWorldPlacement = true)
    {
        if (ReferenceEquals(parent, _parent)) return;
        if (parent is not null && parent.IsChildOf(this))
            throw new InvalidOperationException($"Cannot put '{Name}' under its own descendant '{parent.Name}'.");

        Vector3 pos = default, scale = default;
        Quaternion rot = default;
        if (keepWorldPlacement)
        {
            pos = Placement.Position;
            rot = Placement.Rotation;
            scale = Placement.LossyScale;
        }

        var oldScene = Scene;
        if (_parent is not null) _parent.RemoveChild(this);
        else oldScene?.RemoveRoot(this);

        _parent = parent;
        StampHierarchy();
        if (parent is not null)
        {
            parent.AddChild(this);
            SetSceneRecursive(parent.Scene);
        }
        else if (!IsTemplate && Runtime is not null)
        {
            var scene = oldScene ?? Runtime.ActiveScene;
            scene.AddRoot(this);
            SetSceneRecursive(scene);
        }

        if (keepWorldPlacement)
        {
            var parentScale = parent?.Placement.LossyScale ?? Vector3.One;
            Placement.Position = pos;
            Placement.Rotation = rot;
            Placement.LocalScale = new Vector3(
                parentScale.X != 0 ? scale.X / parentScale.X : scale.X,
                parentScale.Y != 0 ? scale.Y / parentScale.Y : scale.Y,
                parentScale.Z != 0 ? scale.Z / parentScale.Z : scale.Z);
        }
        Placement.MarkDirty();

        if (!IsTemplate && Runtime is not null)
        {
            bool nowActive = _activeSelf && (parent?.ActiveInHierarchy ?? true);
            if (nowActive != ActiveInHierarchy) Runtime.OnActiveChanged(this, nowActive);
        }
    }

    /// <summary>Hangs a new, not yet living copy under a parent.</summary>
    internal void AttachAsChildOf(SceneObject parent)
    {
        _parent = parent;
        StampHierarchy();
        parent.AddChild(this);
        SetSceneRecursive(parent.Scene);
    }

    /// <summary>Puts a template child under a template parent while content is being built.</summary>
    internal void AttachTemplateChild(SceneObject child)
    {
        child._parent = this;
        AddChild(child);
    }

    // The placement keeps its parent's placement, so walks up the chain read placements only.
    private void AddChild(SceneObject child)
    {
        _children.Add(child);
        Placement.AddChild(child.Placement);
    }

    // By reference: destroyed objects compare equal to each other (and to null), so equality could find
    // another child's entry.
    private void RemoveChild(SceneObject child)
    {
        for (int i = _children.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(_children[i], child)) continue;
            _children.RemoveAt(i);
            Placement.RemoveChild(child.Placement);
            return;
        }
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        for (int i = 0; i < _children.Count; i++) _children[i].SetSceneRecursive(scene);
    }

    internal void DetachForDestruction()
    {
        if (_parent is not null) _parent.RemoveChild(this);
        else Scene?.RemoveRoot(this);
        _parent = null;
        StampHierarchy();
    }

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        ActiveInHierarchy = false;
    }

    public override string ToString() => $"SceneObject({Name})";

    public static bool operator ==(SceneObject? a, SceneObject? b)
    {
        bool aNone = a is null || a.IsDestroyed;
        bool bNone = b is null || b.IsDestroyed;
        if (aNone || bNone) return aNone && bNone;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(SceneObject? a, SceneObject? b) => !(a == b);

    public override bool Equals(object? obj) => obj is SceneObject o ? this == o : obj is null && IsDestroyed;

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);
}
