using System.Numerics;
using Throng.Desktop.Hosting;
using Throng.Engine.Core;
using Throng.Engine.Input;
using Throng.Engine.Rendering;
using Throng.Game;
using Managers.Data;

namespace Throng.Desktop;

/// <summary>Builds the game on a host's runtime, and answers the host's questions about the screen.</summary>
internal static class GameSetup
{
    /// <summary>Every error of every file of a content folder, one line each.</summary>
    public static IReadOnlyList<string> CheckContent(string contentFolder) => GameStartup.CheckContent(contentFolder);

    /// <summary>The trial run of one level (<c>--level</c>), or null with why it cannot be tried.</summary>
    public static LevelTrial? PrepareTrial(string contentFolder, string scene, out string? problem) =>
        GameStartup.PrepareTrial(contentFolder, scene, out problem);

    /// <summary>The level list's scene names, or null with why it cannot be read.</summary>
    public static IReadOnlyList<string>? LevelList(string contentFolder, out string? problem) => GameStartup.LevelList(contentFolder, out problem);

    /// <summary>The number of levels in the level list of a content folder (0 when it cannot be read).</summary>
    public static int ListLength(string contentFolder) => GameStartup.LevelListLength(contentFolder);

    /// <summary>Writes the content files' JSON Schemas into <paramref name="folder"/>; the layer names come from the content folder, when there is one.</summary>
    public static IReadOnlyList<string> WriteSchema(string? contentFolder, string folder) => GameStartup.WriteSchema(contentFolder, folder);

    /// <param name="proveGenerated">Prove levels past the list with the bot in the background (off in a proof's own game).</param>
    public static void Start(GameHost host, LevelTrial? trial = null, bool proveGenerated = true)
    {
        if (host.ContentFolder is null)
        {
            host.Runtime.Logger.Error("No content folder found; name one with --content DIR");
            return;
        }
        if (trial is not null)
        {
            host.Runtime.SetService(trial);
            host.Runtime.Logger.Info($"Trying the level {trial.Scene} on its own: the progress is not saved");
        }
        if (proveGenerated)
        {
            var generated = Managers.Level.GeneratedLevels.Of(host.Runtime);
            string content = host.ContentFolder;
            generated.Prover = (scene, _) => Autoplay.LevelProof.Won(content, scene);
            // Headless runs wait for a proof where the window plays on: the same run gives the same frames.
            generated.WaitForProofs = host.Headless;
        }
        // The analytics of a run that may not write the data folder stay in memory.
        GameStartup.Start(host.Runtime, host.ContentFolder, host.WritesDataFolder ? host.DataFolder : null);
    }

    /// <summary>Where a world point shows on screen through the main camera, or null when it is behind it or there is no camera.</summary>
    public static Vector2? WorldToScreen(Runtime runtime, Vector3 world)
    {
        var camera = Camera.MainOf(runtime);
        if (camera is null) return null;
        var screen = camera.WorldToScreenPoint(world, ScreenMetrics.Of(runtime).Size);
        return screen.Z > 0 ? new Vector2(screen.X, screen.Y) : null;
    }
}
