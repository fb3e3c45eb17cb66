using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Logger = Throng.Engine.Core.Logger;

namespace Throng.Desktop.Window;

/// <summary>
/// The window library's own messages (and through it the windowing and sound layers'): kept out of the
/// console and the log unless asked for (<c>--log-level debug</c>), since the game says in its own
/// lines what matters to a player. The last few are kept, so a failure can quote what the library said.
/// </summary>
internal static unsafe class NativeLog
{
    private const int Kept = 8;
    private static readonly Queue<string> Recent = new();
    private static Logger? _logger;
    private static bool _verbose;
    private static Action<string>? _windowFailed;

    /// <summary>Sends the library's messages to <paramref name="logger"/> when <paramref name="verbose"/>, else only keeps the last few.</summary>
    public static void Route(Logger logger, bool verbose)
    {
        _logger = logger;
        _verbose = verbose;
        Raylib.SetTraceLogLevel(verbose ? TraceLogLevel.Info : TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnMessage);
        if (OperatingSystem.IsLinux()) QuietAlsa();
    }

    // The Linux sound layer prints its errors straight to standard error (some thirty lines on a
    // machine without a sound card) unless given a handler of its own.
    private static void QuietAlsa()
    {
        if (!NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return;
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler)) return;
        delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler = &OnAlsaMessage;
        ((delegate* unmanaged[Cdecl]<IntPtr, int>)setHandler)((IntPtr)handler);
    }

    // Called with more arguments than it names (the message's printf values): the caller removes them.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnAlsaMessage(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
        try
        {
            if (_verbose) _logger?.Info($"ALSA: {Marshal.PtrToStringUTF8((IntPtr)function)}: {Marshal.PtrToStringUTF8((IntPtr)format)}");
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
        }
    }

    /// <summary>What the library said last, newest last.</summary>
    public static IReadOnlyList<string> Last
    {
        get { lock (Recent) return Recent.ToArray(); }
    }

    /// <summary>
    /// While set, hears a message that means the window is not being made (no OpenGL context of the
    /// version asked for, no display). The library goes on after such a message into code that crashes,
    /// so the listener must end the process; it is called on the thread opening the window.
    /// </summary>
    public static void WatchWindowCreation(Action<string>? failed) => _windowFailed = failed;

    /// <summary>True for a window library error that leaves no window: the codes for an API, version, pixel format or platform it cannot have.</summary>
    public static bool MeansNoWindow(string message)
    {
        if (!message.Contains("GLFW: Error:", StringComparison.Ordinal)) return false;
        string[] fatal = ["65542", "65543", "65545", "65550"];
        foreach (var code in fatal)
            if (message.Contains("Error: " + code, StringComparison.Ordinal)) return true;
        return message.Contains("context", StringComparison.OrdinalIgnoreCase) && message.Contains("Failed", StringComparison.OrdinalIgnoreCase);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        // Nothing may leave a callback from native code.
        try
        {
            string message = Logging.GetLogMessage((IntPtr)text, (IntPtr)args).TrimEnd();
            lock (Recent)
            {
                Recent.Enqueue(message);
                while (Recent.Count > Kept) Recent.Dequeue();
            }
            if (_verbose) _logger?.Info($"raylib: {message}");
            if (_windowFailed is { } failed && MeansNoWindow(message)) failed(message);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
        }
    }
}
