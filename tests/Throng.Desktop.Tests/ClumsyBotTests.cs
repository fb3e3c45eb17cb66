/*
 * Tests the clumsy autoplay bot in two ways. The first test drives Clumsiness directly: Miss
 * scatters an aim, and Queue holds a tap until a later Release call with a made-up clock hands it
 * over. The second runs the whole program as a separate process on a cut-down content folder, then
 * compares the "clumsy: " lines it prints. Results picks those lines out of the output.
 */
using System.Numerics;
using Throng.Desktop.Autoplay;

namespace Throng.Desktop.Tests;

/// <summary>The clumsy player bot: its late taps off the mark, and its runs of tries per level.</summary>
public sealed class ClumsyBotTests
{
    [Fact]
    public void Taps_LandWithinAMetre_ComeLateInTheirOrder_AndTheSameSeedClumsesTheSame()
    {
        // Both objects start from seed 7 and are asked once each per round, so they have to stay
        // in step for all 500 misses.
        var a = new Clumsiness(7);
        var b = new Clumsiness(7);
        var aim = new Vector2(3, 5);
        float farthest = 0;
        for (int i = 0; i < 500; i++)
        {
            var miss = a.Miss(aim);
            Assert.Equal(miss, b.Miss(aim));
            farthest = MathF.Max(farthest, Vector2.Distance(miss, aim));
        }
        // The upper bound holds for the worst of the 500 misses. The lower bound shows that the
        // scatter is real, since a bot that hit the mark each time would give 0.
        Assert.InRange(farthest, 0.8f, Clumsiness.LongestMiss);

        var given = new List<(double At, Vector2 Screen)>();
        a.Queue(new Vector2(1, 1), now: 10);
        // Queued only 0.05 s after the first, so a delay shorter by more than that would put this
        // tap ahead if the order were not kept.
        a.Queue(new Vector2(2, 2), now: 10.05);
        for (double t = 10; t < 11; t += 1 / 60.0) a.Release(t, s => given.Add((t, s)));
        Assert.Equal([new Vector2(1, 1), new Vector2(2, 2)], given.Select(g => g.Screen));
        // Release is polled 60 times a second, so a tap can come out up to one step after it is
        // due; the upper bound allows for that step.
        Assert.InRange(given[0].At, 10 + Clumsiness.ShortestDelay, 10 + Clumsiness.LongestDelay + 1 / 60.0);

        a.Queue(new Vector2(3, 3), now: 20);
        // The tap is still waiting here. Releasing at 30, ten seconds after it was queued, must
        // then hand over nothing, which leaves the count at 2.
        a.Forget();
        a.Release(30, s => given.Add((30, s)));
        Assert.Equal(2, given.Count);
    }

    [Fact]
    public void EachLevel_IsPlayedItsTries_AsFreshGames_AndItsWinsAreCounted()
    {
        using var folder = new TempFolder();
        string content = ShippedContent.CopyTo(Path.Combine(folder.Path, "content"));
        File.WriteAllText(Path.Combine(content, "Settings", "LevelSettings.asset.json"), """
            { "type": "LevelSettings", "mainScenes": ["Core", "Main"], "levels": ["Level01", "Hopeless"], "environments": ["Environment01"] }
            """);
        // Three runners face a wall of twelve, so this level is lost on each try and gives a known
        // count of 0 wins.
        File.WriteAllText(Path.Combine(content, "Scenes", "Hopeless.scene.json"), """
            { "objects": [ { "name": "Hopeless", "children": [
              { "name": "SplashParent" },
              { "template": "Prefabs/Ground", "name": "Ground", "position": [0, 0, 10], "scale": [12, 1, 40] },
              { "template": "Prefabs/PlayerCrowd", "name": "PlayerCrowd", "override": { "PlayerHandler": { "initialPlayerCount": 3 } } },
              { "name": "Enemies", "components": [ { "type": "EnemyParent" } ], "children": [
                { "template": "Prefabs/EnemyCrowd", "name": "Wall", "position": [0, 0, 14], "override": { "PlayerHandler": { "initialPlayerCount": 12 } } } ] } ] } ] }
            """);

        var all = ProgramProcess.Run(["--headless", "--autoplay", "--clumsy", "--tries", "3", "--content", content]);
        // Picking one level keeps its number from the list: Hopeless is still reported as level 2,
        // while the summary counts 1 level.
        var one = ProgramProcess.Run(["--headless", "--autoplay", "--clumsy", "--tries", "2", "--level", "Hopeless", "--content", content]);

        Assert.True(all.ExitCode == 0, $"exit {all.ExitCode}: {all.Output} {all.Error}");
        Assert.Equal(["clumsy: level 1 Level01 won 3 of 3", "clumsy: level 2 Hopeless won 0 of 3", "clumsy: 2 levels, 3 tries each, 3 of 6 won"], Results(all.Output));
        Assert.True(one.ExitCode == 0, $"exit {one.ExitCode}: {one.Output} {one.Error}");
        Assert.Equal(["clumsy: level 2 Hopeless won 0 of 2", "clumsy: 1 level, 2 tries each, 0 of 2 won"], Results(one.Output));
    }

    private static List<string> Results(string output) =>
        output.Split('\n').Select(l => l.Trim()).Where(l => l.StartsWith("clumsy: ", StringComparison.Ordinal)).ToList();
}
