using Throng.Desktop.Hosting;
using Throng.Desktop.Scripts;

namespace Throng.Desktop.Autoplay;

/// <summary>The program's <c>--autoplay</c>: the game in a host, with the bot tapping.</summary>
internal static class AutoplayRun
{
    /// <summary>
    /// Plays the levels and gives the exit code: 0 when every level was won or a signal ended the run
    /// (as it ends any run), 1 when one was given up or the run ended early otherwise, the host's own
    /// code when it failed. Without <c>--save-dir</c> it plays
    /// in a data folder of its own, so that it starts from the first level and leaves the player's save alone.
    /// </summary>
    public static int Run(HostOptions options, TextWriter output, bool useColor, InputScript? script, string? content, Action<GameHost>? started)
    {
        string? scratch = null;
        if (options.SaveDir is null)
        {
            scratch = Path.Combine(Path.GetTempPath(), "throng-autoplay-" + Guid.NewGuid().ToString("N"));
            options = options with { SaveDir = scratch };
        }
        try
        {
            Autoplayer? bot = null;
            int code;
            using (var host = new GameHost(options, output, useColor, script, content))
            {
                Program.Wire(host);
                started?.Invoke(host);
                code = host.Run(runtime =>
                {
                    GameSetup.Start(host);
                    bot = Autoplayer.Install(runtime, options.Levels, host.RequestStop);
                });
                bot?.ReportUnfinished();
            }
            bot?.Dispose();
            // A failed run's recording and log are kept in its data folder, the scratch one too.
            if (code == 3) scratch = null;
            if (code != 0) return code;
            return bot is { AllWon: true } || Program.Signals?.Requested == true ? 0 : 1;
        }
        finally
        {
            if (scratch is not null && Directory.Exists(scratch))
            {
                try { Directory.Delete(scratch, recursive: true); }
                catch (IOException) { }
                catch (UnauthorizedAccessException) { }
            }
        }
    }
}
