/*
 * Times the engine's frame loop and its instantiation on one large grid of identical objects. Run
 * measures twice through Measure, first with a template whose steps do small game-like work, then
 * with one whose steps only count, so the two step figures can be compared. Each measurement
 * builds its own runtime, copies the template into it, warms it up and only then reads clock and
 * allocation counter. The nested components exist just to fill the templates, and MakeTemplate
 * keeps both versions alike in number and order.
 */
using System.Diagnostics;
using System.Numerics;
using Throng.Engine.Core;

namespace Throng.Bench;

/// <summary>
/// The frame loop over many objects: 2000 copies of a template of 12 components (four with a
/// per-frame step, one with a late step, seven data only), stepped 600 frames at 1/60 s. The steps
/// do what game steps do: read the frame time, move the placement, keep small state.
/// </summary>
public sealed class CoreBenchmark : IBenchmark
{
    private const int Copies = 2000;

    public string Name => "core";

    public void Run(BenchReport report, bool quick)
    {
        // Quick runs shorten only the timed stretch; the copies and the warm-up stay the same.
        int frames = quick ? 120 : 600;
        var (instantiateUs, ns, bytesPerFrame, msPerFrame, steps) = Measure(MakeTemplate(), frames);
        report.Figure(Name, "instantiate", instantiateUs, "us per copy");
        report.Figure(Name, "component_step", ns, "ns", "< 30");
        report.Figure(Name, "allocated_per_frame", bytesPerFrame, "bytes", "0");
        report.Figure(Name, "frame", msPerFrame, "ms");
        report.Note($"core: {Copies} copies x 12 components, {steps} steps per frame, {frames} frames");

        // The same loop with steps that do next to nothing: what the runtime itself costs per step.
        var (_, dispatchNs, _, _, _) = Measure(MakeTemplate(bare: true), frames);
        report.Figure(Name, "component_step_bare", dispatchNs, "ns");
    }

    /// <summary>
    /// The template must carry exactly one component with a late step, because the step count below
    /// adds one per copy without asking the runtime.
    /// </summary>
    private static (double InstantiateUs, double StepNs, double BytesPerFrame, double MsPerFrame, int Steps) Measure(SceneObject template, int frames)
    {
        var runtime = new Runtime(1);
        runtime.MakeCurrent(); // the benchmark's runtime, current on its thread until the next one is made
        var clock = Stopwatch.StartNew();
        // Integer division lays the copies out in rows of 50: copy 0 stands at (0, 0, 0), copy
        // 1999 at (49, 0, 39).
        for (int i = 0; i < Copies; i++)
            runtime.Instantiate(template, new Vector3(i % 50, 0, i / 50), Quaternion.Identity);
        clock.Stop();
        double instantiateUs = clock.Elapsed.TotalMilliseconds * 1000 / Copies;

        // Warm up: first-frame steps, tiered compilation, grown lists.
        runtime.AdvanceFrames(60);
        // Collecting here keeps garbage from instantiation and warm-up from being collected at the
        // timed loop's expense.
        GC.Collect();
        GC.WaitForPendingFinalizers();

        // The counter covers this thread alone, so allocations made on other threads would not
        // show in the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        clock.Restart();
        runtime.AdvanceFrames(frames);
        clock.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        int steps = runtime.UpdatingComponentCount + Copies; // per-frame steps, plus one late step per copy
        // Milliseconds become nanoseconds, shared over every step run: 60 ms for 600 frames of
        // 10,000 steps is 60e6 / 6e6 = 10 ns.
        double ns = clock.Elapsed.TotalMilliseconds * 1e6 / ((double)frames * steps);
        return (instantiateUs, ns, (double)allocated / frames, clock.Elapsed.TotalMilliseconds / frames, steps);
    }

    private static SceneObject MakeTemplate(bool bare = false)
    {
        var t = SceneObject.CreateTemplate("Fighter");
        // Both lists put the stepping components in the same slots, with data-only ones between
        // and after them. Keep them matched when changing one, or the bare figure no longer
        // isolates the cost of the step bodies.
        Component[] parts = bare
            ?
            [
                new Tick(), new Health(), new Tick(), new Tags(), new Tick(), new Settings(),
                new Tick(), new Slot(), new LateTick(), new Stats(), new Looks(), new Marker(),
            ]
            :
            [
                new Mover(), new Health(), new Counter(), new Tags(), new Sway(), new Settings(),
                new Timer(), new Slot(), new Follower(), new Stats(), new Looks(), new Marker(),
            ];
        foreach (var c in parts) t.AddComponentDormant(c);
        return t;
    }

    private sealed class Tick : Component
    {
        public int ticks;

        protected internal override void OnUpdate() => ticks++;
    }

    private sealed class LateTick : Component
    {
        public int ticks;

        protected internal override void OnLateUpdate() => ticks++;
    }

    private sealed class Mover : Component
    {
        public Vector3 velocity = new(0.5f, 0, 1f);

        protected internal override void OnUpdate()
        {
            // The position is a struct copy, so it is changed locally and written back once. Z
            // restarts at 0 past 100, while X has no wrap.
            var p = Placement.LocalPosition + velocity * Time.DeltaTime;
            if (p.Z > 100) p.Z = 0;
            Placement.LocalPosition = p;
        }
    }

    private sealed class Counter : Component
    {
        public int count;

        protected internal override void OnUpdate() => count++;
    }

    private sealed class Sway : Component
    {
        public float phase;
        public float value;

        protected internal override void OnUpdate()
        {
            phase += Time.DeltaTime;
            value = MathF.Sin(phase);
        }
    }

    private sealed class Timer : Component
    {
        public float left = 3f;

        protected internal override void OnUpdate()
        {
            left -= Time.DeltaTime;
            // Adding the period instead of resetting to it keeps the overshoot: -0.01 becomes
            // 2.99, so the rhythm does not drift.
            if (left < 0) left += 3f;
        }
    }

    /// <summary>
    /// The full template's single late step, which Measure's count relies on.
    /// </summary>
    private sealed class Follower : Component
    {
        public Vector3 seen;

        protected internal override void OnLateUpdate() => seen = Placement.LocalPosition;
    }

    /// <summary>
    /// The components from here on override no step; they weigh on instantiation and on each
    /// object's size, not on the step count.
    /// </summary>
    private sealed class Health : Component { public int points = 10; }
    private sealed class Tags : Component { public string side = "Player"; }
    private sealed class Settings : Component { public float speed = 3.5f; }
    private sealed class Slot : Component { public int index = -1; }
    private sealed class Stats : Component { public int wins = 0; }
    private sealed class Looks : Component { public Color tint = new(1, 0.5f, 0.2f, 1); }
    private sealed class Marker : Component { public bool shown = true; }
}
