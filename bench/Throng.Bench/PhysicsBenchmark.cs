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
            var root = new SceneObject($"fighter{i}") { Tag = i % 2 == 0 ? "Player" : "Enemy" };
            homes[i] = new Vector3(Rand(random, side), 0f, Rand(random, side));
            root.Placement.Position = homes[i];
            root.AddComponent<Rigidbody>().isKinematic = true;
            var capsule = root.AddComponent<CapsuleCollider>();
            capsule.radius = 0.3f;
            capsule.height = 1.8f;
            capsule.center = new Vector3(0, 0.9f, 0);
            AddTrigger(root, "AttackZone", 8, 0.45f, counter);
            AddTrigger(root, "KillZone", 0, 0.3f, counter);
            roots[i] = root.Placement;
        }

        int warmup = quick ? 20 : 100;
        int measured = quick ? 100 : 600;
        var times = new double[measured];
        var phases = new double[4][];
        for (int k = 0; k < 4; k++) phases[k] = new double[measured];
        long allocated = 0;
        IFrameSystem step = world;
        for (int n = 0; n < warmup + measured; n++)
        {
            float t = n * 0.02f;
            for (int i = 0; i < Fighters; i++)
            {
                float phase = i * 0.37f;
                roots[i].Position = homes[i] + new Vector3(MathF.Cos(t + phase), 0f, MathF.Sin(t * 0.8f + phase)) * 1.5f;
            }
            if (Environment.GetEnvironmentVariable("PRETOUCH") == "1")
                for (int i = 0; i < Fighters; i++) { _ = roots[i].LocalToWorld; foreach (var ch in roots[i].SceneObject.Children) _ = ch.Placement.LocalToWorld; }
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            step.Step(rt, FramePhase.Physics);
            long end = Stopwatch.GetTimestamp();
            long after = GC.GetAllocatedBytesForCurrentThread();
            if (n < warmup) continue;
            times[n - warmup] = (end - start) * 1000.0 / Stopwatch.Frequency;
            for (int k = 0; k < 4; k++) phases[k][n - warmup] = PhysicsWorld.ProfileTicks[k] * 1000.0 / Stopwatch.Frequency;
            allocated += after - before;
        }
        Array.Sort(times);
        report.Note($"entries {world.HashEntries}");
        for (int k = 5; k < 8; k++) report.Note($"count{k}: {PhysicsWorld.ProfileTicks[k] / (warmup + measured)}"); report.Note($"buckets {world.HashBuckets}");
        for (int k = 0; k < 4; k++) { Array.Sort(phases[k]); report.Note($"phase{k}: {phases[k][measured / 2]:F3} ms"); }
        report.Figure("physics", "colliders", world.ColliderCount, "colliders");
        report.Figure("physics", "step.median", times[times.Length / 2], "ms", "< 1 ms");
        report.Figure("physics", "step.worst", times[^1], "ms");
        report.Figure("physics", "step.allocated", (double)allocated / measured, "bytes/step", "0");
        report.Figure("physics", "trigger.enters", (double)counter.Count / (warmup + measured), "per step");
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
