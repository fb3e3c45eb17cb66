using System.Numerics;

namespace Throng.Engine.Core;

public sealed partial class Runtime
{
    private readonly List<SceneObject> _destroyObjects = new();
    private readonly List<Component> _destroyComponents = new();

    // ---- instantiate ----

    /// <summary>
    /// Copies a template or a live object with all its children and components; references inside
    /// the copied tree point into the copy. The copy goes to the root of the active scene.
    /// </summary>
    public SceneObject Instantiate(SceneObject original) => Instantiate(original, null, keepWorldPlacement: false);

    /// <summary>Copies under <paramref name="parent"/>, keeping the original's local placement (or its world one).</summary>
    public SceneObject Instantiate(SceneObject original, SceneObject? parent, bool keepWorldPlacement = false)
    {
        var copy = ObjectCloner.Clone(original, this, out _);
        Place(copy, parent);
        if (keepWorldPlacement && !original.IsTemplate)
        {
            copy.Placement.Position = original.Placement.Position;
            copy.Placement.Rotation = original.Placement.Rotation;
        }
        BringToLife(copy);
        return copy;
    }

    public SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        var copy = ObjectCloner.Clone(original, this, out _);
        Place(copy, parent);
        copy.Placement.Position = position;
        copy.Placement.Rotation = rotation;
        BringToLife(copy);
        return copy;
    }

    /// <summary>Copies the object holding <paramref name="original"/> and returns the copy's matching component.</summary>
    public T Instantiate<T>(T original, SceneObject? parent = null) where T : Component
    {
        var source = original.SceneObject;
        var copy = ObjectCloner.Clone(source, this, out var map);
        Place(copy, parent);
        BringToLife(copy);
        return (T)map.Components[original];
    }

    private void Place(SceneObject copy, SceneObject? parent)
    {
        if (parent is not null && !parent.IsTemplate)
        {
            copy.AttachAsChildOf(parent);
        }
        else
        {
            ActiveScene.AddRoot(copy);
            copy.SetSceneRecursive(ActiveScene);
        }
        copy.Placement.MarkDirty();
    }

    // ---- destroy ----

    /// <summary>Destroys the object and everything below it at the end of the frame.</summary>
    public void Destroy(SceneObject? target)
    {
        if (target is null || target.IsDestroyed || target.DestroyRequested) return;
        if (target.IsTemplate) { Logger.Error($"Cannot destroy the template '{target.Name}'"); return; }
        target.DestroyRequested = true;
        _destroyObjects.Add(target);
        if (!InFrame) ProcessDestroyQueue();
    }

    public void Destroy(Component? target)
    {
        if (target is null || target.IsDestroyed || target.DestroyRequested) return;
        target.DestroyRequested = true;
        _destroyComponents.Add(target);
        if (!InFrame) ProcessDestroyQueue();
    }

    /// <summary>Destroys at once: disable steps, then destruction steps, then the object is gone.</summary>
    public void DestroyNow(SceneObject target)
    {
        if (target.IsDestroyed) return;
        if (target.ActiveInHierarchy)
        {
            Routines.StopAllOn(target);
            DisableTree(target);
        }
        DestroyTree(target);
        target.DetachForDestruction();
    }

    private void DisableTree(SceneObject o)
    {
        o.SetActiveInHierarchy(false);
        var comps = o.ComponentList;
        for (int i = 0; i < comps.Count; i++) Disable(comps[i]);
        var children = o.ChildList;
        for (int i = 0; i < children.Count; i++) if (children[i].ActiveInHierarchy) DisableTree(children[i]);
    }

    private void DestroyTree(SceneObject o)
    {
        var comps = o.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            Disable(c);
            if (c.IsCreated) SafeStep(c, "destruction step", CallDestroy);
            c.DropSubscriptions();
            c.IsDestroyed = true;
        }
        var children = o.ChildList;
        for (int i = 0; i < children.Count; i++) DestroyTree(children[i]);
        o.MarkDestroyed();
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        Routines.StopAll(c);
        Disable(c);
        if (c.IsCreated) SafeStep(c, "destruction step", CallDestroy);
        c.DropSubscriptions();
        c.IsDestroyed = true;
        c.SceneObject.RemoveComponent(c);
    }

    private void ProcessDestroyQueue()
    {
        // Destruction steps may ask for more destruction; those go in the same pass.
        for (int guard = 0; guard < 64 && (_destroyObjects.Count > 0 || _destroyComponents.Count > 0); guard++)
        {
            if (_destroyComponents.Count > 0)
            {
                var comps = _destroyComponents.ToArray();
                _destroyComponents.Clear();
                foreach (var c in comps) DestroyComponentNow(c);
            }
            if (_destroyObjects.Count > 0)
            {
                var objs = _destroyObjects.ToArray();
                _destroyObjects.Clear();
                foreach (var o in objs) DestroyNow(o);
            }
        }
    }

    // ---- objects that survive scene loads ----

    /// <summary>Moves a root object (or the root above it) into the scene that scene loads never unload.</summary>
    public void KeepAcrossSceneLoads(SceneObject target)
    {
        var root = target.Root;
        if (root.IsTemplate || root.IsDestroyed) return;
        var persistent = PersistentScene;
        if (ReferenceEquals(root.Scene, persistent)) return;
        root.Scene?.RemoveRoot(root);
        persistent.AddRoot(root);
        root.SetSceneRecursive(persistent);
    }

    // ---- finding ----

    /// <summary>The first component of type <typeparamref name="T"/> in the loaded scenes (surviving objects included).</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var scene in SearchOrder())
        {
            var roots = scene.RootList;
            for (int i = 0; i < roots.Count; i++)
            {
                var found = roots[i].GetComponentInChildren<T>(includeInactive);
                if (found is not null) return found;
            }
        }
        return null;
    }

    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var all = new List<T>();
        var buffer = new List<T>();
        foreach (var scene in SearchOrder())
        {
            foreach (var root in scene.RootList)
            {
                root.GetComponentsInChildren(buffer, includeInactive);
                all.AddRange(buffer);
            }
        }
        return all;
    }

    /// <summary>The first object with that name in the loaded scenes, active ones only unless asked.</summary>
    public SceneObject? FindObject(string name, bool includeInactive = false)
    {
        foreach (var scene in SearchOrder())
            foreach (var root in scene.RootList)
            {
                var found = FindByName(root, name, includeInactive);
                if (found is not null) return found;
            }
        return null;
    }

    private static SceneObject? FindByName(SceneObject o, string name, bool includeInactive)
    {
        if (!includeInactive && !o.ActiveInHierarchy) return null;
        if (o.Name == name) return o;
        foreach (var child in o.ChildList)
        {
            var found = FindByName(child, name, includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>All objects with that tag in the loaded scenes.</summary>
    public List<SceneObject> FindObjectsWithTag(string tag, bool includeInactive = false)
    {
        var list = new List<SceneObject>();
        void Walk(SceneObject o)
        {
            if (!includeInactive && !o.ActiveInHierarchy) return;
            if (o.CompareTag(tag)) list.Add(o);
            foreach (var c in o.ChildList) Walk(c);
        }
        foreach (var scene in SearchOrder())
            foreach (var root in scene.RootList) Walk(root);
        return list;
    }

    private IEnumerable<Scene> SearchOrder()
    {
        foreach (var s in _loadedScenes) yield return s;
        if (_persistentScene is not null) yield return _persistentScene;
    }
}
