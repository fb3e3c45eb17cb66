using System.Runtime.InteropServices;
using System.Text;
using Throng.Engine.Logging;

namespace Throng.Desktop.Platform;

/// <summary>
/// Readies the console before the first line: text in UTF-8 wherever it goes to a file or a pipe, and
/// on Windows, where the program is a windowed one with no console of its own, the console of the
/// terminal it was started from, if any. Colours only where the terminal shows them.
/// </summary>
internal static partial class ConsoleSetup
{
    private static readonly Encoding Utf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Gives true when the log may colour its lines (standard output is a terminal that shows colours).</summary>
    public static bool Prepare()
    {
        if (OperatingSystem.IsWindows()) return PrepareWindows();
        // The terminal's own encoding is the locale's; a file or pipe gets UTF-8 whatever the locale says.
        if (Console.IsOutputRedirected) Console.SetOut(Writer(Console.OpenStandardOutput()));
        if (Console.IsErrorRedirected) Console.SetError(Writer(Console.OpenStandardError()));
        return ConsoleLogSink.OutputIsTerminal();
    }

    private static TextWriter Writer(Stream stream) => TextWriter.Synchronized(new StreamWriter(stream, Utf8) { AutoFlush = true });

    private const int StdOutput = -11, StdError = -12, AttachParentProcess = -1;
    private const uint VirtualTerminalProcessing = 0x0004;

    private static bool PrepareWindows()
    {
        // Started from the desktop there is no console, and none is made. Started from a terminal
        // (standard handles not passed on), the output goes to that terminal's console.
        if (!Usable(GetStdHandle(StdOutput)) && AttachConsole(AttachParentProcess) != 0)
        {
            ReopenConsole(StdOutput);
            if (!Usable(GetStdHandle(StdError))) ReopenConsole(StdError);
            Console.SetOut(Writer(Console.OpenStandardOutput()));
            Console.SetError(Writer(Console.OpenStandardError()));
        }
        if (!IsConsole(GetStdHandle(StdOutput)))
        {
            // A file or a pipe: UTF-8, never the system's code page, which turns accents into '?'.
            if (Usable(GetStdHandle(StdOutput))) Console.SetOut(Writer(Console.OpenStandardOutput()));
            if (Usable(GetStdHandle(StdError)) && !IsConsole(GetStdHandle(StdError))) Console.SetError(Writer(Console.OpenStandardError()));
            return false;
        }
        // A console shows colour codes only once asked to; an old one that cannot shows none.
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("NO_COLOR"))) return false;
        IntPtr output = GetStdHandle(StdOutput);
        return GetConsoleMode(output, out uint mode) != 0 && SetConsoleMode(output, mode | VirtualTerminalProcessing) != 0;
    }

    private static bool Usable(IntPtr handle) => handle != IntPtr.Zero && handle != new IntPtr(-1);

    private static bool IsConsole(IntPtr handle) => Usable(handle) && GetConsoleMode(handle, out _) != 0;

    private static void ReopenConsole(int which)
    {
        IntPtr handle = CreateFileW("CONOUT$", 0x80000000 | 0x40000000 /* read, write */, 0x2 /* share write */, IntPtr.Zero, 3 /* open existing */, 0, IntPtr.Zero);
        if (Usable(handle)) SetStdHandle(which, handle);
    }

    [LibraryImport("kernel32.dll")] private static partial IntPtr GetStdHandle(int which);
    [LibraryImport("kernel32.dll")] private static partial int SetStdHandle(int which, IntPtr handle);
    [LibraryImport("kernel32.dll")] private static partial int AttachConsole(int processId);
    [LibraryImport("kernel32.dll")] private static partial int GetConsoleMode(IntPtr handle, out uint mode);
    [LibraryImport("kernel32.dll")] private static partial int SetConsoleMode(IntPtr handle, uint mode);
    [LibraryImport("kernel32.dll", StringMarshalling = StringMarshalling.Utf16)]
    private static partial IntPtr CreateFileW(string name, uint access, uint share, IntPtr security, uint disposition, uint flags, IntPtr template);
}
