/*
 * Measures path finding and crowd movement without the game's content, on levels built here from
 * plain ground and carved walls. Run goes through the scenarios in turn, and each builds a runtime
 * of its own, which becomes the current one that new scene objects join. Retarget times the frame
 * in which a whole crowd gets new destinations, Walking times steady frames of two crowds under
 * way, and SingleQueries times path calls made directly on the world. Crowds start and arrive in
 * the same hexagonal formation, and warm-up work is kept out of the figures.
 */
using System.Diagnostics;
using System.Numerics;
using Throng.Engine.Core;
using Throng.Engine.Navigation;

namespace Throng.Bench;

/// <summary>
/// Navigation under crowd load: a thousand agents handed new destinations in one frame on a level
/// with walls, and two thousand agents walking with separation.
/// </summary>
public sealed class NavigationBenchmark : IBenchmark
{
    private const float FrameTime = 1f / 60f;

    public string Name => "navigation";

    public void Run(BenchReport report, bool quick)
    {
        Retarget(report, quick);
        // Two crowds walking side by side down open ground: motion and separation.
        Walking(report, quick, "walk_2000", false, new(-15, 0, -85), new(-15, 0, 85), new(15, 0, 85), new(15, 0, -85), "< 0.5 ms");
        // The same crowds walking through each other head-on.
        Walking(report, quick, "walk_2000_crossing", false, new(0, 0, -40), new(0, 0, 85), new(0, 0, 40), new(0, 0, -85), null);
        // Swapping ends of the walled level: both crowds squeeze round wall ends.
        Walking(report, quick, "walk_2000_walls", true, new(-12, 0, -60), new(12, 0, 60), new(12, 0, 60), new(-12, 0, -60), null);
        SingleQueries(report, quick);
    }

    // A 60 x 200 m level with a few walls across parts of it.
    private static Runtime Level()
    {
        var rt = new Runtime();
        rt.MakeCurrent(); // the benchmark's runtime, current on its thread until the next one is made
        NavigationWorld.Of(rt).AgentRadius = 0.3f;
        // Centres fall at z = -75, -25, 25 and 75, each tile 50 deep, so they meet edge to edge
        // from -100 to 100.
        for (int i = 0; i < 4; i++) Ground(new Vector3(0, 0, -75 + 50 * i), 60, 50);
        Wall(new Vector3(-12, 0, -40), 24, 1);
        Wall(new Vector3(18, 0, 0), 20, 1);
        Wall(new Vector3(-5, 0, 40), 1, 20);
        Wall(new Vector3(10, 0, 70), 30, 1);
        // Comes last, once the agent radius, ground and walls are in place, so that the surface is
        // built from all of them.
        NavigationWorld.Of(rt).Rebuild();
        return rt;
    }

    /// <summary>
    /// The same ground and agent radius as Level with no walls, so differences between walking
    /// scenarios come from the walls and routes.
    /// </summary>
    private static Runtime OpenLevel()
    {
        var rt = new Runtime();
        rt.MakeCurrent(); // the benchmark's runtime, current on its thread until the next one is made
        NavigationWorld.Of(rt).AgentRadius = 0.3f;
        for (int i = 0; i < 4; i++) Ground(new Vector3(0, 0, -75 + 50 * i), 60, 50);
        NavigationWorld.Of(rt).Rebuild();
        return rt;
    }

    private static void Ground(Vector3 top, float x, float z)
    {
        var o = new SceneObject("Ground");
        o.Placement.Position = top;
        o.Placement.LocalScale = new Vector3(x, 1, z);
        o.AddComponent<NavSurfaceSource>();
    }

    private static void Wall(Vector3 centre, float x, float z)
    {
        var o = new SceneObject("Wall");
        o.Placement.Position = centre;
        o.AddComponent<NavCarver>().size = new Vector2(x, z);
    }

