using System.Numerics;
using Throng.Engine.Animation;
using Throng.Engine.Core;

namespace Throng.Desktop.Rendering;

/// <summary>
/// Poses the figures of a frame for drawing only: for each animated model with named joints it
/// works out how much each joint's drawn placement moves, and meshes below a joint are drawn moved
/// with it. Scene placements are never changed, so the simulation is the same drawn or headless.
/// </summary>
internal sealed class FigurePoser
{
    private sealed class Figure
    {
        public readonly SceneObject?[] Joints = new SceneObject?[FigurePoses.Count];
        public long SeenFrame;
    }

    private readonly Dictionary<Animator, Figure> _figures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SceneObject, Matrix4x4> _corrections = new(ReferenceEqualityComparer.Instance);
    private readonly List<Animator> _animators = new();
    private readonly List<Animator> _gone = new();

    public bool Any => _corrections.Count > 0;

    public void Prepare(Runtime runtime, long frame)
    {
        _corrections.Clear();
        var world = runtime.GetService<AnimationWorld>();
        if (world is null) return;
        world.GetAnimators(_animators);
        for (int i = 0; i < _animators.Count; i++)
        {
            var a = _animators[i];
            if (!a.IsActiveAndEnabled || a.CurrentClip.Length == 0) continue;
            if (!_figures.TryGetValue(a, out var figure))
            {
                figure = Find(a.SceneObject);
                _figures[a] = figure;
            }
            figure.SeenFrame = frame;
            if (figure.Joints[FigurePoses.Body] is null && figure.Joints[FigurePoses.ArmL] is null && figure.Joints[FigurePoses.LegL] is null) continue;
            Pose(a, figure);
        }
        if (frame % 300 == 0) Forget(frame);
    }

    /// <summary>The drawn world matrix of an object: moved with the nearest posed joint or model above it.</summary>
    public Matrix4x4 Apply(SceneObject o, Matrix4x4 world)
    {
        for (var cur = o; cur is not null; cur = cur.Parent)
            if (_corrections.TryGetValue(cur, out var correction)) return world * correction;
        return world;
    }

    private static Figure Find(SceneObject model)
    {
        var f = new Figure();
        f.Joints[FigurePoses.Root] = model;
        for (int j = 1; j < FigurePoses.Count; j++) f.Joints[j] = model.FindDescendant(FigurePoses.JointNames[j]);
        return f;
    }

    private void Pose(Animator a, Figure figure)
    {
        var pose = FigurePoses.Evaluate(a.CurrentClip, a.ClipProgress);
        if (a.BlendWeight < 1f && a.PreviousClip.Length > 0)
            pose = FigurePoses.Pose.Lerp(FigurePoses.Evaluate(a.PreviousClip, a.PreviousClipProgress), pose, a.BlendWeight);

        var model = figure.Joints[FigurePoses.Root]!;
        var modelWorld = model.Placement.LocalToWorld;
        var posedModel = PosedLocal(model.Placement, FigurePoses.Rotation(pose.RootTurn), pose.RootOffset) * ParentWorld(model);
        AddCorrection(model, modelWorld, posedModel);

        for (int j = 1; j < FigurePoses.Count; j++)
        {
            var joint = figure.Joints[j];
            if (joint is null || joint.IsDestroyed) continue;
            var rotation = pose[j];
            // A joint hangs from the model, maybe through plain objects: pose it in the posed model.
            var jointWorld = joint.Placement.LocalToWorld;
            var parentPosed = Apply(joint.Parent!, joint.Parent!.Placement.LocalToWorld);
            var posed = PosedLocal(joint.Placement, FigurePoses.Rotation(rotation), Vector3.Zero) * parentPosed;
            AddCorrection(joint, jointWorld, posed);
        }
    }

    private void AddCorrection(SceneObject o, Matrix4x4 world, Matrix4x4 posed)
    {
        if (!Matrix4x4.Invert(world, out var inverse)) return;
        _corrections[o] = inverse * posed;
    }

    private static Matrix4x4 PosedLocal(Placement p, Quaternion extra, Vector3 offset) =>
        Matrix4x4.CreateScale(p.LocalScale) * Matrix4x4.CreateFromQuaternion(p.LocalRotation * extra) * Matrix4x4.CreateTranslation(p.LocalPosition + offset);

    private static Matrix4x4 ParentWorld(SceneObject o) => o.Parent?.Placement.LocalToWorld ?? Matrix4x4.Identity;

    private void Forget(long frame)
    {
        _gone.Clear();
        foreach (var (a, f) in _figures)
            if (a.IsDestroyed || frame - f.SeenFrame > 600) _gone.Add(a);
        foreach (var a in _gone) _figures.Remove(a);
    }
}
