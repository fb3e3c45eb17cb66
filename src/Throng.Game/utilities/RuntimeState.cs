using Throng.Engine.Core;

namespace Utilities;

/// <summary>
/// The game's process-wide-looking state (a manager's single instance, a back-end's flag) kept per
/// runtime: one <typeparamref name="T"/> for each runtime, made on first use, so two runtimes in one
/// process never share it. Reached through a runtime the caller has: a component's own.
/// </summary>
public static class RuntimeState<T> where T : class, new()
{
    public static T Of(Runtime runtime) => runtime.GetOrAddService(static _ => new T());
}
