using System.Diagnostics;
using System.Numerics;
using Throng.Engine.Core;
using Throng.Engine.Physics;

namespace Throng.Bench;

/// <summary>
/// 2000 kinematic fighters (a body and a capsule on the root, two small trigger spheres on children)
/// walking every frame among 200 static boxes: the time of one physics step with trigger detection,
/// and the bytes it allocates.
/// </summary>
public sealed class PhysicsBenchmark : IBenchmark
{
    private const int Fighters = 2000;
    private const int Boxes = 200;

    public string Name => "physics";

    public void Run(BenchReport report, bool quick)
    {
        var rt = new Runtime(seed: 7);
        var world = PhysicsWorld.Of(rt);
        rt.Layers.SetName(8, "AttackZone");
        rt.Layers.SetName(9, "Fighter");
        rt.Layers.SetName(10, "Ground");
        var random = new Random(11);
        float side = 64f;

        for (int i = 0; i < Boxes; i++)
        {
            var box = new SceneObject($"box{i}");
            box.Placement.Position = new Vector3(Rand(random, side), 0.5f, Rand(random, side));
            box.Placement.LocalEulerAngles = new Vector3(0, random.Next(0, 90), 0);
            box.AddComponent<BoxCollider>().size = new Vector3(1f + random.NextSingle() * 2f, 1f, 1f + random.NextSingle() * 2f);
        }

        var roots = new Placement[Fighters];
        var homes = new Vector3[Fighters];
        var counter = new EnterCount();
        for (int i = 0; i < Fighters; i++)
        {
            var root = new SceneObject($"fighter{i}") { Tag = i % 2 == 0 ? "Player" : "Enemy", Layer = 9 };
            homes[i] = new Vector3(Rand(random, side), 0f, Rand(random, side));
            root.Placement.Position = homes[i];
            root.AddComponent<Rigidbody>().isKinematic = true;
            var capsule = root.AddComponent<CapsuleCollider>();
            capsule.radius = 0.3f;
            capsule.height = 1.8f;
            capsule.center = new Vector3(0, 0.9f, 0);
            AddTrigger(root, "AttackZone", 8, 0.45f, counter);
            AddTrigger(root, "KillZone", 9, 0.3f, counter);
            roots[i] = root.Placement;
        }

        int warmup = quick ? 20 : 100;
        int measured = quick ? 100 : 600;
        var cold = Measure(world, rt, roots, homes, warmup, measured, warmPlacements: false, out long allocated);
        // The same steps when the moved objects' world matrices were already brought up to date by
        // someone else (the renderer reads them every frame): the share of the physics itself.
        var warm = Measure(world, rt, roots, homes, warmup, measured, warmPlacements: true, out _);
        report.Figure("physics", "colliders", world.ColliderCount, "colliders");
        report.Figure("physics", "step.median", cold[measured / 2], "ms", "< 1 ms");
        report.Figure("physics", "step.worst", cold[^1], "ms");
        report.Figure("physics", "step.median.placements-current", warm[measured / 2], "ms");
        report.Figure("physics", "step.allocated", (double)allocated / measured, "bytes/step", "0");
        report.Figure("physics", "trigger.enters", (double)counter.Count / (2 * (warmup + measured)), "per step");

        // Ground probes: a short downward ray under every fighter, as a frame of probes would cast.
        var ground = new SceneObject("ground") { Layer = 10 };
        ground.Placement.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(side + 8, 1, side + 8);
        int groundMask = rt.Layers.GetMask("Ground");
        var rays = new double[quick ? 20 : 100];
        long rayBytes = 0;
        int hits = 0;
        for (int n = -5; n < rays.Length; n++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < roots.Length; i++)
                if (world.Raycast(roots[i].Position + new Vector3(0, 0.05f, 0), -Vector3.UnitY, out _, 0.1f, groundMask)) hits++;
            long end = Stopwatch.GetTimestamp();
            if (n < 0) continue;
            rayBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            rays[n] = (end - start) * 1000.0 / Stopwatch.Frequency;
        }
        Array.Sort(rays);
        report.Figure("physics", "probes.2000-rays.median", rays[rays.Length / 2], "ms");
        report.Figure("physics", "probes.allocated", (double)rayBytes / rays.Length, "bytes/frame", "0");
        if (hits == 0) report.Note("physics: the ground probes hit nothing");
    }

    private static double[] Measure(PhysicsWorld world, Runtime rt, Placement[] roots, Vector3[] homes, int warmup, int measured,
        bool warmPlacements, out long allocatedPerRun)
    {
        var times = new double[measured];
        allocatedPerRun = 0;
        IFrameSystem step = world;
        for (int n = 0; n < warmup + measured; n++)
        {
            float t = n * 0.02f;
            for (int i = 0; i < roots.Length; i++)
            {
                float phase = i * 0.37f;
                roots[i].Position = homes[i] + new Vector3(MathF.Cos(t + phase), 0f, MathF.Sin(t * 0.8f + phase)) * 1.5f;
                if (!warmPlacements) continue;
                var children = roots[i].SceneObject.Children;
                for (int c = 0; c < children.Count; c++) _ = children[c].Placement.LocalToWorld;
            }
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            step.Step(rt, FramePhase.Physics);
            long end = Stopwatch.GetTimestamp();
            long after = GC.GetAllocatedBytesForCurrentThread();
            if (n < warmup) continue;
            times[n - warmup] = (end - start) * 1000.0 / Stopwatch.Frequency;
            allocatedPerRun += after - before;
        }
        Array.Sort(times);
        return times;
    }

    private static float Rand(Random random, float side) => (random.NextSingle() - 0.5f) * side;

    private static void AddTrigger(SceneObject root, string name, int layer, float radius, EnterCount counter)
    {
        var child = new SceneObject(name) { Layer = layer, Tag = root.Tag };
        child.SetParent(root, keepWorldPlacement: false);
        child.Placement.LocalPosition = new Vector3(0, 0.9f, 0);
        var sphere = child.AddComponent<SphereCollider>();
        sphere.radius = radius;
        sphere.isTrigger = true;
        child.AddComponent<EnterCounter>().count = counter;
    }

    private sealed class EnterCount
    {
        public long Count;
    }

    private sealed class EnterCounter : Component, ITriggerEnterHandler
    {
        [RuntimeOnly] public EnterCount? count;

        public void OnTriggerEnter(Collider other)
        {
            if (count is not null) count.Count++;
        }
    }
}
