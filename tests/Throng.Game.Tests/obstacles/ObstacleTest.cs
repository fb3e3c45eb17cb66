using System.Numerics;
using Obstacles.Base;
using Throng.Engine.Core;
using Throng.Engine.Physics;

namespace Throng.Game.Tests.Obstacles;

/// <summary>Obstacles built as content builds them, and their poses read at set times.</summary>
public abstract class ObstacleTest : HazardTest
{
    /// <summary>An obstacle (built as a prototype and copied) with its kinematic body, a model child with a trigger box, and a pivot below the model.</summary>
    protected T Obstacle<T>(Vector3 at, Vector3 modelAt, Action<T>? setup = null) where T : Obstacle, new()
    {
        var root = new SceneObject(typeof(T).Name);
        root.SetActive(false);
        root.Placement.Position = at;
        var body = root.AddComponent<Rigidbody>();
        (body.isKinematic, body.useGravity) = (true, false);
        var model = Child(root, "Model");
        model.Layer = ObstacleLayer;
        model.Placement.LocalPosition = modelAt;
        var box = model.AddComponent<BoxCollider>();
        (box.isTrigger, box.size) = (true, new Vector3(1f, 1f, 1f));
        Child(model, "Pivot");
        var proto = root.AddComponent<T>();
        proto.model = model.Placement;
        setup?.Invoke(proto);
        // Copied, as content is, so that every field is set before the creation step runs.
        var copy = Runtime.Instantiate(root);
        Runtime.DestroyNow(root);
        copy.SetActive(true);
        return copy.GetComponent<T>()!;
    }

    protected static Placement PivotOf(Obstacle o) => o.model!.SceneObject.Find("Pivot")!.Placement;

    protected static void AssertPose(Vector3 euler, Placement p)
    {
        float dot = MathF.Abs(Quaternion.Dot(Quaternion.Normalize(p.LocalRotation), EulerMath.FromEuler(euler)));
        Assert.True(dot > 0.9999f, $"expected {euler}, got {p.LocalEulerAngles}");
    }

    /// <summary>Runs the clock to each sample time (seconds since the obstacle was enabled) and checks the pose there.</summary>
    protected void AtTimes(double start, (double Time, Action Check)[] samples)
    {
        foreach (var (time, check) in samples)
        {
            Runtime.AdvanceUntil(() => Runtime.Time.Time - start >= time - 1e-9);
            check();
        }
    }
}
