using System.Collections.Concurrent;
using System.Reflection;

namespace Throng.Engine.Core;

/// <summary>Resolves methods named by text (delayed calls, wired events, clip events) once per type and name.</summary>
public static class MethodCache
{
    private static readonly ConcurrentDictionary<(Type, string, bool), MethodInfo?> Cache = new();

    /// <summary>A public instance method with no parameters, or null.</summary>
    public static MethodInfo? GetNoArgMethod(Type type, string name) => Find(type, name, publicOnly: true);

    /// <summary>Any instance method (public or not) with no parameters declared on the type or its bases, or null.</summary>
    public static MethodInfo? GetOwnNoArgMethod(Type type, string name) => Find(type, name, publicOnly: false);

    private static MethodInfo? Find(Type type, string name, bool publicOnly) =>
        Cache.GetOrAdd((type, name, publicOnly), static key =>
        {
            var (t, n, pub) = key;
            var flags = BindingFlags.Instance | BindingFlags.Public | (pub ? 0 : BindingFlags.NonPublic);
            for (var cur = t; cur is not null && cur != typeof(object); cur = cur.BaseType)
            {
                foreach (var m in cur.GetMethods(flags | BindingFlags.DeclaredOnly))
                {
                    if (m.Name == n && m.GetParameters().Length == 0 && !m.IsGenericMethodDefinition && !m.IsSpecialName)
                        return m;
                }
            }
            return null;
        });
}
