/*
 * Runs whole headless games inside the test process and checks what the host does around them:
 * scripted input, reports, exit codes, the save and the log. A test builds a GameHost, mostly
 * through Host, and calls Run with a callback that gets the runtime and sets up the scene, or with
 * null. It then reads the exit code, the frame count and the text gathered in _output. The data
 * folder and the writer belong to the test instance, and xUnit makes a new instance for each test,
 * so no save or output carries over.
 */
using System.Numerics;
using Throng.Desktop.Hosting;
using Throng.Desktop.Scripts;
using Throng.Engine.Core;
using Throng.Engine.Input;
using Throng.Engine.Storage;

namespace Throng.Desktop.Tests;

public sealed class GameHostTests : IDisposable
{
    private readonly TempFolder _data = new();
    private readonly StringWriter _output = new();

    public void Dispose() => _data.Dispose();

    /// <summary>Writes down, frame by frame, the input the game sees.</summary>
    private sealed class InputProbe : Component
    {
        /// <summary>
        /// Entries read "frame what". Within a frame the taps come first, then S, then LeftShift,
        /// and the expected list in the script test relies on that order.
        /// </summary>
        public readonly List<string> Seen = new();

        protected override void OnUpdate()
        {
            var input = InputState.Of(Runtime);
            long f = Time.FrameCount;
            foreach (var tap in input.Taps) Seen.Add($"{f} tap {tap.X},{tap.Y}");
            foreach (var key in new[] { Key.S, Key.LeftShift })
            {
                if (input.WasPressed(key)) Seen.Add($"{f} down {key}");
                if (input.WasReleased(key)) Seen.Add($"{f} up {key}");
            }
        }
    }

    /// <summary>
    /// The script is parsed from the string itself; "probe.txt" is just the name that its messages
    /// carry, as in "probe.txt:6:".
    /// </summary>
    private GameHost Host(string? script = null, int? frames = null) => new(
        new HostOptions { Headless = true, SaveDir = _data.Path, Frames = frames },
        _output,
        script: script is null ? null : InputScript.Parse(script, "probe.txt"));

    [Fact]
    public void Script_DrivesTapsAndKeysAtTheirFrames_ReportsAndQuits()
    {
        using var host = Host("""
            3 press S
            5 tap 270 480
            5 hold LeftShift
            7 release LeftShift
            8 tap-world 1 2 3
            9 tap-world 0 0 -5     # behind the camera
            9 report
            10 quit
            11 tap 1 1
            """);
        host.Projection = world => world.Z < 0 ? null : new Vector2(world.X * 10, world.Y * 10);
        host.ReportProvider = rt => $"{{\"frame\": {rt.Time.FrameCount}, \"crowds\": []}}";
        InputProbe? probe = null;

        int code = host.Run(_ => probe = new SceneObject("probe").AddComponent<InputProbe>());

        Assert.Equal(0, code);
        Assert.Equal(10, host.Runtime.Time.FrameCount);
        // A press lasts one frame (S down at 3, up at 4), a hold lasts until its release. The taps
        // of frames 9 and 11 are missing: one has no screen point, the other comes after the quit.
        Assert.Equal(["3 down S", "4 up S", "5 tap 270,480", "5 down LeftShift", "7 up LeftShift", "8 tap 10,20"], probe!.Seen);
        Assert.Contains("report: {\"frame\": 9, \"crowds\": []}", _output.ToString().Split(Environment.NewLine));
        Assert.Contains("probe.txt:6: the world point", _output.ToString());
    }

    [Fact]
    public void WorldTaps_AreRefused_WhenTheHostHasNoProjection()
    {
        using var host = Host("4 tap-world 0 0 12");
        // The refusal comes before the first frame, hence exit code 2 with a frame count of 0.
        Assert.Equal(2, host.Run(null));
        Assert.Contains("probe.txt:1: tap-world needs the projection", _output.ToString());
        Assert.Equal(0, host.Runtime.Time.FrameCount);
    }

    [Fact]
    public void Headless_DefaultsToSeed1_FixedFrames_AndTheFrameReport()
    {
        using var host = Host("2 report\n2 screenshot shot.png", frames: 4);
        Assert.Equal(0, host.Run(null));
        Assert.Equal(1, host.Seed);
        Assert.Equal(4, host.Runtime.Time.FrameCount);
        Assert.Equal(4 / 60.0, host.Runtime.Time.UnscaledTime, 5);
        // With no ReportProvider set, the report holds the frame number alone.
        Assert.Contains("report: {\"frame\": 2}", _output.ToString());
        Assert.Contains("warning: Screenshot shot.png skipped: a headless run has no window", _output.ToString());
        Assert.False(File.Exists("shot.png"));
    }

    [Fact]
    public void SaveStore_IsTheRuntimesService_AndUnsavedValuesAreWrittenAtTheEnd()
    {
        // The first host is disposed before the second opens the same folder, so the 4 read back
        // can only have come through the disk.
        using (var host = Host(frames: 1))
        {
            Assert.Equal(0, host.Run(rt => SaveStore.Of(rt).Set("Progress", 4)));
            Assert.Same(host.SaveStore, SaveStore.Of(host.Runtime));
        }
        using var again = Host(frames: 1);
        Assert.Equal(4, again.SaveStore.Get("Progress", 0));
        Assert.True(File.Exists(_data.File("throng.log")));
    }

    [Fact]
    public void FailureInTheHost_IsLogged_AndGives3()
    {
        using var host = Host(frames: 5);
        int code = host.Run(_ => throw new InvalidOperationException("boom"));
        // Disposed here so that the log is read after the host has ended, and again by the using,
        // so Dispose has to stand a second call.
        host.Dispose();

        Assert.Equal(3, code);
        Assert.Contains("error: Throng stopped on an unexpected failure: InvalidOperationException: boom", _output.ToString());
        Assert.Contains("InvalidOperationException: boom", File.ReadAllText(_data.File("throng.log")));
    }

    [Fact]
    public void ABackgroundGame_LeavesTheLinesOfHelperThreadsToThePlayersGame()
    {
        // A generated level's proof runs beside the player's game; lines with no runtime stay the player's.
        using var proof = new TempFolder();
        using var background = new GameHost(new HostOptions { Headless = true, SaveDir = proof.Path, Frames = 1, Background = true }, TextWriter.Null);
        // The assertion runs inside the callback. Were it to fail, its exception would end the run
        // with 3, as in the test above, so the check for 0 covers it too.
        Assert.Equal(0, background.Run(_ => Assert.NotSame(background.Logger, Log.Fallback)));
    }

    [Fact]
    public void FaultyComponent_DoesNotStopTheRun()
    {
        using var host = Host(frames: 3);
        // The component throws in its update, yet the run still has to reach its third frame and
        // end with 0.
        Assert.Equal(0, host.Run(_ => new SceneObject("bad").AddComponent<Faulty>()));
        Assert.Equal(3, host.Runtime.Time.FrameCount);
        Assert.Contains("Faulty on 'bad' failed in per-frame step", _output.ToString());
    }

    private sealed class Faulty : Component
    {
        protected override void OnUpdate() => throw new InvalidOperationException("broken");
    }

    [Fact]
    public void Seconds_StopAfterThatMuchGameTime()
    {
        using var host = new GameHost(new HostOptions { Headless = true, Seconds = 0.5, SaveDir = _data.Path }, _output);
        Assert.Equal(0, host.Run(null));
        // Half a second at 60 frames a second is 30 frames.
        Assert.Equal(30, host.Runtime.Time.FrameCount);
    }
}
