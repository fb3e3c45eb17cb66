using Throng.Engine.Core;

namespace Throng.Engine.Logging;

/// <summary>How the sinks mark a line's severity.</summary>
internal static class LogLineFormat
{
    public static string Marker(LogLevel level) => level switch
    {
        LogLevel.Warning => "warning",
        LogLevel.Error => "error",
        _ => "info",
    };
}
