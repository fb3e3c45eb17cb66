using System.Diagnostics;
using System.Numerics;
using Throng.Engine.Core;
using Throng.Engine.Physics;

namespace Throng.Bench;

/// <summary>
/// 2000 kinematic fighters built like the game's (a root carrying a body model, a kill zone and a
/// reach, each a collider on a child) walking every frame among 200 static boxes: the time of one
/// physics step with trigger detection, and the bytes it allocates. Half the fighters are one
/// side's, half the other's, on the game's layers (bodies by side, zones that meet only the other
/// side's bodies); the same field again with every layer meeting every other shows the cost of
/// the pairs the layers leave out. The same field in a general physics library, side by side,
/// gives the ratio of its pair finding to the engine's step.
/// </summary>
public sealed class PhysicsBenchmark : IBenchmark
{
    private const int Fighters = 2000;
    private const int Boxes = 200;
    private const int Obstacle = 8, PlayerBody = 9, EnemyBody = 10, KillZone = 11, AttackZone = 12, EnemyKillZone = 14, Ground = 15;

    public string Name => "physics";

    public void Run(BenchReport report, bool quick)
    {
        int warmup = quick ? 20 : 100;
        int measured = quick ? 100 : 600;
        // The field where every layer meets every other goes first: it also warms the code up.
        Field(gameLayers: false, out var allWorld, out var allRt, out var allRoots, out var allHomes, out _, out _, out _);
        var all = Measure(allWorld, allRt, allRoots, allHomes, 3 * warmup, measured, warmPlacements: false, out _);

        Field(gameLayers: true, out var world, out var rt, out var roots, out var homes, out var counter, out var boxes, out var fighters);
        var cold = Measure(world, rt, roots, homes, warmup, measured, warmPlacements: false, out long allocated);
        var reference = new PhysicsReference(fighters, boxes, Obstacle, PlayerBody, EnemyBody, KillZone, AttackZone, EnemyKillZone);
        var referenceTimes = new double[measured];
        for (int n = 0; n < warmup + measured; n++)
        {
            double ms = reference.Step(n);
            if (n >= warmup) referenceTimes[n - warmup] = ms;
        }
        Array.Sort(referenceTimes);
        // The same steps when the moved objects' world matrices were already brought up to date by
        // someone else (the renderer reads them every frame): the share of the physics itself.
        var warm = Measure(world, rt, roots, homes, warmup, measured, warmPlacements: true, out _);
        report.Figure("physics", "colliders", world.ColliderCount, "colliders");
        report.Figure("physics", "step.median", cold[measured / 2], "ms", "< 1 ms");
        report.Figure("physics", "step.worst", cold[^1], "ms");
        report.Figure("physics", "step.median.placements-current", warm[measured / 2], "ms");
        report.Figure("physics", "step.median.all-layers-meet", all[measured / 2], "ms");
        report.Figure("physics", "reference.step.median", referenceTimes[measured / 2], "ms");
        report.Figure("physics", "reference.ratio", referenceTimes[measured / 2] / cold[measured / 2], "x", ">= 2");
        report.Note($"physics: the reference library's broad and narrow phase on the same field, one thread: {reference.Overlaps} overlapping pairs in its last step, {reference.Candidates} candidates; moving {reference.MoveMs / (warmup + measured):F3}, tree {reference.TreeMs / (warmup + measured):F3}, pairs {reference.PairMs / (warmup + measured):F3} ms a step");
        report.Figure("physics", "step.allocated", (double)allocated / measured, "bytes/step", "0");
        report.Figure("physics", "trigger.enters", (double)counter.Count / (2 * (warmup + measured)), "per step");
        Probes(report, rt, world, roots, quick);
    }