    /// <summary>
    /// Agent i stands in slot i. Callers rely on this order when they hand out destinations from
    /// another Slots list of the same count.
    /// </summary>
    private static List<NavAgent> Crowd(int count, Vector3 centre, float spacing)
    {
        var agents = new List<NavAgent>(count);
        var slots = Slots(centre, count, spacing);
        for (int i = 0; i < count; i++)
        {
            var o = new SceneObject("Agent");
            o.Placement.Position = slots[i];
            var a = o.AddComponent<NavAgent>();
            a.speed = 7f;
            // Matches the AgentRadius both levels give the world; change them together.
            a.radius = 0.3f;
            agents.Add(a);
        }
        return agents;
    }

    // The hexagonal formation: a centre slot, then rings of 6, 12, 18, ...
    private static List<Vector3> Slots(Vector3 centre, int count, float spacing)
    {
        var slots = new List<Vector3>(count) { centre };
        for (int ring = 1; slots.Count < count; ring++)
        {
            var p = centre + new Vector3(ring * spacing, 0, 0);
            // The second condition cuts the last ring short: for 1000 slots the centre and 17 full
            // rings make 919, and ring 18 gives the other 81.
            for (int k = 0; k < 6 * ring && slots.Count < count; k++)
            {
                slots.Add(p);
                // The integer division k / ring picks the side of the hexagon, and each side turns
                // the step by another 60 degrees. In ring 2, k = 0 and 1 step at -30 degrees, k =
                // 2 and 3 at -90.
                float t = (-30f - 60f * (k / ring)) * MathF.PI / 180f;
                p += spacing * new Vector3(MathF.Sin(t), 0, MathF.Cos(t));
            }
        }
        return slots;
    }

