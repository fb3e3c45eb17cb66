/*
 * Tests the crowd counters at three levels. The layout tests pass boxes straight to CounterLayout
 * and examine where it places them. The window-size test starts the shipped game and measures the
 * badges as drawn. The last test plays a whole fight in a level of its own and reads the counters'
 * boxes from the battle report after each frame.
 */
using System.Numerics;
using System.Text.Json;
using Characters.Battle;
using Characters.Handler;
using Events;
using Throng.Engine.Core;
using Throng.Engine.Input;
using Throng.Engine.Rendering;
using Throng.Engine.Storage;
using Throng.Game.Tests.Support;
using UI;
using UI.Characters;

namespace Throng.Game.Tests.UI;

/// <summary>The crowd counters: badges that stay on the screen and clear of one another.</summary>
public sealed class CounterTests : GameTest
{
    /// <summary>
    /// The area for the layout tests. In the third case below, the last box starts at x = 515 and
    /// is 40 wide, so it reaches 555 and must be moved inside 540.
    /// </summary>
    private static readonly Vector2 Screen = new(540, 960);

    public static TheoryData<string, float[]> Crowds => new()
    {
        // name, wanted boxes as x, y, w, h in fours
        { "two on one spot", [250, 400, 40, 30, 250, 400, 40, 30] },
        { "a pile of five", [250, 400, 40, 30, 252, 402, 40, 24, 248, 398, 50, 24, 251, 401, 30, 24, 250, 400, 60, 24] },
        { "off the top and the side", [-30, -50, 40, 30, 520, -10, 40, 24, 515, 950, 40, 24] },
    };

    [Theory]
    [MemberData(nameof(Crowds))]
    public void Layout_KeepsEveryBadgeOnScreen_AndClearOfTheOthers(string name, float[] boxes)
    {
        // Four floats make one box, so the 20 values of the pile give five badges.
        int n = boxes.Length / 4;
        var wanted = new CounterBox[n];
        for (int i = 0; i < n; i++) wanted[i] = new CounterBox(boxes[4 * i], boxes[4 * i + 1], boxes[4 * i + 2], boxes[4 * i + 3]);
        var placed = new CounterBox[n];
        var shown = new bool[n];
        // The second argument gives each badge's side in a fight. All zeros here, so no badge is
        // tied to a side and each may move in any direction.
        CounterLayout.Place(wanted, new sbyte[n], Screen, placed, shown);

        Assert.True(shown.All(s => s), name);
        for (int i = 0; i < n; i++)
        {
            var b = placed[i];
            Assert.True(b.X >= 0 && b.Y >= 0 && b.Right <= Screen.X && b.Bottom <= Screen.Y, $"{name}: badge {i} at {b} is off the screen");
            // Badges may be moved to make room, but not shrunk.
            Assert.Equal((wanted[i].W, wanted[i].H), (b.W, b.H));
            for (int j = 0; j < i; j++) Assert.False(b.Overlaps(placed[j]), $"{name}: badges {j} and {i} overlap");
        }
        // The first (most important) stands where it wanted, if that is on the screen.
        Assert.Equal(CounterLayout.Clamp(wanted[0], Screen), placed[0]);
    }

    [Fact]
    public void Layout_KeepsFightingBadgesOnTheirOwnSides()
    {
        // The enemy's badge is pushed by a third one standing right of it: it may go up or down or further right, never left over the player's.
        CounterBox[] wanted = [new(200, 400, 50, 36), new(253, 400, 40, 30), new(253, 400, 40, 30)];
        var placed = new CounterBox[3];
        var shown = new bool[3];
        // The sides are 1 for the player's badge, -1 for the enemy's and 0 for the bystander. The
        // player's box ends at x = 250 and the other two both want 253, so one of those has to
        // give way while the player's stays where it is.
        CounterLayout.Place(wanted, [1, -1, 0], Screen, placed, shown);
        Assert.Equal(wanted[0], placed[0]);
        Assert.True(placed[1].X >= placed[0].Right);
        Assert.False(placed[2].Overlaps(placed[1]) || placed[2].Overlaps(placed[0]));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(900, 600)]
    [InlineData(1280, 1280)]
    [InlineData(1920, 1080)]
    public void EveryBadge_KeepsItsShapeAtAnyWindowSize_ScaledAsTheButtonsAre(int width, int height)
    {
        var screen = new Vector2(width, height);
        // Set before the game starts, so the badges are laid out for this size from the beginning.
        ScreenMetrics.Of(Runtime).Size = screen;
        StartShippedGame();
        AdvanceUntilLevelReady();
        Runtime.AdvanceFrames(10);

        float scale = Throng.Engine.UI.UiLayout.ScaleFactor(screen);
        var counters = Runtime.FindAll<CharacterCounter>().Where(c => c.IsShown).ToList();
        // Guards the loop below, which would pass with no badges at all.
        Assert.True(counters.Count >= 2, $"{counters.Count} badges shown");
        foreach (var counter in counters)
        {
            Assert.True(Throng.Engine.UI.UiLayout.TryGetFrame(counter.badge!.SceneObject, screen, out var frame));
            // The frame's size is in layout units; the pixel scale turns it into pixels on the
            // screen.
            var drawn = frame.Size * frame.PixelScale;
            // Its height as designed, and its width for its digits at that height, both scaled alike.
            int digits = counter.Count.ToString(System.Globalization.CultureInfo.InvariantCulture).Length;
            // Dividing by the buttons' scale gives back the design height, which must lie in the
            // same range at each window size. The width is then derived from that height and the
            // number of digits, so a stretched badge fails even if its height is right.
            float h = drawn.Y / scale;
            Assert.InRange(h, CounterBoard.FarHeight - 0.01f, CounterBoard.PlayerHeight + 0.01f);
            Assert.Equal(CounterBoard.Width(h, digits), drawn.X / scale, 0.05f);
        }
    }

