/*
 * Reflects on a component type to see which of four step methods it overrides, and caches the
 * answers process-wide as flags.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Throng.Engine.Core;

/// <summary>Which steps a component type overrides, found once per type, so the runtime only calls what exists.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> Cache = new();

    public bool HasFirstFrame { get; private init; }
    public bool HasUpdate { get; private init; }
    public bool HasLateUpdate { get; private init; }
    public bool HasPhysicsStep { get; private init; }

    /// <summary>
    /// Threads racing on a new type may each build an entry, but only one is kept and they are
    /// equal.
    /// </summary>
    public static ComponentTypeInfo Of(Type type) => Cache.GetOrAdd(type, static t => new ComponentTypeInfo
    {
        HasFirstFrame = Overrides(t, nameof(Component.OnFirstFrame)),
        HasUpdate = Overrides(t, nameof(Component.OnUpdate)),
        HasLateUpdate = Overrides(t, nameof(Component.OnLateUpdate)),
        HasPhysicsStep = Overrides(t, nameof(Component.OnPhysicsStep)),
    });

    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        // An override inherited from an intermediate base counts; a method that merely hides the
        // step with new does not, being its own base definition.
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
