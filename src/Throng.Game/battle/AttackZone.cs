using Characters.Base;
using Throng.Engine.Core;
using Throng.Engine.Physics;

namespace Characters.Battle;

/// <summary>
/// A fighter's reach: an opponent coming into it turns the fighter's movement orders into punches.
/// Once it has, the reach stands down (its collider off) until the fighter's flag is lowered: in a
/// melee every fighter's reach meets a new opponent almost every step, and each of those meetings
/// would only raise the flag again.
/// </summary>
public class AttackZone : Component, ITriggerEnterHandler
{
    public const string LayerName = "AttackZone";

    private Character? _character;
    private CharacterType _type;
    private Collider? _reach;

    protected override void OnCreate()
    {
        _character = GetComponentInParent<Character>(includeInactive: true);
        _reach = GetComponent<Collider>();
        int layer = Runtime.Layers.NameToLayer(LayerName);
        if (layer >= 0) SceneObject.Layer = layer;
        if (_character is not null) _type = _character.Type;
    }

    public void OnTriggerEnter(Collider other)
    {
        if (_character is null) return;
        if ((_type == CharacterType.Player && other.CompareTag(FighterTags.Enemy)) || (_type == CharacterType.Enemy && other.CompareTag(FighterTags.Player)))
        {
            _character.InAttackZone = true;
            if (_reach is not null) _reach.Enabled = false;
        }
    }

    /// <summary>Takes opponents in again, after the fighter's flag was lowered.</summary>
    internal void Rearm()
    {
        if (_reach is not null && !_reach.IsDestroyed) _reach.Enabled = true;
    }
}
