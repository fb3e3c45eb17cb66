using System.Numerics;
using Throng.Engine.Core;

namespace Throng.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Contact passes per body and step; each moves the body out of its deepest contact.</summary>
    private const int ContactPasses = 4;

    /// <summary>Spin kept per step while a body rests on something.</summary>
    private const float GroundSpinKeep = 0.8f;

    /// <summary>Moves every dynamic body by its velocity, after gravity, drag and the forces of the step.</summary>
    private bool Integrate(float dt)
    {
        bool any = false;
        for (int i = 0; i < _bodySlots.Count; i++)
        {
            var b = _bodies[i];
            if (b is null) continue;
            if (b.isKinematic)
            {
                // Written only when set: most bodies of a fight are kinematic and their lines stay clean.
                if (b.HasPose) b.HasPose = false;
                if (b.PoseDetached) b.PoseDetached = false;
                _bodyDetached[i] = false;
                continue;
            }
            any = true;
            TakePose(b);
            var v = b.Velocity + b.TakePendingAcceleration() * dt;
            if (b.useGravity) v += Gravity * dt;
            if (b.drag > 0f) v /= 1f + b.drag * dt;
            var w = b.AngularVelocity;
            if (b.angularDrag > 0f) w /= 1f + b.angularDrag * dt;
            if (!IsFinite(v)) v = Vector3.Zero;
            if (!IsFinite(w)) w = Vector3.Zero;
            b.Velocity = v;
            b.AngularVelocity = w;

            var comOffset = Vector3.Transform(b.centerOfMass * b.Placement.LossyScale, b.PoseRotation);
            var com = b.PosePosition + comOffset + v * dt;
            var rotation = b.PoseRotation;
            float spin = w.Length();
            if (spin > 1e-6f)
            {
                var turn = PortableMath.AxisAngle(w / spin, spin * dt);
                rotation = Quaternion.Normalize(turn * rotation);
                comOffset = Vector3.Transform(comOffset, turn);
            }
            b.PosePosition = com - comOffset;
            b.PoseRotation = rotation;
            WritePose(b);
        }
        return any;
    }

    /// <summary>Starts from the placement when the body is new to physics or someone else moved its object.</summary>
    private static void TakePose(Rigidbody b)
    {
        var p = b.Placement;
        if (b.HasPose && p.LocalPosition == b.WrittenLocalPosition && p.LocalRotation == b.WrittenLocalRotation) return;
        b.PosePosition = p.Position;
        b.PoseRotation = p.Rotation;
        b.HasPose = true;
    }

    /// <summary>Puts the body's world pose on its object, whatever its parent does meanwhile.</summary>
    private void WritePose(Rigidbody b)
    {
        var p = b.Placement;
        var keptPosition = p.LocalPosition;
        var keptRotation = p.LocalRotation;
        p.Position = b.PosePosition;
        p.Rotation = b.PoseRotation;
        if (!IsFinite(p.LocalPosition) || !IsFinite(p.LocalRotation))
        {
            // A parent scaled to nothing cannot take the pose: the object keeps its last sound one.
            p.LocalPosition = keptPosition;
            p.LocalRotation = keptRotation;
            b.PoseDetached = true;
        }
        else b.PoseDetached = false;
        _bodyDetached[b.Slot] = b.PoseDetached;
        b.WrittenLocalPosition = p.LocalPosition;
        b.WrittenLocalRotation = p.LocalRotation;
    }

    /// <summary>
    /// Where a collider's shape is placed: its object's placement, or, for a collider on a body's own
    /// object while the object cannot hold the body's pose, that pose at the object's world scale.
    /// </summary>
    private static Matrix4x4 ShapeMatrix(Collider c, Rigidbody? body)
    {
        if (body is { PoseDetached: true } && ReferenceEquals(body.SceneObject, c.SceneObject))
            return Matrix4x4.CreateScale(c.Placement.LossyScale) * Matrix4x4.CreateFromQuaternion(body.PoseRotation)
                * Matrix4x4.CreateTranslation(body.PosePosition);
        return c.Placement.LocalToWorld;
    }

    private static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    /// <summary>Pushes dynamic bodies out of the solid colliders they sank into; true when any moved.</summary>
    private bool ResolveContacts()
    {
        bool moved = false;
        for (int i = 0; i < _bodySlots.Count; i++)
        {
            var b = _bodies[i];
            if (b is null || b.isKinematic || !b.HasPose) continue;
            for (int pass = 0; pass < ContactPasses; pass++)
            {
                if (!DeepestContact(b, out var normal, out float depth, out bool sharedWithDynamic)) break;
                b.PosePosition += normal * (sharedWithDynamic ? depth * 0.5f : depth);
                StopAgainst(b, normal);
                WritePose(b);
                RefreshShapesOf(b);
                moved = true;
            }
        }
        return moved;
    }

    private bool DeepestContact(Rigidbody b, out Vector3 normal, out float depth, out bool sharedWithDynamic)
    {
        normal = default;
        depth = 0f;
        sharedWithDynamic = false;
        bool found = false;
        for (int s = FirstColliderOf(b); s >= 0; s = _info[s].Next)
        {
            if (_info[s].Trigger || _colliders[s] is null) continue;
            ref var own = ref _shapes[s];
            int layer = _info[s].Layer;
            int exclude = _colliders[s]!.excludeLayers;
            GatherBox(_info[s].Bounds.Min, _info[s].Bounds.Max, _collides[layer]);
            for (int k = 0; k < _foundCount; k++)
            {
                int o = _found[k];
                var other = _colliders[o];
                if (other is null || _info[o].Trigger) continue;
                var otherBody = _bodyOf[o];
                if (ReferenceEquals(otherBody, b) || (_collides[layer] & (1u << _info[o].Layer)) == 0) continue;
                if ((exclude & (1 << _info[o].Layer)) != 0 || (other.excludeLayers & (1 << layer)) != 0) continue;
                if (!ShapeOverlap.Penetration(own, _shapes[o], out var n, out float d) || d <= depth) continue;
                normal = n;
                depth = d;
                sharedWithDynamic = otherBody is { isKinematic: false };
                found = true;
            }
        }
        return found && depth > 1e-6f;
    }

    /// <summary>Takes off the speed into the surface, and part of the speed along it (friction).</summary>
    private void StopAgainst(Rigidbody b, Vector3 normal)
    {
        var v = b.Velocity;
        float into = Vector3.Dot(v, normal);
        if (into < 0f)
        {
            v -= normal * into;
            var along = v - normal * Vector3.Dot(v, normal);
            float speed = along.Length();
            if (speed > 1e-6f)
            {
                float slowed = MathF.Max(0f, speed - Friction * -into);
                v += along * (slowed / speed - 1f);
            }
            b.Velocity = v;
        }
        if (normal.Y > 0.5f) b.AngularVelocity *= GroundSpinKeep;
    }

    private void RefreshShapesOf(Rigidbody b)
    {
        for (int s = FirstColliderOf(b); s >= 0; s = _info[s].Next)
        {
            var c = _colliders[s];
            if (c is not null) StoreShape(s, c, b);
        }
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
