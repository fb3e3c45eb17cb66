using System.Reflection;

namespace Throng.Engine.Tests.Architecture;

/// <summary>The edges between the engine's module folders, read from the compiled engine assembly.</summary>
public static class ModuleGraph
{
    private const string Prefix = "Throng.Engine.";

    public static Assembly Engine => typeof(Throng.Engine.Core.Runtime).Assembly;

    /// <summary>The module of a type: the namespace segment after <c>Throng.Engine.</c>, or null outside the engine.</summary>
    public static string? ModuleOf(Type type)
    {
        if (type.Assembly != Engine || type.Namespace is not { } ns || !ns.StartsWith(Prefix, StringComparison.Ordinal)) return null;
        int dot = ns.IndexOf('.', Prefix.Length);
        return dot < 0 ? ns[Prefix.Length..] : ns[Prefix.Length..dot];
    }

    /// <summary>Every (from, to) module edge with one example of where it is made.</summary>
    public static SortedDictionary<(string From, string To), string> Edges()
    {
        var edges = new SortedDictionary<(string, string), string>();
        foreach (var type in Engine.GetTypes())
        {
            if (ModuleOf(type) is not { } from) continue;
            foreach (var (used, where) in TypeReferences.Of(type))
            {
                if (ModuleOf(used) is not { } to || to == from) continue;
                edges.TryAdd((from, to), $"{type.FullName}.{where} names {used.FullName}");
            }
        }
        return edges;
    }
}
