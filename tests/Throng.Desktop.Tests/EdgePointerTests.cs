/*
 * Plays three big levels with the autoplay bot inside the test process and inspects every frame
 * through a Watcher added to the running game. The Watcher reads the battle report and follows its
 * progress value. On the start screen it notes anything out of view, and in play it also checks
 * that the camera returns to the crowd. In both it looks for off-screen targets that lack a
 * pointer. It only collects findings; the test judges them after the run, along with counts that
 * prove the checks had something to look at.
 */
using System.Text.Json;
using Throng.Desktop.Autoplay;
using Throng.Desktop.Hosting;
using Throng.Engine.Core;

namespace Throng.Desktop.Tests;

/// <summary>What is off the screen is marked at its edge, on the big levels as the bot plays them.</summary>
public sealed class EdgePointerTests
{
    // Levels 24 to 26 are three big ones in a row: the bomb field, the swarm and the thousand steps.
    private const string AtLevel24 = """{"Progress": {"_levelCount": 24, "_levelSceneIndex": 23, "_enviSceneIndex": 5, "_winStreak": 0, "_failStreak": 0}}""";

    /// <summary>Reads the report after every frame and notes each enemy group off the screen that no pointer names.</summary>
    private sealed class Watcher : IFrameSystem
    {
        /// <summary>
        /// Filled up to 20 entries, so that a fault lasting many frames still gives a readable
        /// message.
        /// </summary>
        public readonly List<string> Unmarked = new();
        public readonly List<string> UnseenAtStart = new();
        public int FramesSeen, GroupsOffScreen, StartScreens;
        /// <summary>
        /// What the latest start-screen frame could not show. Each such frame replaces it, and only
        /// the last one is moved to UnseenAtStart, so things out of view earlier on do not count.
        /// </summary>
        private List<string> _unseenNow = new();
        public readonly List<string> NotSettled = new();
        public int Settled;
        /// <summary>
        /// Runtime time at which play began, or -1 when no camera check is pending.
        /// </summary>
        private double _startedAt = -1;
        private string _lastProgress = "";

        public void Step(Runtime runtime, FramePhase phase)
        {
            using var report = JsonDocument.Parse(Characters.Battle.BattleReport.Describe(runtime));
            var root = report.RootElement;
            string progress = root.GetProperty("progress").GetString()!;
            // What the start screen showed as it was left: everything of the level, in view.
            if (_lastProgress == "SceneLoaded" && progress != "SceneLoaded") UnseenAtStart.AddRange(_unseenNow);
            // Runs only on the change into Started, so the two seconds are counted from the start
            // of play and not from each frame.
            if (_lastProgress != "Started" && progress == "Started") _startedAt = runtime.Time.Time;
            _lastProgress = progress;
            if (progress is not ("SceneLoaded" or "Started")) return;
            // Two seconds into play the view is the crowd's own again: its angle and its distance.
            if (progress == "Started" && _startedAt >= 0 && runtime.Time.Time - _startedAt > 2.0)
            {
                // Cleared at once, so the camera is judged a single time per start of play.
                _startedAt = -1;
                var crowd = runtime.FindFirst<Characters.Handler.CameraHandler>()!;
                var framing = (Throng.Engine.Rendering.FramingBody)crowd.vCam!.Body!;
                var overview = crowd.GetComponent<Characters.Handler.LevelOverview>()!;
                // The overview must have finished both showing and settling, and the camera
                // distance may differ from the wanted one by no more than 0.001.
                if (overview.IsShowing || overview.IsSettling || Math.Abs(framing.cameraDistance - crowd.WantedDistance) > 1e-3f)
                    NotSettled.Add($"level {root.GetProperty("level")}: distance {framing.cameraDistance} for {crowd.WantedDistance}");
                else Settled++;
            }
            if (progress == "SceneLoaded") _unseenNow = Unseen(runtime, root.GetProperty("level").GetInt32());
            FramesSeen++;
            if (progress == "SceneLoaded") StartScreens++;
            // Pointers are matched to their targets by name, so a group counts as marked when its
            // name is in this set.
            var named = root.GetProperty("pointers").EnumerateArray().Select(p => p.GetProperty("target").GetString()).ToHashSet();
            foreach (var crowd in root.GetProperty("crowds").EnumerateArray())
            {
                // Only enemy groups with someone left in them need a pointer; a beaten group with
                // a count of 0 is passed over.
                if (crowd.GetProperty("type").GetString() != "Enemy" || crowd.GetProperty("count").GetInt32() == 0) continue;
                if (crowd.GetProperty("onScreen").GetBoolean()) continue;
                GroupsOffScreen++;
                string name = crowd.GetProperty("name").GetString()!;
                if (!named.Contains(name) && Unmarked.Count < 20) Unmarked.Add($"frame {root.GetProperty("frame")} level {root.GetProperty("level")}: {name}");
            }
            // Buttons and bombs are marked too.
            foreach (var item in runtime.FindAll<Items.Base.ItemBase>())
            {
                // An item is held to the rule only if it has a marker that wants to be shown;
                // others may leave the screen unmarked.
                if (item.GetComponent<UI.Markers.EdgeMarker>() is not { IsWanted: true } marker) continue;
                if (!UI.Markers.EdgeMarkerBoard.IsOnScreen(runtime, marker.Point) && !named.Contains(marker.TargetName) && Unmarked.Count < 20)
                    Unmarked.Add($"frame {root.GetProperty("frame")} level {root.GetProperty("level")}: {marker.TargetName}");
            }
        }

