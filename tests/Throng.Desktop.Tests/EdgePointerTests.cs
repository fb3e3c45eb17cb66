using System.Text.Json;
using Throng.Desktop.Autoplay;
using Throng.Desktop.Hosting;
using Throng.Engine.Core;

namespace Throng.Desktop.Tests;

/// <summary>What is off the screen is marked at its edge, on the big levels as the bot plays them.</summary>
public sealed class EdgePointerTests
{
    private const string AtLevel13 = """{"Progress": {"_levelCount": 13, "_levelSceneIndex": 12, "_enviSceneIndex": 0, "_winStreak": 0, "_failStreak": 0}}""";

    /// <summary>Reads the report after every frame and notes each enemy group off the screen that no pointer names.</summary>
    private sealed class Watcher : IFrameSystem
    {
        public readonly List<string> Unmarked = new();
        public int FramesSeen, GroupsOffScreen, StartScreens;

        public void Step(Runtime runtime, FramePhase phase)
        {
            using var report = JsonDocument.Parse(Characters.Battle.BattleReport.Describe(runtime));
            var root = report.RootElement;
            string progress = root.GetProperty("progress").GetString()!;
            if (progress is not ("SceneLoaded" or "Started")) return;
            FramesSeen++;
            if (progress == "SceneLoaded") StartScreens++;
            var named = root.GetProperty("pointers").EnumerateArray().Select(p => p.GetProperty("target").GetString()).ToHashSet();
            foreach (var crowd in root.GetProperty("crowds").EnumerateArray())
            {
                if (crowd.GetProperty("type").GetString() != "Enemy" || crowd.GetProperty("count").GetInt32() == 0) continue;
                if (crowd.GetProperty("onScreen").GetBoolean()) continue;
                GroupsOffScreen++;
                string name = crowd.GetProperty("name").GetString()!;
                if (!named.Contains(name) && Unmarked.Count < 20) Unmarked.Add($"frame {root.GetProperty("frame")} level {root.GetProperty("level")}: {name}");
            }
        }
    }

    [Fact]
    public void OnTheBigLevels_EveryEnemyGroupOffTheScreen_HasAPointerNamingIt_InEveryFrame_FromTheStartScreenToTheEnd()
    {
        using var data = new TempFolder();
        File.WriteAllText(data.File("save.json"), AtLevel13);
        var watcher = new Watcher();
        var output = new StringWriter();

        int code = AutoplayRun.Run(new HostOptions { Headless = true, Autoplay = true, Levels = 3, SaveDir = data.Path }, output, false, null, ContentFolder.FindDefault(),
            host => host.Runtime.AddSystem(FramePhase.Draw, watcher, order: 100));

        Assert.True(code == 0, output.ToString());
        Assert.Equal([(13, "won", 1), (14, "won", 1), (15, "won", 1)], AutoplayTests.Levels(output.ToString()));
        Assert.True(watcher.StartScreens > 0 && watcher.FramesSeen > 1000, $"{watcher.FramesSeen} frames seen");
        // Groups do leave the screen as the crowd walks: the check is not empty.
        Assert.True(watcher.GroupsOffScreen > 500, $"{watcher.GroupsOffScreen} group-frames off the screen");
        Assert.Empty(watcher.Unmarked);
    }
}
