using System.Numerics;
using Throng.Engine.Core;
using Throng.Engine.Navigation;

namespace Throng.Engine.Tests.Navigation;

/// <summary>Small levels built in code: ground blocks whose top lies at their position and whose size is their scale, and walls.</summary>
internal static class NavFixture
{
    public static Runtime NewRuntime(float agentRadius = 0.5f)
    {
        var rt = new Runtime();
        rt.MakeCurrent(); // the test's runtime, current on its thread until the next test makes its own
        NavigationWorld.Of(rt).AgentRadius = agentRadius;
        return rt;
    }

    public static NavSurfaceSource Ground(Vector3 top, float sizeX, float sizeZ)
    {
        var o = new SceneObject("Ground");
        o.Placement.Position = top;
        o.Placement.LocalScale = new Vector3(sizeX, 1, sizeZ);
        return o.AddComponent<NavSurfaceSource>();
    }

    public static NavCarver Wall(Vector3 center, float sizeX, float sizeZ)
    {
        var o = new SceneObject("Wall");
        o.Placement.Position = center;
        var c = o.AddComponent<NavCarver>();
        c.size = new Vector2(sizeX, sizeZ);
        return c;
    }

    /// <summary>Two 10 x 10 blocks side by side: x from -5 to 15, z from -5 to 5, top at 0.</summary>
    public static void TwoBlocks()
    {
        Ground(new Vector3(0, 0, 0), 10, 10);
        Ground(new Vector3(10, 0, 0), 10, 10);
    }

    public static NavAgent Agent(Vector3 position, float speed = 4f, float radius = 0.3f, float stoppingDistance = 0f)
    {
        var o = new SceneObject("Agent");
        o.Placement.Position = position;
        var a = o.AddComponent<NavAgent>();
        a.speed = speed;
        a.radius = radius;
        a.stoppingDistance = stoppingDistance;
        return a;
    }

    public static NavSurface Built(Runtime rt)
    {
        var world = NavigationWorld.Of(rt);
        world.Rebuild();
        return world.Surface;
    }

    public static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
}