        /// <summary>
        /// Lists what lies outside the view, judged by one point for each thing and not by its
        /// whole size. A crowd is placed by its PlayerDetector, while items and obstacles use their
        /// own position.
        /// </summary>
        private static List<string> Unseen(Runtime runtime, int level)
        {
            var unseen = new List<string>();
            void Check(Component c, System.Numerics.Vector3 at)
            {
                if (!UI.Markers.EdgeMarkerBoard.IsOnScreen(runtime, at)) unseen.Add($"level {level}: {c.SceneObject.Name}");
            }
            foreach (var crowd in runtime.FindAll<Characters.Handler.PlayerHandler>())
                Check(crowd, crowd.GetComponentInChildren<Characters.Battle.PlayerDetector>()!.Placement.Position);
            foreach (var item in runtime.FindAll<Items.Base.ItemBase>()) Check(item, item.Placement.Position);
            foreach (var hazard in runtime.FindAll<Obstacles.Base.Obstacle>()) Check(hazard, hazard.Placement.Position);
            return unseen;
        }
    }

    [Fact]
    public void OnTheBigLevels_TheStartScreenShowsEverything_AndEveryGroupButtonAndBombOffTheScreen_HasAPointerNamingIt_InEveryFrame()
    {
        using var data = new TempFolder();
        File.WriteAllText(data.File("save.json"), AtLevel24);
        var watcher = new Watcher();
        var output = new StringWriter();

        // Run in-process and not as a separate program, because the callback needs the live host
        // to add the watcher to its runtime.
        int code = AutoplayRun.Run(new HostOptions { Headless = true, Autoplay = true, Levels = 3, SaveDir = data.Path }, output, false, null, ContentFolder.FindDefault(),
            host => host.Runtime.AddSystem(FramePhase.Draw, watcher, order: 100));

        Assert.True(code == 0, output.ToString());
        // The save puts the player at level 24, so three levels must come out as 24, 25 and 26,
        // each won.
        Assert.Equal([(24, "won", 1), (25, "won", 1), (26, "won", 1)], AutoplayTests.Levels(output.ToString()));
        // Guards against an empty pass: without start screens and plenty of frames, the empty
        // lists below would prove nothing.
        Assert.True(watcher.StartScreens > 0 && watcher.FramesSeen > 1000, $"{watcher.FramesSeen} frames seen");
        // Groups do leave the screen as the crowd walks: the check is not empty.
        Assert.True(watcher.GroupsOffScreen > 500, $"{watcher.GroupsOffScreen} group-frames off the screen");
        Assert.Empty(watcher.Unmarked);
        Assert.Empty(watcher.UnseenAtStart);
        Assert.Empty(watcher.NotSettled);
        // One good camera check for each of the three levels. A level that never got two seconds
        // into play would leave this short even with NotSettled empty.
        Assert.Equal(3, watcher.Settled);
    }
}
