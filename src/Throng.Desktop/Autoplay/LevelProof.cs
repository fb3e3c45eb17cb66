using Throng.Desktop.Hosting;
using Throng.Engine.Core;

namespace Throng.Desktop.Autoplay;

/// <summary>
/// Proves a level winnable: the bot plays it in a headless game of its own (its own runtime, made
/// current on the calling thread only, and a scratch data folder), with no output. Safe to call from a
/// background thread while the game plays on.
/// </summary>
internal static class LevelProof
{
    /// <summary>True when the bot won <paramref name="scene"/> of <paramref name="contentFolder"/> (in its tries of a level).</summary>
    public static bool Won(string contentFolder, string scene)
    {
        var trial = GameSetup.PrepareTrial(contentFolder, scene, out _);
        if (trial is null) return false;
        string scratch = Path.Combine(Path.GetTempPath(), "throng-proof-" + Guid.NewGuid().ToString("N"));
        var options = new HostOptions { Headless = true, SaveDir = scratch, Autoplay = true, Levels = 1, Seed = 1, LogLevel = LogLevel.Error, Background = true };
        try
        {
            Autoplayer? bot = null;
            int code;
            using (var host = new GameHost(options, TextWriter.Null, false, null, contentFolder))
            {
                code = host.Run(runtime =>
                {
                    GameSetup.Start(host, trial, proveGenerated: false);
                    bot = Autoplayer.Install(runtime, 1, host.RequestStop);
                });
            }
            bool won = code == 0 && bot is { LevelsWon: >= 1 };
            bot?.Dispose();
            return won;
        }
        finally
        {
            try { if (Directory.Exists(scratch)) Directory.Delete(scratch, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}
