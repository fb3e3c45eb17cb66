/*
 * Puts the product name and the component's class in front of a message and passes the line to
 * that component's own logger as info, warning or error. The overloads with canLog test the flag
 * and then call the plain ones, so TextFormat alone decides how a line looks.
 */
using Throng.Engine.Core;
using Throng.Engine.Logging;

/// <summary>
/// Logging on a component's behalf: every line reads "[product][ComponentClass] message". The
/// variants with <c>canLog</c> let a component switch its own lines off.
/// </summary>
public static class CustomLogger
{
    public enum LogColor
    {
        White = 0,
        Green = 1,
        Red = 2,
        Blue = 3,
        Yellow = 4,
        Cyan = 5,
        Orange = 6,
        Magenta = 7,
    }

    public static void Log(this Component component, object message) => component.Logger.Info(TextFormat(component, message));

    public static void LogWarning(this Component component, object message) => component.Logger.Warning(TextFormat(component, message));

    public static void LogError(this Component component, object message) => component.Logger.Error(TextFormat(component, message));

    /// <summary>
    /// The flag holds back the formatting and the write, but the caller has built its message by
    /// then.
    /// </summary>
    public static void Log(this Component component, object message, bool canLog)
    {
        if (canLog) Log(component, message);
    }

    public static void LogWarning(this Component component, object message, bool canLog)
    {
        if (canLog) LogWarning(component, message);
    }

    public static void LogError(this Component component, object message, bool canLog)
    {
        if (canLog) LogError(component, message);
    }

    /// <summary>Kept for callers that want a coloured line; it writes nothing.</summary>
    public static void LogColored(this Component component, object message, LogColor color)
    {
    }

    /// <summary>
    /// GetType gives the runtime class, so a line logged from a base class carries the derived
    /// name. The message is an argument, not part of the format string: braces in it stay as they
    /// are, and null leaves nothing after the prefix.
    /// </summary>
    private static string TextFormat(Component component, object message) =>
        string.Format("[{0}][{1}] {2}", ProductInfo.Name, component.GetType().Name, message);

    private static string Hex(LogColor color) => color switch
    {
        LogColor.Green => "#00FF00",
        LogColor.Red => "#FF0000",
        LogColor.Blue => "#0000FF",
        LogColor.Yellow => "#FFFF00",
        LogColor.Cyan => "#00FFFF",
        LogColor.Orange => "#FFA500",
        LogColor.Magenta => "#FF00FF",
        _ => "#FFFFFF",
    };
}
