using Throng.Engine.Core;

namespace Utilities;

/// <summary>
/// The game's process-wide-looking state (a manager's single instance, a back-end's flag) kept per
/// runtime: one <typeparamref name="T"/> for each runtime, made on first use, so two runtimes in one
/// process never share it.
/// </summary>
public static class RuntimeState<T> where T : class, new()
{
    public static T Of(Runtime runtime) => runtime.GetOrAddService(static _ => new T());

    /// <summary>The state of the runtime current on this thread.</summary>
    public static T Current => Of(Runtime.Current ?? throw new InvalidOperationException($"{typeof(T).Name} needs a current runtime."));
}
