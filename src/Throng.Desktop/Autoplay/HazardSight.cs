using System.Numerics;
using Obstacles;
using Obstacles.Base;
using Throng.Engine.Core;
using Throng.Engine.Physics;

namespace Throng.Desktop.Autoplay;

/// <summary>
/// What the bot knows of one hazard: the ground it can reach at fighter height, split into what is
/// dangerous at every moment and what is dangerous only part of the time (rising spikes, a smashing
/// hammer's swing), and, for the latter, how long the current safe moment lasts.
/// </summary>
internal sealed class HazardSight
{
    /// <summary>Height above the ground up to which a collider can touch a fighter.</summary>
    private const float FighterHeight = 1.1f;

    private readonly float _groundY;
    private float _safeSince = -1f;
    private bool _seenUnsafe;
    private float _bladeReach;

    public HazardSight(Obstacle obstacle, float groundY)
    {
        Obstacle = obstacle;
        _groundY = groundY;
        Refresh();
    }

    public Obstacle Obstacle { get; }

    public List<Outline> Always { get; } = new();

    public List<Outline> Timed { get; } = new();

    public bool IsTimed => Timed.Count > 0;

    /// <summary>Bumps when the outlines change (a blade seen reaching further), so plans are made again.</summary>
    public int Version { get; private set; }

    /// <summary>Looks at the hazard's moving part: the start of a safe moment, a blade's reach.</summary>
    public void Observe(float now)
    {
        if (Obstacle.IsDestroyed || Obstacle.model is not { } model) return;
        if (Obstacle is MovingBladeObstacle && MathF.Abs(model.LocalPosition.X) > _bladeReach + 0.05f) Refresh();
        bool safe = Obstacle switch
        {
            SpikeObstacle s => !s.isStatic && model.LocalPosition.Y <= s.hiddenPosY + 0.02f,
            SmashingObstacle => Angle(model.LocalRotation) < 0.5f,
            _ => false,
        };
        if (!safe)
        {
            _seenUnsafe = true;
            _safeSince = -1f;
        }
        // A safe moment counts only from its start, seen after an unsafe one: its length is known then.
        else if (_safeSince < 0f && _seenUnsafe) _safeSince = now;
    }

    /// <summary>Seconds since the hazard turned harmless, seen from its start; -1 when it is not harmless now or that was not seen.</summary>
    public float HarmlessFor(float now) => _safeSince < 0f ? -1f : now - _safeSince;

    /// <summary>Seconds the hazard stays harmless from <paramref name="now"/>; 0 when it is not harmless now or its moment is unknown.</summary>
    public float SafeTimeLeft(float now)
    {
        if (_safeSince < 0f) return 0f;
        float window = Obstacle switch
        {
            SpikeObstacle s => s.onShow.Delay,
            SmashingObstacle h => h.moveDown.Delay,
            _ => 0f,
        };
        return MathF.Max(0f, window - (now - _safeSince));
    }

    private void Refresh()
    {
        Always.Clear();
        Timed.Clear();
        Version++;
        var model = Obstacle.model;
        var colliders = Obstacle.SceneObject.GetComponentsInChildren<Collider>();
        foreach (var c in colliders)
        {
            if (!c.isTrigger || !c.IsActiveAndEnabled) continue;
            bool onModel = model is not null && IsBelow(c.SceneObject, model.SceneObject);
            if (!onModel || model is null)
            {
                AddFootprint(c, c.Placement.LocalToWorld, Always);
                continue;
            }
            switch (Obstacle)
            {
                case SpikeObstacle s when !s.isStatic:
                    AddPose(c, model, model.LocalRotation, WithY(model.LocalPosition, s.visiblePosY), Timed);
                    break;
                case SmashingObstacle h:
                    AddPose(c, model, Quaternion.Identity, model.LocalPosition, Always);
                    for (int i = 1; i <= 12; i++)
                        AddPose(c, model, EulerMath.FromEuler(h.targetRotation * (i / 12f)), model.LocalPosition, Timed);
                    break;
                case RotatingObstacle r:
                    for (int i = 0; i < 24; i++)
                        AddPose(c, model, model.LocalRotation * EulerMath.FromEuler(r.targetRotation * (i / 24f)), model.LocalPosition, Always);
                    break;
                case MovingBladeObstacle:
                    _bladeReach = MathF.Max(_bladeReach, MathF.Abs(model.LocalPosition.X));
                    int poses = Sampling.Steps(2f * _bladeReach, 0.25f);
                    for (int i = 0; i <= poses; i++)
                        AddPose(c, model, model.LocalRotation, WithX(model.LocalPosition, -_bladeReach + 2f * _bladeReach * i / poses), Always);
                    break;
                default:
                    AddFootprint(c, c.Placement.LocalToWorld, Always);
                    break;
            }
        }
    }

    private void AddPose(Collider c, Placement model, Quaternion rotation, Vector3 position, List<Outline> into)
    {
        Matrix4x4.Invert(model.LocalToWorld, out var worldToModel);
        var parent = model.SceneObject.Parent?.Placement.LocalToWorld ?? Matrix4x4.Identity;
        var pose = Matrix4x4.CreateScale(model.LocalScale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        AddFootprint(c, c.Placement.LocalToWorld * worldToModel * pose * parent, into);
    }

    private void AddFootprint(Collider c, Matrix4x4 toWorld, List<Outline> into)
    {
        Vector3 center = c.center, half;
        switch (c)
        {
            case BoxCollider b: half = b.size * 0.5f; break;
            case SphereCollider s: half = new Vector3(s.radius); break;
            case CapsuleCollider k:
                half = new Vector3(k.radius);
                if (k.direction == Axis.X) half.X = MathF.Max(k.radius, k.height * 0.5f);
                else if (k.direction == Axis.Y) half.Y = MathF.Max(k.radius, k.height * 0.5f);
                else half.Z = MathF.Max(k.radius, k.height * 0.5f);
                break;
            default: return;
        }
        Span<Vector2> flat = stackalloc Vector2[8];
        float minY = float.MaxValue, maxY = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var local = center + new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            var w = Vector3.Transform(local, toWorld);
            minY = MathF.Min(minY, w.Y);
            maxY = MathF.Max(maxY, w.Y);
            flat[i] = new Vector2(w.X, w.Z);
        }
        // Out of a fighter's reach: a hammer head high up, spikes sunk into the floor.
        if (minY > _groundY + FighterHeight || maxY < _groundY + 0.05f) return;
        into.Add(Outline.Hull(flat));
    }

    private static bool IsBelow(SceneObject o, SceneObject ancestor)
    {
        for (var p = o; p is not null; p = p.Parent)
            if (ReferenceEquals(p, ancestor)) return true;
        return false;
    }

    private static float Angle(Quaternion q) => 2f * MathF.Acos(Math.Clamp(MathF.Abs(q.W), 0f, 1f)) * (180f / MathF.PI);

    private static Vector3 WithY(Vector3 v, float y) => new(v.X, y, v.Z);

    private static Vector3 WithX(Vector3 v, float x) => new(x, v.Y, v.Z);
}
