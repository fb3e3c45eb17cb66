/*
 * Draws crowds of set sizes in one open window and reports what a frame costs. Run opens the
 * display, the window and the renderer in that order, and ends with a note when either of the
 * first two is not to be had. Measure then times the drawing, and Shots saves pictures if a folder
 * is named. Both step a DrawScene by a sixtieth of a second and draw it through the one shared
 * renderer, whose LastFrame is replaced as frames are drawn and so is read straight after each
 * draw.
 */
using System.Diagnostics;
using Raylib_cs;
using Throng.Desktop;
using Throng.Desktop.Rendering;
using Throng.Desktop.Window;
using Throng.Engine.Logging;
using Throng.Engine.Core;

namespace Throng.Bench;

/// <summary>
/// Drawing in the real window (under a virtual screen when there is no display): draw calls,
/// triangles and frame time with 10, 500, 2000 and 10,000 fighters on screen. The draw calls must stay
/// flat as the crowd grows. With THRONG_SHOTS set to a folder it also saves a screenshot of the
/// scene in each shipped environment.
/// </summary>
public sealed class DrawBenchmark : IBenchmark
{
    /// <summary>
    /// Measure divides by the first size and looks up 500, 2000 and 10,000 by value for its ratios;
    /// taking one of those out makes the lookup throw.
    /// </summary>
    private static readonly int[] Sizes = [10, 500, 2000, 10_000];
    /// <summary>
    /// Scene is the environment to build and Name the picture's file name. Shots also picks the
    /// first two entries by position.
    /// </summary>
    private static readonly (string Scene, string Name)[] Environments = [("Environment01", "meadow"), ("Environment02", "desert"), ("Environment03", "ice-field")];

    public string Name => "draw";

    public void Run(BenchReport report, bool quick)
    {
        // Declared before the window so that it is disposed after it: using declarations close in
        // reverse order.
        using var display = DrawDisplay.Open(out var problem);
        if (display is null)
        {
            report.Note($"draw: skipped: {problem}");
            return;
        }
        // The sink is attached before the window opens, so messages from opening it are kept too.
        var logger = new Logger();
        var messages = new MemoryLogSink();
        logger.AddSink(messages);
        using var window = GameWindow.TryOpen(logger, out problem);
        if (window is null)
        {
            report.Note($"draw: skipped: {problem}");
            return;
        }
        // Measure the drawing itself, not the frame cap.
        Raylib.SetTargetFPS(0);
        var renderer = new SceneRenderer();
        try
        {
            Measure(report, window, renderer, quick ? 40 : 200);
            if (Environment.GetEnvironmentVariable("THRONG_SHOTS") is { Length: > 0 } folder) Shots(report, window, renderer, folder);
        }
        finally
        {
            // Runs before the window's own disposal at the end of the method, so the renderer is
            // released while the window is still open, even when a measurement throws.
            renderer.Dispose();
        }
        // Warnings come first and errors after them, whatever order they were logged in.
        foreach (var line in messages.Lines(LogLevel.Warning)) report.Note($"draw: {line}");
        foreach (var line in messages.Lines(LogLevel.Error)) report.Note($"draw: {line}");
    }

