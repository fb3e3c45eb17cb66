using System.Collections.Concurrent;
using System.Reflection;

namespace Throng.Engine.Core;

/// <summary>Resolves methods named by text (delayed calls, wired events, clip events) once per type and name.</summary>
public static class MethodCache
{
    private static readonly ConcurrentDictionary<(Type, string, bool), MethodInfo?> Cache = new();

    /// <summary>Any instance method (public or not) with no parameters declared on the type or its bases, or null.</summary>
    public static MethodInfo? GetOwnNoArgMethod(Type type, string name) => Find(type, name, publicOnly: false);

    /// <summary>The lifecycle steps a component overrides; the runtime alone calls them.</summary>
    private static readonly HashSet<string> LifecycleSteps = typeof(Component)
        .GetMethods(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
        .Where(m => m.IsVirtual)
        .Select(m => m.Name)
        .ToHashSet(StringComparer.Ordinal);

    /// <summary>True when <paramref name="name"/> is a lifecycle step of components (OnCreate, OnDisable, ...).</summary>
    public static bool IsLifecycleStep(string name) => LifecycleSteps.Contains(name);

    /// <summary>
    /// A designer method of a component type, the only kind content may call (wired events, clip
    /// events): public, of the instance, without arguments, declared by the component's own type or
    /// a base below <see cref="Component"/>, and never a lifecycle step; or null.
    /// </summary>
    public static MethodInfo? GetDesignerMethod(Type componentType, string name) =>
        !IsLifecycleStep(name) && Find(componentType, name, publicOnly: true) is { } m
            && m.DeclaringType != typeof(Component) && typeof(Component).IsAssignableFrom(m.DeclaringType) ? m : null;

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
