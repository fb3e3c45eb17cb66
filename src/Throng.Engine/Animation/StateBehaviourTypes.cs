/*
 * Resolves behaviour names from content to types through an index shared by the whole process.
 * Register adds an assembly, discards the index and raises Generation; the next Resolve rebuilds
 * the index by scanning the registered assemblies. Failures come back as null with a reason in the
 * out parameter.
 */
using System.Reflection;

namespace Throng.Engine.Animation;

/// <summary>
/// Finds state behaviour types named in content. Only <see cref="StateBehaviour"/> subclasses of the
/// engine and of registered assemblies can be named, so content can never make any other type.
/// </summary>
internal static class StateBehaviourTypes
{
    /// <summary>
    /// Guards Assemblies and _byName; Generation is read without it.
    /// </summary>
    private static readonly object Gate = new();
    private static readonly List<Assembly> Assemblies = [typeof(StateBehaviour).Assembly];
    private static Dictionary<string, List<Type>>? _byName;
    private static int _generation;

    /// <summary>Changes whenever an assembly is registered, so prepared controllers resolve their behaviours again.</summary>
    public static int Generation => Volatile.Read(ref _generation);

    public static void Register(Assembly assembly)
    {
        lock (Gate)
        {
            if (Assemblies.Contains(assembly)) return;
            Assemblies.Add(assembly);
            _byName = null;
            Interlocked.Increment(ref _generation);
        }
    }

    public static Type? Resolve(string name, out string why)
    {
        why = "";
        Dictionary<string, List<Type>> byName;
        // The lookup can run outside the lock because a finished map is never altered: Register
        // drops the reference, and a later call builds a new map.
        lock (Gate) byName = _byName ??= Index();
        if (string.IsNullOrEmpty(name)) { why = "a behaviour needs a type name"; return null; }
        if (!byName.TryGetValue(name, out var list))
        {
            why = $"no state behaviour type named \"{name}\"";
            return null;
        }
        if (list.Count > 1)
        {
            why = $"\"{name}\" names several state behaviour types ({string.Join(", ", list.Select(t => t.FullName))}); use the full name";
            return null;
        }
        return list[0];
    }

    /// <summary>
    /// Call with Gate held, as it walks Assemblies.
    /// </summary>
    private static Dictionary<string, List<Type>> Index()
    {
        var map = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        foreach (var asm in Assemblies)
        {
            Type[] types;
            // When some types fail to load, the exception still carries the others, with nulls in
            // the gaps.
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException ex) { types = ex.Types.Where(t => t is not null).ToArray()!; }
            foreach (var t in types)
            {
                if (!t.IsSubclassOf(typeof(StateBehaviour)) || t.IsAbstract || t.ContainsGenericParameters) continue;
                if (t.GetConstructor(Type.EmptyTypes) is null) continue;
                Add(map, t.Name, t);
                // A type without a namespace has equal names; adding it twice would make it look
                // ambiguous to Resolve.
                if (t.FullName is { } full && full != t.Name) Add(map, full, t);
            }
        }
        return map;
    }

    private static void Add(Dictionary<string, List<Type>> map, string key, Type t)
    {
        if (!map.TryGetValue(key, out var list)) map[key] = list = new List<Type>();
        list.Add(t);
    }
}