    private static void Field(bool gameLayers, out PhysicsWorld world, out Runtime rt, out Placement[] roots, out Vector3[] homes,
        out EnterCount counter, out List<PhysicsReference.Box> boxes, out List<PhysicsReference.Fighter> fighters)
    {
        boxes = new List<PhysicsReference.Box>(Boxes);
        fighters = new List<PhysicsReference.Fighter>(Fighters);
        rt = new Runtime(seed: 7);
        rt.MakeCurrent(); // the benchmark's runtime, current on its thread until the next one is made
        world = PhysicsWorld.Of(rt);
        rt.Layers.SetName(Obstacle, "Obstacle");
        rt.Layers.SetName(PlayerBody, "PlayerBody");
        rt.Layers.SetName(EnemyBody, "EnemyBody");
        rt.Layers.SetName(KillZone, "KillZone");
        rt.Layers.SetName(AttackZone, "AttackZone");
        rt.Layers.SetName(EnemyKillZone, "EnemyKillZone");
        rt.Layers.SetName(Ground, "Ground");
        if (gameLayers) MeetLikeTheGame(world);
        var random = new Random(11);
        float side = 44f;

        for (int i = 0; i < Boxes; i++)
        {
            var box = new SceneObject($"box{i}") { Layer = Obstacle };
            box.Placement.Position = new Vector3(Rand(random, side), 0.5f, Rand(random, side));
            box.Placement.LocalEulerAngles = new Vector3(0, random.Next(0, 90), 0);
            var collider = box.AddComponent<BoxCollider>();
            collider.size = new Vector3(1f + random.NextSingle() * 2f, 1f, 1f + random.NextSingle() * 2f);
            boxes.Add(new PhysicsReference.Box(box.Placement.Position, box.Placement.LocalEulerAngles.Y, collider.size));
        }

        roots = new Placement[Fighters];
        homes = new Vector3[Fighters];
        counter = new EnterCount();
        for (int i = 0; i < Fighters; i++)
        {
            // The two sides stand in two halves of the field and mix along the line between them.
            homes[i] = new Vector3(Rand(random, side), 0f, Rand(random, side));
            bool player = homes[i].X + Rand(random, 6f) < 0f;
            var root = new SceneObject($"fighter{i}");
            root.Placement.Position = homes[i];
            var model = Child(root, "Model", player ? PlayerBody : EnemyBody);
            model.Tag = player ? "Player" : "Enemy";
            var capsule = model.AddComponent<CapsuleCollider>();
            capsule.isTrigger = true;
            capsule.radius = 0.22f;
            capsule.height = 0.9f;
            capsule.center = new Vector3(0, 0.5f, 0);
            model.AddComponent<Rigidbody>().isKinematic = true;
            AddTrigger(root, "KillZone", player ? KillZone : EnemyKillZone, 0.25f, 0, counter);
            AddTrigger(root, "AttackZone", AttackZone, 0.45f, 1 << (player ? PlayerBody : EnemyBody), counter);
            roots[i] = root.Placement;
            fighters.Add(new PhysicsReference.Fighter(homes[i], player));
        }
    }

    /// <summary>The game's matrix: zones meet only bodies (a kill zone only the other side's), bodies meet obstacles and ground.</summary>
    private static void MeetLikeTheGame(PhysicsWorld world)
    {
        int[] layers = [0, Obstacle, PlayerBody, EnemyBody, KillZone, AttackZone, EnemyKillZone, Ground];
        foreach (int a in layers)
            foreach (int b in layers)
                world.IgnoreLayerCollision(a, b);
        foreach (int body in new[] { PlayerBody, EnemyBody })
        {
            world.IgnoreLayerCollision(body, AttackZone, false);
            world.IgnoreLayerCollision(body, Obstacle, false);
            world.IgnoreLayerCollision(body, Ground, false);
        }
        world.IgnoreLayerCollision(EnemyBody, KillZone, false);
    }

    private static SceneObject Child(SceneObject root, string name, int layer)
    {
        var child = new SceneObject(name) { Layer = layer };
        child.SetParent(root, keepWorldPlacement: false);
        return child;
    }

    private static void Probes(BenchReport report, Runtime rt, PhysicsWorld world, Placement[] roots, bool quick)
    {
        float side = 44f;
        // Ground probes: a short downward ray under every fighter, as a frame of probes would cast.
        var ground = new SceneObject("ground") { Layer = Ground };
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

    private static void AddTrigger(SceneObject root, string name, int layer, float radius, int excludeLayers, EnterCount counter)
    {
        var child = Child(root, name, layer);
        var sphere = child.AddComponent<SphereCollider>();
        sphere.radius = radius;
        sphere.center = new Vector3(0, 0.5f, 0);
        sphere.isTrigger = true;
        sphere.excludeLayers = excludeLayers;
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
