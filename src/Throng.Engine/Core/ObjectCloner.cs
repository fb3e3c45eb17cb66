using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Throng.Engine.Core;

/// <summary>Maps originals to their copies while a tree is copied.</summary>
public sealed class CloneMap
{
    public Dictionary<SceneObject, SceneObject> Objects { get; } = new(ReferenceEqualityComparer.Instance);
    public Dictionary<Component, Component> Components { get; } = new(ReferenceEqualityComparer.Instance);
}

/// <summary>
/// Deep copies of object trees. Designer fields are copied; references to objects and components
/// inside the copied tree are pointed at their copies, references outside it (templates, other
/// scene objects) and assets are kept. Run-time state starts fresh in the copy.
/// </summary>
public static class ObjectCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Plans = new();

    internal static SceneObject Clone(SceneObject original, Runtime runtime, out CloneMap map)
    {
        map = new CloneMap();
        var copy = CopyStructure(original, runtime, map);
        foreach (var (src, dst) in map.Components) CopyFields(src, dst, map);
        return copy;
    }

    private static SceneObject CopyStructure(SceneObject src, Runtime runtime, CloneMap map)
    {
        var dst = SceneObject.CreateDetached(src.Name, runtime);
        dst.Tag = src.Tag;
        dst.Layer = src.Layer;
        dst.SetActiveSelfSilently(src.ActiveSelf);
        dst.Placement.CopyLocalFrom(src.Placement);
        map.Objects[src] = dst;
        foreach (var c in src.ComponentList)
        {
            if (c.IsDestroyed) continue;
            var cc = (Component)Activator.CreateInstance(c.GetType())!;
            cc.SetEnabledSilently(c.Enabled);
            dst.AddComponentDormant(cc);
            map.Components[c] = cc;
        }
        foreach (var child in src.ChildList)
        {
            if (child.IsDestroyed) continue;
            var cc = CopyStructure(child, runtime, map);
            cc.AttachAsChildOf(dst);
        }
        return dst;
    }

    /// <summary>Turns a dormant tree built from content into live objects of <paramref name="runtime"/>.</summary>
    internal static void MakeLive(SceneObject root, Runtime runtime)
    {
        root.IsTemplate = false;
        root.Runtime = runtime;
        foreach (var child in root.ChildList) MakeLive(child, runtime);
    }

    /// <summary>The designer fields of a type: public instance fields and those marked [Designer], base types included.</summary>
    public static FieldInfo[] DesignerFields(Type type) => Plans.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        for (var cur = t; cur is not null && cur != typeof(Component) && cur != typeof(object); cur = cur.BaseType)
        {
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral) continue;
                if (f.IsDefined(typeof(RuntimeOnlyAttribute))) continue;
                if (f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute))) continue;
                if (f.IsPublic || f.IsDefined(typeof(DesignerAttribute))) list.Add(f);
            }
        }
        return list.ToArray();
    });

    internal static void CopyFields(object src, object dst, CloneMap map)
    {
        foreach (var f in DesignerFields(src.GetType()))
            f.SetValue(dst, CopyValue(f.GetValue(src), map));
    }

    private static object? CopyValue(object? value, CloneMap map)
    {
        switch (value)
        {
            case null:
                return null;
            case SceneObject so:
                return map.Objects.TryGetValue(so, out var o) ? o : so;
            case Component c:
                return map.Components.TryGetValue(c, out var cc) ? cc : c;
            case Placement p:
                return map.Objects.TryGetValue(p.SceneObject, out var po) ? po.Placement : p;
            case string or Asset or Delegate:
                return value;
        }
        var type = value.GetType();
        if (type.IsValueType) return value;
        if (value is Array array)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
            for (int i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), map), i);
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var src = (IList)value;
            var copy = (IList)Activator.CreateInstance(type, src.Count)!;
            foreach (var item in src) copy.Add(CopyValue(item, map));
            return copy;
        }
        if (type.IsDefined(typeof(DesignerRecordAttribute), inherit: true))
        {
            var copy = Activator.CreateInstance(type, nonPublic: true)!;
            CopyFields(value, copy, map);
            return copy;
        }
        // Anything else is shared data (controller definitions, meshes): kept by reference.
        return value;
    }
}