    private void Measure(BenchReport report, GameWindow window, SceneRenderer renderer, int frames)
    {
        IWindowLayer[] layers = [renderer];
        var calls = new List<int>();
        var frameMs = new Dictionary<int, double>();
        var planMs = new Dictionary<int, double>();
        foreach (int n in Sizes)
        {
            var scene = DrawScene.Build(n, "Environment01");
            // Twenty untimed frames let first-use costs pass before the clock starts.
            for (int i = 0; i < 20; i++) Frame(scene, window, layers, []);
            var times = new double[frames];
            double submitted = 0, planned = 0, posed = 0;
            var clock = new Stopwatch();
            long allocated = 0;
            for (int i = 0; i < frames; i++)
            {
                // The step stays outside both the clock and the allocation count, so the figures
                // hold drawing alone; that is why this loop does not call Frame.
                scene.Runtime.Step(1f / 60f);
                // Counts this thread's allocations only; what other threads allocate while posing
                // figures is not in the number.
                long before = GC.GetAllocatedBytesForCurrentThread();
                clock.Restart();
                window.Draw(scene.Runtime, layers, []);
                times[i] = clock.Elapsed.TotalMilliseconds;
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                submitted += renderer.LastFrame.SceneMilliseconds;
                planned += renderer.LastFrame.PlanMilliseconds;
                posed += renderer.LastFrame.PoseMilliseconds;
            }
            // Draw calls, triangles and figures are those of the last timed frame, not averages,
            // unlike the times summed above.
            var last = renderer.LastFrame;
            // Sorting puts the median at the middle index: of 200 frames that is element 100, the
            // upper of the two middle ones. The average is not affected.
            Array.Sort(times);
            calls.Add(last.DrawCalls);
            report.Figure(Name, $"draw_calls_{n}", last.DrawCalls, "calls per frame");
            report.Figure(Name, $"triangles_{n}", last.Triangles, "per frame");
            report.Figure(Name, $"figures_drawn_{n}", last.FiguresDrawn, $"of {last.FiguresTotal}");
            // The figure itself is the mean; the median, which the ratios below use, is written
            // into the unit text.
            report.Figure(Name, $"frame_{n}", times.Average(), "ms (median " + times[frames / 2].ToString("F2", System.Globalization.CultureInfo.InvariantCulture) + ")");
            report.Figure(Name, $"allocated_per_frame_{n}", (double)allocated / frames, "bytes drawing", "0");
            frameMs[n] = times[frames / 2];
            planMs[n] = planned / frames;
            report.Figure(Name, $"scene_plan_{n}", planned / frames, "ms of processor time to batch the frame", n == 2000 ? "under 1" : null);
            report.Figure(Name, $"scene_pose_{n}", posed / frames, "ms of processor time to pose the figures' vertices (on several threads)");
            report.Figure(Name, $"scene_submit_{n}", submitted / frames, "ms of processor time to batch and send the frame");
        }
        // Largest count less smallest: 40, 42, 41 and 43 calls would give 3.
        report.Figure(Name, "draw_calls_spread", calls.Max() - calls.Min(), "calls from 10 to 10,000 fighters", "within a few");
        // The crowd's cost against the scene's own: medians of this one run, since the software
        // renderer's threads make figures from separate runs hard to compare.
        report.Figure(Name, "frame_ratio_10000_to_10", frameMs[10_000] / frameMs[Sizes[0]], "times the frame of 10 fighters (medians)", "at most 3");
        report.Figure(Name, "frame_ratio_2000_to_10", frameMs[2000] / frameMs[Sizes[0]], "times the frame of 10 fighters (medians)", "at most 2");
        report.Figure(Name, "frame_ratio_500_to_10", frameMs[500] / frameMs[Sizes[0]], "times the frame of 10 fighters (medians)");
        report.Note($"draw: window {window.Width} x {window.Height}, {frames} frames each after a warm-up of 20; " +
            $"{Environment.ProcessorCount} cores usable, LP_NUM_THREADS={Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "unset"} (the software renderer's threads)");
    }

    private static void Shots(BenchReport report, GameWindow window, SceneRenderer renderer, string folder)
    {
        IWindowLayer[] layers = [renderer];
        foreach (var (environment, name) in Environments)
        {
            var scene = DrawScene.Build(300, environment);
            for (int i = 0; i < 90; i++) Frame(scene, window, layers, []);
            scene.Explode();
            // Shot steps once more through Frame, so the picture shows the fifteenth step after
            // the explosion, a quarter of a second in.
            for (int i = 0; i < 14; i++) Frame(scene, window, layers, []);
            Shot(report, scene, window, layers, Path.Combine(folder, $"{name}.png"));
            // The same moment from low down, where the sky and the far props show.
            scene.LookFromLowDown();
            Shot(report, scene, window, layers, Path.Combine(folder, $"{name}-horizon.png"));
        }

        // The measured crowds as they are drawn, to judge the figures' look at each size.
        foreach (int n in Sizes)
        {
            var measured = DrawScene.Build(n, Environments[0].Scene);
            for (int i = 0; i < 40; i++) Frame(measured, window, layers, []);
            Shot(report, measured, window, layers, Path.Combine(folder, $"fighters-{n}.png"));
        }

        // Used only for this last picture, so the ones before it show the scene without the
        // overlay.
        var overlay = new FrameOverlay(renderer) { Visible = true };
        var crowd = DrawScene.Build(2000, Environments[1].Scene);
        for (int i = 0; i < 30; i++) Frame(crowd, window, [renderer, overlay], []);
        Shot(report, crowd, window, [renderer, overlay], Path.Combine(folder, "overlay-2000-fighters.png"));
    }

    /// <summary>
    /// Draws one further frame with the path in its shot list. The note gives the full path, since
    /// the folder may be relative to the working directory.
    /// </summary>
    private static void Shot(BenchReport report, DrawScene scene, GameWindow window, IReadOnlyList<IWindowLayer> layers, string path)
    {
        Frame(scene, window, layers, [path]);
        report.Note($"draw: screenshot {Path.GetFullPath(path)}");
    }

    /// <summary>
    /// The step is a fixed sixtieth of a second however long drawing takes, so 90 frames are 1.5 s
    /// of game time on a slow machine as on a fast one.
    /// </summary>
    private static void Frame(DrawScene scene, GameWindow window, IReadOnlyList<IWindowLayer> layers, IReadOnlyList<string> shots)
    {
        scene.Runtime.Step(1f / 60f);
        window.Draw(scene.Runtime, layers, shots);
    }
}
