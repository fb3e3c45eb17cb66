using System.Diagnostics;
using Throng.Engine.Core;
using Throng.Engine.Scenes;

namespace Throng.Bench;

/// <summary>Loads shipped level scene sets (a level and its environment) as the game swaps them.</summary>
internal static class LevelSets
{
    public static readonly (string Level, string Environment)[] Sets =
    [
        ("Level01", "Environment01"), ("Level02", "Environment02"), ("Level03", "Environment01"),
    ];

    /// <summary>Loads the set in place of what is loaded, steps frames until both are active; the wall time in ms.</summary>
    public static double Load(Runtime runtime, int index)
    {
        var (level, environment) = Sets[index % Sets.Length];
        var scenes = SceneManager.Of(runtime);
        var start = Stopwatch.GetTimestamp();
        var first = scenes.LoadSceneAsync(level, LoadSceneMode.Single);
        var second = scenes.LoadSceneAsync(environment, LoadSceneMode.Additive);
        for (int frame = 0; frame < 600 && !(first.IsDone && second.IsDone); frame++) runtime.Step(GameBench.FrameTime);
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        if (first.Failed || second.Failed || !first.IsDone || !second.IsDone)
            throw new InvalidOperationException($"The scene set {level} + {environment} did not load.");
        return ms;
    }
}
