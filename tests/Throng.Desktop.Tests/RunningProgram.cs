using System.Collections.Concurrent;
using System.Diagnostics;

namespace Throng.Desktop.Tests;

/// <summary>The real program started in the background, its output read as it comes, so a test can act while it runs.</summary>
internal sealed class RunningProgram : IDisposable
{
    private readonly Process _process;
    private readonly ConcurrentQueue<string> _lines = new();
    private readonly Task _output;

    public RunningProgram(IEnumerable<string> args, IDictionary<string, string?>? environment = null)
    {
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(ProgramProcess.DllPath);
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment.Remove("THRONG_DATA_DIR");
        if (environment is not null)
            foreach (var (k, v) in environment) info.Environment[k] = v;
        _process = Process.Start(info)!;
        _process.ErrorDataReceived += (_, e) => { if (e.Data is not null) _lines.Enqueue(e.Data); };
        _process.BeginErrorReadLine();
        _output = Task.Run(async () =>
        {
            while (await _process.StandardOutput.ReadLineAsync() is { } line) _lines.Enqueue(line);
        });
    }

    public int Id => _process.Id;

    public string Output => string.Join('\n', _lines);

    /// <summary>Waits until a line of the output contains <paramref name="text"/>; false when the time runs out or the program ends first.</summary>
    public bool WaitForLine(string text, int timeoutSeconds = 90)
    {
        var until = DateTime.UtcNow.AddSeconds(timeoutSeconds);
        while (DateTime.UtcNow < until)
        {
            if (_lines.Any(l => l.Contains(text, StringComparison.Ordinal))) return true;
            if (_process.HasExited && _output.IsCompleted) return _lines.Any(l => l.Contains(text, StringComparison.Ordinal));
            Thread.Sleep(50);
        }
        return false;
    }

    /// <summary>Sends a signal by its number, through the system's kill command.</summary>
    public void Signal(int signal)
    {
        using var kill = Process.Start(new ProcessStartInfo("kill") { ArgumentList = { "-" + signal, _process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) }, UseShellExecute = false })!;
        kill.WaitForExit();
        Assert.Equal(0, kill.ExitCode);
    }

    /// <summary>The exit code, once the program has ended within the time.</summary>
    public int WaitForExit(int timeoutSeconds = 60)
    {
        if (!_process.WaitForExit(timeoutSeconds * 1000)) throw new TimeoutException($"the program did not end within {timeoutSeconds} s:\n{Output}");
        _process.WaitForExit();
        _output.Wait(TimeSpan.FromSeconds(10));
        return _process.ExitCode;
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException) { }
        _process.Dispose();
    }
}
