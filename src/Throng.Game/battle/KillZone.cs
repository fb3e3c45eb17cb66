using Characters.Base;
using Throng.Engine.Core;
using Throng.Engine.Physics;

namespace Characters.Battle;

/// <summary>
/// A fighter's body for exchanges. A player fighter's zone pairs it with the enemy fighter that
/// touches it: both punch, and 0.2 s later both die. Every exchange costs each side one fighter.
/// </summary>
public class KillZone : Component, ITriggerEnterHandler
{
    [RuntimeOnly] public KillZone? target;
    private Character? _character;
    private CharacterType _type;

    protected override void OnCreate()
    {
        _character = GetComponentInParent<Character>(includeInactive: true);
        if (_character is not null) _type = _character.Type;
    }

    protected override void OnDisable()
    {
        // A hit dealt in one life of the fighter does not land in the next: a fighter given back to
        // its pool before its hit came is already dead, and may be handed out again before it lands.
        CancelCall(nameof(Hit));
    }

    public void OnTriggerEnter(Collider other)
    {
        if (target is not null && target.SceneObject.Parent is { ActiveInHierarchy: true }) return;
        if (_type != CharacterType.Player) return;
        if (!other.CompareTag(FighterTags.Enemy)) return;
        var opponent = other.GetComponentInParent<Character>(includeInactive: true);
        if (opponent is not null && opponent.IsDead) return;
        target = other.SceneObject.Parent?.GetComponentInChildren<KillZone>(includeInactive: true);
        Punch();
        if (target is null) return;
        if (target.target is not null)
        {
            target = null;
            return;
        }
        target.target = this;
        target.Punch();
        Sounds.SoundCue.Play(Runtime, Sounds.SoundNames.Hit, 0.8f);
        StartHit();
        target.StartHit();
    }

    private void Punch() => _character?.Animation?.Punch();

    private void StartHit() => CallLater(nameof(Hit), 0.2f);

    private void Hit() => _character?.OnHit(true);
}
