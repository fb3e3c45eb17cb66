/*
 * Builds the runtime, objects, colliders and bodies that the physics tests run on, and supplies
 * two components that react to trigger-enter. A test calls NewRuntime first, because a SceneObject
 * is made from its name alone and joins the runtime that is current. Object then makes a placed
 * object, and the extension methods each add one component to it and return that component for
 * later changes. TriggerLog gathers what it hears in one static list, which the tests compare.
 */
using System.Numerics;
using Throng.Engine.Core;
using Throng.Engine.Logging;
using Throng.Engine.Physics;

namespace Throng.Engine.Tests.Physics;

/// <summary>Small builders for physics scenes in tests.</summary>
internal static class PhysicsFixture
{
    public static Runtime NewRuntime(MemoryLogSink? sink = null)
    {
        var logger = new Logger();
        if (sink is not null) logger.AddSink(sink);
        var runtime = new Runtime(1, logger);
        runtime.MakeCurrent(); // the test's runtime, current on its thread until the next test makes its own
        return runtime;
    }

    public static SceneObject Object(string name, Vector3 position, SceneObject? parent = null, int layer = 0)
    {
        var o = new SceneObject(name) { Layer = layer };
        // The position is set in the parent's space: (1, 0, 0) under an unturned parent at (0, 0,
        // 1) ends at (1, 0, 1).
        if (parent is not null) o.SetParent(parent, keepWorldPlacement: false);
        o.Placement.LocalPosition = position;
        return o;
    }

    public static SphereCollider Sphere(this SceneObject o, float radius, bool trigger = false)
    {
        var c = o.AddComponent<SphereCollider>();
        c.radius = radius;
        c.isTrigger = trigger;
        return c;
    }

    public static BoxCollider Box(this SceneObject o, Vector3 size, bool trigger = false)
    {
        var c = o.AddComponent<BoxCollider>();
        c.size = size;
        c.isTrigger = trigger;
        return c;
    }

    public static CapsuleCollider Capsule(this SceneObject o, float radius, float height, Axis axis = Axis.Y, bool trigger = false)
    {
        var c = o.AddComponent<CapsuleCollider>();
        c.radius = radius;
        c.height = height;
        c.direction = axis;
        c.isTrigger = trigger;
        return c;
    }

    public static Rigidbody Body(this SceneObject o, bool kinematic)
    {
        var b = o.AddComponent<Rigidbody>();
        b.isKinematic = kinematic;
        return b;
    }

    /// <summary>A flat ground box whose top face is at y = 0.</summary>
    public static SceneObject Ground(float width = 20f, float depth = 20f, int layer = 0)
    {
        var g = Object("ground", new Vector3(0, -0.5f, 0), layer: layer);
        g.Box(new Vector3(width, 1, depth));
        return g;
    }
}

/// <summary>Writes each trigger-enter it hears as "receiver<-other".</summary>
public sealed class TriggerLog : Component, ITriggerEnterHandler
{
    /// <summary>
    /// Shared by all TriggerLog components in the process, so a test class that reads it clears it
    /// in its constructor and joins the "TriggerLog" collection, which keeps xUnit from running
    /// those classes in parallel.
    /// </summary>
    public static readonly List<string> Lines = new();

    public void OnTriggerEnter(Collider other) => Lines.Add($"{Name}<-{other.Name}");
}

/// <summary>Throws from its trigger-enter step.</summary>
public sealed class FaultyTrigger : Component, ITriggerEnterHandler
{
    public void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
}
