using Throng.Desktop.Hosting;
using Throng.Desktop.Rendering;
using Throng.Desktop.Ui;

namespace Throng.Desktop;

// Where the game plugs into the program. Everything else in the program is the same with or without it.
public static partial class Program
{
    /// <summary>Checks every file of a content folder and gives one line per error.</summary>
    internal static IReadOnlyList<string> ContentErrors(string contentFolder) => GameSetup.CheckContent(contentFolder);

    /// <summary>Gives the host the window layers (scene, UI), the world-to-screen projection and the report of the game state.</summary>
    internal static void Wire(GameHost host)
    {
        var scene = new SceneRenderer();
        host.Layers.Add(scene);
        if (host.ContentFolder is { } content) host.Layers.Add(new UiRenderer(content));
        host.Layers.Add(new DebugOverlay());
        host.Layers.Add(new FrameOverlay(scene, () => host.LastStepMilliseconds, () => host.LastStepCount));
        host.Layers.Add(host.SaveNotice);
        host.Projection = world => GameSetup.WorldToScreen(host.Runtime, world);
        host.ReportProvider = Characters.Battle.BattleReport.Describe;
    }

    /// <summary>Reloads the level being played when its files change (<c>--watch</c>), and shows the errors of a change that does not pass.</summary>
    internal static Watch.LevelWatch WireWatch(GameHost host)
    {
        var watch = new Watch.LevelWatch(host.Runtime, host.Logger, Managers.Level.LevelReload.CurrentScenes, Managers.Level.LevelReload.Reload);
        host.FrameStepped += watch.Poll;
        host.Layers.Add(new Watch.WatchOverlay(watch));
        return watch;
    }
}
