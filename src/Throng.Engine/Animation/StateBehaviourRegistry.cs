using System.Reflection;

namespace Throng.Engine.Animation;

/// <summary>
/// Finds state behaviour types named in content, for one runtime (its animation world holds it). Only
/// <see cref="StateBehaviour"/> subclasses of the engine and of registered assemblies can be named,
/// so content can never make any other type.
/// </summary>
internal sealed class StateBehaviourRegistry
{
    private readonly List<Assembly> _assemblies = [typeof(StateBehaviour).Assembly];
    private Dictionary<string, List<Type>>? _byName;
    private readonly Dictionary<AnimationControllerAsset, ControllerGraph> _graphs = new(ReferenceEqualityComparer.Instance);

    /// <summary>A registry of the engine's own behaviours only (checking a controller outside any runtime).</summary>
    public static StateBehaviourRegistry EngineOnly { get; } = new();

    /// <summary>Changes whenever an assembly is registered, so prepared controllers resolve their behaviours again.</summary>
    public int Generation { get; private set; }

    public void Register(Assembly assembly)
    {
        if (ReferenceEquals(this, EngineOnly)) throw new InvalidOperationException("The engine's own registry takes no assemblies.");
        if (_assemblies.Contains(assembly)) return;
        _assemblies.Add(assembly);
        _byName = null;
        Generation++;
    }

    /// <summary>The prepared form of a controller against these behaviours, built once per registration and change.</summary>
    public ControllerGraph GraphOf(AnimationControllerAsset asset)
    {
        // The engine's own registry serves any thread; a runtime's serves the thread stepping it.
        if (!ReferenceEquals(this, EngineOnly)) return Prepared(asset);
        lock (_graphs) return Prepared(asset);
    }

    private ControllerGraph Prepared(AnimationControllerAsset asset)
    {
        if (!_graphs.TryGetValue(asset, out var g) || !g.IsCurrentFor(this) || g.AssetVersion != asset.Version)
            _graphs[asset] = g = ControllerGraph.Build(asset, this);
        return g;
    }

    public Type? Resolve(string name, out string why)
    {
        why = "";
        var byName = _byName ??= Index();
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

    private Dictionary<string, List<Type>> Index()
    {
        var map = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        foreach (var asm in _assemblies)
        {
            Type[] types;
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException ex) { types = ex.Types.Where(t => t is not null).ToArray()!; }
            foreach (var t in types)
            {
                if (!t.IsSubclassOf(typeof(StateBehaviour)) || t.IsAbstract || t.ContainsGenericParameters) continue;
                if (t.GetConstructor(Type.EmptyTypes) is null) continue;
                Add(map, t.Name, t);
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
