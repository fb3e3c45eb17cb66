/*
 * Provides the display a window needs on Linux, reusing the one named by DISPLAY or starting a
 * virtual one. Open finds and launches Xvfb, waits for it to announce its number, and publishes
 * that number in both the managed and the native environment. The instance owns the server process
 * only if it started one, and Dispose then clears both variables and stops it. Dispose it after
 * the windows that use the display.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Throng.Bench;

/// <summary>
/// A display for the drawing benchmark: the one in DISPLAY, else an Xvfb started here and stopped
/// on dispose. The window library reads DISPLAY from the process's native environment, so it is set there.
/// </summary>
internal sealed class DrawDisplay : IDisposable
{
    /// <summary>
    /// Null when the display was already there; Dispose then leaves the environment untouched.
    /// </summary>
    private Process? _xvfb;

    private DrawDisplay() { }

    /// <summary>A display, or null with the reason there is none.</summary>
    public static DrawDisplay? Open(out string? problem)
    {
        problem = null;
        if (!OperatingSystem.IsLinux())
        {
            problem = "the drawing benchmark runs on Linux only";
            return null;
        }
        var display = new DrawDisplay();
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return display;
        string? xvfb = Find("Xvfb");
        if (xvfb is null)
        {
            problem = "there is no display (DISPLAY is not set) and Xvfb is not installed";
            return null;
        }
        var info = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // With -displayfd 1 Xvfb picks a free display number and writes it to standard output,
        // which is read below.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1280x24", "-nolisten", "tcp" }) info.ArgumentList.Add(a);
        display._xvfb = Process.Start(info);
        if (display._xvfb is null)
        {
            problem = "Xvfb did not start";
            return null;
        }
        // Error output is read and dropped, so a full pipe cannot stall the server.
        display._xvfb.ErrorDataReceived += (_, _) => { };
        display._xvfb.BeginErrorReadLine();
        var line = display._xvfb.StandardOutput.ReadLineAsync();
        // A server that exits early closes its output, giving a null line that is handled like the
        // timeout.
        if (!line.Wait(TimeSpan.FromSeconds(30)) || string.IsNullOrWhiteSpace(line.Result))
        {
            display.Dispose();
            problem = "Xvfb did not start within 30 s";
            return null;
        }
        // An output of 99 becomes the display name :99.
        string name = ":" + line.Result.Trim();
        // On Unix this changes only .NET's own copy, which child processes inherit; native code
        // needs the setenv call below.
        Environment.SetEnvironmentVariable("DISPLAY", name);
        if (setenv("DISPLAY", name, 1) != 0)
        {
            display.Dispose();
            problem = "DISPLAY could not be set for the window library";
            return null;
        }
        return display;
    }

    [DllImport("libc", CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern int setenv(string name, string value, int overwrite);

    [DllImport("libc", CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern int unsetenv(string name);

    /// <summary>
    /// Returns the first match in PATH order, or null when there is none or PATH is unset.
    /// </summary>
    private static string? Find(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(dir, program);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    public void Dispose()
    {
        if (_xvfb is null) return;
        // Programs started later must not inherit a display that is gone.
        unsetenv("DISPLAY");
        Environment.SetEnvironmentVariable("DISPLAY", null);
        try
        {
            if (!_xvfb.HasExited)
            {
                _xvfb.Kill();
                // Waits at most ten seconds, so a server slow to die cannot hang the benchmark.
                _xvfb.WaitForExit(10_000);
            }
        }
        catch (InvalidOperationException) { }
        _xvfb.Dispose();
        // Makes a second Dispose return at once.
        _xvfb = null;
    }
}
