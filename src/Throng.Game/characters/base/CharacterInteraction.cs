using System.Numerics;
using Characters.Animation;
using Throng.Engine.Animation;
using Throng.Engine.Core;
using Throng.Engine.Navigation;
using Throng.Engine.Physics;
using Throng.Engine.Tweening;

namespace Characters.Base;

/// <summary>
/// Hands a fighter over to physics when the world acts on it: an explosion throws it and kills it
/// after a wait, a hole or a fall volume makes it fall. A fighter given out again by its pool comes
/// back with the physics of its template.
/// </summary>
public class CharacterInteraction : Component
{
    public float deathDelay = 1f;
    private Character? _character;
    private Rigidbody? _rb;
    private Collider? _collider;
    private NavAgent? _agent;
    private Animator? _anim;
    private AnimationHandler? _animHandler;
    private bool _fallen;
    private bool _canDie;
    private TemplatePhysics _template;

    /// <summary>What a fall or an explosion changes, as the template has it.</summary>
    private struct TemplatePhysics
    {
        public bool IsKinematic;
        public bool UseGravity;
        public bool IsTrigger;
        public bool RootMotion;
        public Vector3 BodyLocalPosition;
        public Quaternion BodyLocalRotation;
        public Vector3 RootScale;
    }

    /// <summary>The body that physics moves.</summary>
    public Rigidbody? Body => _rb;

    public bool HasFallen => _fallen;

    /// <summary>True once a death is scheduled by an explosion.</summary>
    public bool DeathScheduled => _canDie;

    protected override void OnCreate()
    {
        _character = GetComponent<Character>();
        _rb = GetComponentInChildren<Rigidbody>(includeInactive: true);
        _collider = GetComponentInChildren<Collider>(includeInactive: true);
        _agent = GetComponent<NavAgent>();
        _anim = GetComponentInChildren<Animator>(includeInactive: true);
        _animHandler = GetComponentInChildren<AnimationHandler>(includeInactive: true);
        if (_rb is not null)
        {
            _template.IsKinematic = _rb.isKinematic;
            _template.UseGravity = _rb.useGravity;
            _template.BodyLocalPosition = _rb.Placement.LocalPosition;
            _template.BodyLocalRotation = _rb.Placement.LocalRotation;
        }
        if (_collider is not null) _template.IsTrigger = _collider.isTrigger;
        if (_anim is not null) _template.RootMotion = _anim.applyRootMotion;
        _template.RootScale = Placement.LocalScale;
    }

    // The pool hands a fighter out by activating it: whatever a fall or an explosion changed in its
    // last life is put back, so that it walks on the ground again instead of dropping through it.
    protected override void OnEnable() => RestoreTemplatePhysics();

    // A death scheduled in one life must not land in the next one.
    protected override void OnDisable()
    {
        CancelCall(nameof(CanDie));
        CancelCall(nameof(Die));
    }

    public void Explode(float explosionForce, Vector3 pos, float explosionRadius, float upward)
    {
        EnablePhysics();
        if (_collider is not null) _collider.isTrigger = false;
        _animHandler?.FallExplosion();
        _rb?.AddExplosionForce(explosionForce, pos, explosionRadius, upward);
        CallLater(nameof(CanDie), 0.2f);
    }

    public void EnablePhysics()
    {
        if (_agent is not null) _agent.Enabled = false;
        if (_rb is not null)
        {
            _rb.useGravity = true;
            _rb.isKinematic = false;
        }
        if (_anim is not null) _anim.applyRootMotion = false;
    }

    public void Fall()
    {
        if (_fallen) return;
        _fallen = true;
        EnablePhysics();
        FallHole();
    }

    public void FallHole()
    {
        if (_animHandler is null) return;
        _animHandler.ResetTriggers();
        _animHandler.FallHole();
    }

    private void CanDie()
    {
        if (_canDie) return;
        _canDie = true;
        CallLater(nameof(Die), deathDelay);
    }

    private void Die() => _character?.OnHit(true);

    private void RestoreTemplatePhysics()
    {
        _fallen = false;
        _canDie = false;
        // The end of a fall clip shrinks the whole fighter away; a fighter handed out again stands at its full size.
        if (Placement.IsTweening()) Placement.KillTweens();
        Placement.LocalScale = _template.RootScale;
        if (_rb is not null && !_rb.IsDestroyed)
        {
            _rb.isKinematic = _template.IsKinematic;
            _rb.useGravity = _template.UseGravity;
            _rb.Velocity = Vector3.Zero;
            _rb.AngularVelocity = Vector3.Zero;
            // A dynamic body on the model moved it away from the root; it goes back to its place.
            if (!ReferenceEquals(_rb.SceneObject, SceneObject))
            {
                _rb.Placement.LocalPosition = _template.BodyLocalPosition;
                _rb.Placement.LocalRotation = _template.BodyLocalRotation;
            }
        }
        if (_collider is not null && !_collider.IsDestroyed) _collider.isTrigger = _template.IsTrigger;
        if (_anim is not null && !_anim.IsDestroyed) _anim.applyRootMotion = _template.RootMotion;
    }
}
