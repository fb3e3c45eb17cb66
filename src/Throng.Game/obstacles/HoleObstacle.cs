using System.Numerics;
using Characters;
using Characters.Base;
using Obstacles.Base;
using Throng.Engine.Core;
using Throng.Engine.Physics;

namespace Obstacles;

/// <summary>
/// A hole in the floor. A fighter stepping into its opening counts as dead at once, sinks through
/// the floor and is pulled towards <see cref="fallTarget"/> on every physics step until the depth
/// volume ends its fall.
/// </summary>
public class HoleObstacle : Obstacle
{
    public float fallForce = 100f;
    public Placement? fallTarget;
    private readonly List<Rigidbody> _fallenBodies = new();

    /// <summary>The bodies falling into this hole, in the order they entered.</summary>
    public IReadOnlyList<Rigidbody> FallenBodies => _fallenBodies;

    public override void OnTriggerEnter(Collider other)
    {
        // A fighter put away earlier in the same physics step (by the depth volume, say) is not falling.
        if (!FighterTags.IsFighter(other) || !other.IsActiveAndEnabled) return;
        var body = other.GetComponent<Rigidbody>();
        // A tagged collider without a body of its own is not a fighter's body; nothing to pull.
        if (body is null || _fallenBodies.Contains(body)) return;
        _fallenBodies.Add(body);
        var collider = body.GetComponent<Collider>();
        if (collider is not null) collider.isTrigger = true;
        body.GetComponentInParent<CharacterInteraction>()?.Fall();
        var character = body.GetComponentInParent<Character>();
        if (character is null) return;
        if (!character.IsDead && character.Type == CharacterType.Player) HazardLosses.Of(Runtime).Add(this, Placement.Position, Time.Time);
        character.IsDead = true;
    }

    protected override void OnPhysicsStep()
    {
        if (fallTarget is null || fallTarget.SceneObject.IsDestroyed) return;
        var target = fallTarget.Position;
        float dt = Time.FixedDeltaTime;
        for (int i = 0; i < _fallenBodies.Count; i++)
        {
            var body = _fallenBodies[i];
            if (body.IsDestroyed) continue;
            // Back in its pool by another way (a kill volume, say): no longer falling here, and not
            // to be pulled back across the level once it is handed out again.
            if (!body.SceneObject.ActiveInHierarchy)
            {
                _fallenBodies.RemoveAt(i--);
                continue;
            }
            // The body's own position: the same as its object's, also while a shrinking fighter's root cannot hold it.
            var from = body.Position + body.centerOfMass;
            body.Velocity = (target - from) * fallForce * dt;
        }
    }

    public void OnFallEnd(Rigidbody? body)
    {
        if (body is not null) _fallenBodies.Remove(body);
        var character = body?.GetComponentInParent<Character>();
        if (character is not null) character.OnHit(false);
    }
}