    [Fact]
    public void TenAgainstSix_TheReportedCountersNeverOverlapInTheFight_AndThePlayersIsLarge()
    {
        var data = TempFolder();
        // The test overwrites a level, so it works on a copy in a temporary folder and leaves the
        // shipped content alone.
        var content = CopyShippedContent(TempFolder());
        // Replaces the first level with ten player fighters at the origin and one group of six
        // enemies at z = 12, so that the bigger crowd wins and the level completes.
        File.WriteAllText(Path.Combine(content, "Scenes", "Level01.scene.json"), """
            { "objects": [ { "name": "Level01", "children": [
                { "name": "SplashParent" },
                { "template": "Prefabs/Ground", "name": "Ground", "position": [0, 0, 10], "scale": [12, 1, 40] },
                { "template": "Prefabs/PlayerCrowd", "name": "PlayerCrowd", "override": { "PlayerHandler": { "initialPlayerCount": 10 } } },
                { "name": "Enemies", "components": [ { "type": "EnemyParent", "levelCompleteDelay": 0.5 } ], "children": [
                    { "template": "Prefabs/EnemyCrowd", "name": "EnemyGroup", "position": [0, 0, 12],
                      "override": { "PlayerHandler": { "initialPlayerCount": 6 } } } ] } ] } ] }
            """);
        Runtime.SetService(SaveStore.Open(data, Logger));
        GameStartup.Start(Runtime, content, data);
        AdvanceUntilLevelReady();
        Runtime.AdvanceFrames(10);
        PressStart(frames: 2);
        // No frame passes after the tap, so the loop below checks the counters from the very next
        // one.
        TapGround(new Vector3(0, 0, 11), frames: 0);

        int fightFrames = 0;
        // Ends when the level completes, or after 900 frames. In the second case the check for
        // Completed after the loop fails, so a stalled fight is not taken for a pass.
        for (int frame = 0; frame < 900 && ProgressionEvents.currentProgress != Progress.Completed; frame++)
        {
            Runtime.AdvanceFrames(1);
            // The JSON elements are valid only until the document is disposed at the end of the
            // pass, so the boxes are copied out into plain values.
            using var report = JsonDocument.Parse(BattleReport.Describe(Runtime));
            var crowds = report.RootElement.GetProperty("crowds").EnumerateArray().ToList();
            var boxes = new List<(string Name, CounterBox Box)>();
            foreach (var c in crowds)
            {
                // A crowd with nobody left needs no counter; one with fighters must report one in
                // each frame.
                if (c.GetProperty("count").GetInt32() <= 0) continue;
                Assert.True(c.TryGetProperty("counter", out var r), $"frame {frame}: {c.GetProperty("name")} shows no counter");
                var v = r.EnumerateArray().Select(e => e.GetSingle()).ToArray();
                boxes.Add((c.GetProperty("name").GetString()!, new CounterBox(v[0], v[1], v[2], v[3])));
            }
            // Counted so that the run cannot pass without a real fight, the time when the badges
            // crowd each other.
            if (crowds.Any(c => c.GetProperty("inBattle").GetBoolean())) fightFrames++;
            // Single throws unless exactly one box bears this name, so the player's crowd must
            // keep both its fighters and its counter throughout.
            var player = boxes.Single(b => b.Name == "PlayerCrowd").Box;
            Assert.True(player.H >= 24f, $"frame {frame}: the player's counter is {player.H} px tall");
            for (int i = 0; i < boxes.Count; i++)
            {
                var b = boxes[i].Box;
                // The test sets no window size, so 540 by 960 has to match the size the runtime
                // starts with.
                Assert.True(b.X >= 0 && b.Y >= 0 && b.Right <= 540 && b.Bottom <= 960, $"frame {frame}: {boxes[i].Name} at {b} is off the screen");
                for (int j = 0; j < i; j++) Assert.False(b.Overlaps(boxes[j].Box), $"frame {frame}: {boxes[j].Name} {boxes[j].Box} and {boxes[i].Name} {b} overlap");
            }
        }
        Assert.Equal(Progress.Completed, ProgressionEvents.currentProgress);
        Assert.True(fightFrames > 10, $"the fight lasted {fightFrames} frames");
        Assert.Empty(Journal.Logs("error"));
    }

    /// <summary>
    /// Copies the JSON files with their subfolders, so Scenes/Level01.scene.json keeps its relative
    /// path under content. File.Copy throws if the target exists, so the folder passed in must not
    /// already hold a copy.
    /// </summary>
    private static string CopyShippedContent(string folder)
    {
        var from = FlowContent.Shipped();
        var to = Path.Combine(folder, "content");
        foreach (var file in Directory.EnumerateFiles(from, "*.json", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return to;
    }
}
