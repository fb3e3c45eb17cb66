using Throng.Engine.Logging;

namespace Throng.Engine.Core;

/// <summary>
/// The platform log: writes to the logger of the runtime of this thread, or to the process-wide
/// fallback logger when no runtime runs.
/// </summary>
public static class Log
{
    /// <summary>Used when no runtime is current (tools, early start-up).</summary>
    public static Logger Fallback { get; } = new();

    public static Logger Current => Runtime.Current?.Logger ?? Fallback;

    public static void Info(string text) => Current.Info(text);

    public static void Warning(string text) => Current.Warning(text);

    public static void Error(string text) => Current.Error(text);
}
