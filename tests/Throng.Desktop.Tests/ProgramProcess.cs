/*
 * Runs the desktop program as a child process and hands back its exit code and both output
 * streams, or throws when it outlasts the timeout.
 */
using System.Diagnostics;

namespace Throng.Desktop.Tests;

/// <summary>Starts the real program (the Throng.Desktop.dll built beside the tests) and waits for it.</summary>
internal static class ProgramProcess
{
    public sealed record Result(int ExitCode, string Output, string Error);

    public static string DllPath => Path.Combine(AppContext.BaseDirectory, "Throng.Desktop.dll");

    public static Result Run(IEnumerable<string> args, IDictionary<string, string?>? environment = null, int timeoutSeconds = 120)
    {
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(DllPath);
        foreach (var a in args) info.ArgumentList.Add(a);
        // Never the user's own data folder.
        info.Environment.Remove("THRONG_DATA_DIR");
        // Applied after the removal above, so a caller can still name a THRONG_DATA_DIR of its
        // own.
        if (environment is not null)
            foreach (var (k, v) in environment) info.Environment[k] = v;

        using var process = Process.Start(info)!;
        // Both streams are drained while the program runs; a child that fills an unread pipe would
        // block and never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeoutSeconds * 1000))
        {
            // The whole tree is killed so that no grandchild outlives the failed test.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"Throng.Desktop {string.Join(' ', args)} did not end within {timeoutSeconds} s");
        }
        process.WaitForExit();
        return new Result(process.ExitCode, output.Result, error.Result);
    }
}
