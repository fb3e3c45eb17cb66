using System.Reflection;
using Throng.Engine.Core;

namespace Throng.Engine.Content;

/// <summary>
/// The types a content file may name: concrete components and assets of the registered assemblies,
/// found by simple name, or by full name where two share a simple name. Nothing else can be named.
/// </summary>
internal sealed class ContentTypes
{
    private readonly List<Assembly> _assemblies = new();
    private readonly TypeIndex _components = new(typeof(Component), "component");
    private readonly TypeIndex _assets = new(typeof(Asset), "asset");

    public IReadOnlyList<Assembly> Assemblies => _assemblies;

    public void Add(Assembly assembly)
    {
        if (_assemblies.Contains(assembly)) return;
        _assemblies.Add(assembly);
        var types = LoadableTypes(assembly);
        _components.Add(types);
        _assets.Add(types);
    }

    /// <summary>Every component type content may name, ordered by the name content uses.</summary>
    public IEnumerable<Type> ComponentTypes => _components.All(this);

    /// <summary>Every asset type content may name, ordered by the name content uses.</summary>
    public IEnumerable<Type> AssetTypes => _assets.All(this);

    /// <summary>The name content uses for a type: its simple name, or its full name where two share the simple one.</summary>
    public string ContentName(Type type) =>
        (_components.IsUnique(type) || _assets.IsUnique(type) ? type.Name : type.FullName) ?? type.Name;

    /// <summary>A concrete component type by name, or null with the reason.</summary>
    public Type? Component(string name, out string problem) => _components.Resolve(name, out problem);

    /// <summary>True when some concrete component type of the registered assemblies has a designer method of this name.</summary>
    public bool HasDesignerMethod(string name) => _components.Types.Any(t => MethodCache.GetDesignerMethod(t, name) is not null);

    /// <summary>A concrete asset type by name, or null with the reason.</summary>
    public Type? Asset(string name, out string problem) => _assets.Resolve(name, out problem);

    private static Type[] LoadableTypes(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException ex) { return ex.Types.Where(t => t is not null).ToArray()!; }
    }

    private sealed class TypeIndex(Type baseType, string kind)
    {
        private readonly Dictionary<string, List<Type>> _bySimpleName = new(StringComparer.Ordinal);
        private readonly Dictionary<string, Type> _byFullName = new(StringComparer.Ordinal);

        public IEnumerable<Type> Types => _byFullName.Values;

        public void Add(IEnumerable<Type> types)
        {
            foreach (var t in types)
            {
                if (!baseType.IsAssignableFrom(t) || t.IsAbstract || t.IsInterface || t.ContainsGenericParameters) continue;
                if (t.GetConstructor(Type.EmptyTypes) is null) continue;
                if (t.FullName is { } full) _byFullName[full] = t;
                if (!_bySimpleName.TryGetValue(t.Name, out var list)) _bySimpleName[t.Name] = list = new List<Type>();
                list.Add(t);
            }
        }

        public bool IsUnique(Type t) => _bySimpleName.TryGetValue(t.Name, out var list) && list.Count == 1 && list[0] == t;

        public IEnumerable<Type> All(ContentTypes owner) =>
            _bySimpleName.Values.SelectMany(l => l).Distinct().OrderBy(owner.ContentName, StringComparer.Ordinal);

        public Type? Resolve(string name, out string problem)
        {
            problem = "";
            if (_byFullName.TryGetValue(name, out var exact)) return exact;
            if (_bySimpleName.TryGetValue(name, out var list))
            {
                if (list.Count == 1) return list[0];
                var names = string.Join(", ", list.Select(t => t.FullName).Order(StringComparer.Ordinal));
                problem = $"the {kind} type name \"{name}\" is ambiguous: use one of {names}";
                return null;
            }
            problem = $"unknown {kind} type \"{name}\"{NearestName.Suggestion(name, _bySimpleName.Keys.Order(StringComparer.Ordinal))}";
            return null;
        }
    }
}