    /// <summary>
    /// AggressiveOptimization has the JIT compile this method fully at its first call, so the
    /// timing loop itself does not change code tiers midway.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static void Retarget(BenchReport report, bool quick)
    {
        var rt = Level();
        var world = NavigationWorld.Of(rt);
        var agents = Crowd(1000, new Vector3(0, 0, -60), 0.7f);
        rt.Step(FrameTime);
        // Targets round the level: some straight across open ground, some behind a wall.
        Vector3[] targets = [new(0, 0, -15), new(15, 0, 20), new(-20, 0, 55), new(5, 0, 85), new(20, 0, -20), new(-15, 0, -55)];
        // Enough rounds first for the JIT to settle on its optimised code.
        const int Warmup = 24;
        // Both counts and the warm-up are multiples of the six targets, so each target is timed
        // equally often: twice in a quick run, ten times in a full one.
        int rounds = quick ? 12 : 60;
        var times = new List<double>();
        long searches = 0, lines = 0, bytes = 0;
        var sw = new Stopwatch();
        for (int r = 0; r < rounds + Warmup; r++)
        {
            // The slots are built before the byte count and the stopwatch start, which keeps this
            // list out of both figures.
            var slots = Slots(targets[r % targets.Length], agents.Count, 0.7f);
            long s0 = world.SearchCount, l0 = world.StraightPathCount;
            long bytes0 = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            for (int i = 0; i < agents.Count; i++) agents[i].SetDestination(slots[i]);
            // The step belongs to the timed span, so path work counts whether it is done in
            // SetDestination or left to the frame.
            rt.Step(FrameTime);
            sw.Stop();
            // Read before times.Add, so growth of that list is not charged to the round.
            if (r >= Warmup) bytes += GC.GetAllocatedBytesForCurrentThread() - bytes0;
            if (r >= Warmup)
            {
                times.Add(sw.Elapsed.TotalMilliseconds);
                searches += world.SearchCount - s0;
                lines += world.StraightPathCount - l0;
            }
            // Let the crowd walk part of the way, so the next paths start from spread positions.
            for (int f = 0; f < 90; f++) rt.Step(FrameTime);
        }
        times.Sort();
        // With an even number of rounds this is the upper of the two middle values: index 6 of 12.
        report.Figure("navigation", "retarget_1000.median", times[times.Count / 2], "ms", "< 2 ms");
        report.Figure("navigation", "retarget_1000.max", times[^1], "ms");
        // The 1000 is the crowd size made above and must follow it. For example, 45000 straight
        // paths over 60 rounds give 75 %.
        report.Figure("navigation", "retarget_1000.straight_share", 100.0 * lines / (rounds * 1000.0), "%");
        report.Figure("navigation", "retarget_1000.searches_per_round", (double)searches / rounds, "searches");
        report.Figure("navigation", "retarget_1000.allocated_per_round", (double)bytes / rounds, "bytes");
        report.Note($"navigation: surface {world.Surface.TriangleCount} triangles, {world.Surface.HoleCount} holes");
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static void Walking(BenchReport report, bool quick, string scenario, bool walls, Vector3 fromA, Vector3 toA, Vector3 fromB, Vector3 toB, string? goal)
    {
        var rt = walls ? Level() : OpenLevel();
        var a = Crowd(1000, fromA, 0.7f);
        var b = Crowd(1000, fromB, 0.7f);
        rt.Step(FrameTime);
        var slotsA = Slots(toA, 1000, 0.7f);
        var slotsB = Slots(toB, 1000, 0.7f);
        // Each agent heads for its own slot number in the target formation, so every path in a
        // crowd has the same offset and the formation can hold its shape.
        for (int i = 0; i < 1000; i++)
        {
            a[i].SetDestination(slotsA[i]);
            b[i].SetDestination(slotsB[i]);
        }
        // One second of untimed frames keeps the step that takes up 2000 new destinations out of
        // the per-frame figures.
        for (int f = 0; f < 60; f++) rt.Step(FrameTime);
        int frames = quick ? 120 : 600;
        // Allocated at full size before bytes0 is read, so storing the times adds nothing to the
        // measured bytes.
        var perFrame = new double[frames];
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = new Stopwatch();
        for (int f = 0; f < frames; f++)
        {
            sw.Restart();
            rt.Step(FrameTime);
            perFrame[f] = sw.Elapsed.TotalMilliseconds;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        double mean = perFrame.Average();
        Array.Sort(perFrame);
        // Shows whether the crowds were still walking when timing ended. A full run steps 660
        // frames, 11 s or about 77 m at speed 7, which is shorter than each scenario's route.
        int moving = 0;
        foreach (var x in a) if (x.Velocity != Vector3.Zero) moving++;
        foreach (var x in b) if (x.Velocity != Vector3.Zero) moving++;
        report.Figure("navigation", $"{scenario}.frame.median", perFrame[frames / 2], "ms", goal);
        report.Figure("navigation", $"{scenario}.frame.mean", mean, "ms");
        report.Figure("navigation", $"{scenario}.allocated_per_frame", (double)bytes / frames, "bytes", "0");
        report.Figure("navigation", $"{scenario}.moving_at_end", moving, "agents");
    }

    // One blocked query at a time, without the corridors shared within a frame.
    private static void SingleQueries(BenchReport report, bool quick)
    {
        var rt = Level();
        var world = NavigationWorld.Of(rt);
        var path = new NavPath();
        int n = quick ? 2000 : 20000;
        // The fixed seed gives the same 256 pairs on each run with the same generator. Starts lie
        // at z -60 to -50 and ends at 80 to 90, with all the walls of the level between them.
        var rnd = new Random(7);
        var starts = new Vector3[256];
        var ends = new Vector3[256];
        for (int i = 0; i < starts.Length; i++)
        {
            starts[i] = new Vector3(rnd.NextSingle() * 50 - 25, 0, -60 + rnd.NextSingle() * 10);
            ends[i] = new Vector3(rnd.NextSingle() * 50 - 25, 0, 80 + rnd.NextSingle() * 10);
        }
        // Untimed calls to warm the code. The mask wraps the index over the 256 pairs, so i = 256
        // uses pair 0 again; the arrays must keep that length.
        for (int i = 0; i < 500; i++) world.CalculatePath(starts[i & 255], ends[i & 255], path);
        // Taken after the warm-up, so the searched share covers just the n timed queries.
        long s0 = world.SearchCount;
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < n; i++) world.CalculatePath(starts[i & 255], ends[i & 255], path);
        sw.Stop();
        // Milliseconds times 1000 are microseconds, then divided per query: 40 ms over 20000
        // queries is 2 us.
        report.Figure("navigation", "blocked_query", sw.Elapsed.TotalMilliseconds * 1000 / n, "us");
        report.Figure("navigation", "blocked_query.searched_share", 100.0 * (world.SearchCount - s0) / n, "%");
    }
}
