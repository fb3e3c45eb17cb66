using System.Diagnostics;

namespace Throng.Desktop.Tests;

/// <summary>
/// The display for window tests: the one in DISPLAY, else an Xvfb started here on a free display
/// number (Xvfb picks it and tells us through -displayfd), stopped when the tests are done.
/// </summary>
public sealed class VirtualScreen : IDisposable
{
    private readonly Process? _xvfb;

    public VirtualScreen()
    {
        string? existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing))
        {
            Display = existing;
            return;
        }
        var xvfb = FindXvfb() ?? throw new InvalidOperationException(WhyNot() ?? "Xvfb not found");
        var info = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1280x24", "-nolisten", "tcp" }) info.ArgumentList.Add(a);
        _xvfb = Process.Start(info)!;
        _xvfb.ErrorDataReceived += (_, _) => { }; // drained so Xvfb never blocks on a full pipe
        _xvfb.BeginErrorReadLine();
        var line = _xvfb.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(30)) || string.IsNullOrWhiteSpace(line.Result))
        {
            Dispose();
            throw new InvalidOperationException("Xvfb did not start within 30 s");
        }
        Display = ":" + line.Result.Trim();
    }

    /// <summary>The DISPLAY value for the program under test.</summary>
    public string Display { get; }

    /// <summary>Why window tests cannot run here, or null when they can.</summary>
    public static string? WhyNot()
    {
        if (!OperatingSystem.IsLinux()) return "window tests run on Linux only (they use DISPLAY or Xvfb)";
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        return FindXvfb() is null ? "there is no display (DISPLAY is not set) and Xvfb is not installed" : null;
    }

    private static string? FindXvfb()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(dir, "Xvfb");
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    public void Dispose()
    {
        if (_xvfb is null) return;
        try
        {
            if (!_xvfb.HasExited)
            {
                _xvfb.Kill();
                _xvfb.WaitForExit(10_000);
            }
        }
        catch (InvalidOperationException) { }
        _xvfb.Dispose();
    }
}

// Window tests open a window in this process and point DISPLAY at the virtual screen with setenv,
// which is not safe while other threads read the environment (native code does, all the time):
// the collection runs on its own, after the others.
[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<VirtualScreen>;

/// <summary>A fact that runs when there is a display or Xvfb, and is reported skipped, saying why, when there is neither.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (VirtualScreen.WhyNot() is { } reason) Skip = reason;
    }
}
