using Characters.Base;
using Throng.Engine.Core;
using Throng.Engine.Physics;

namespace Characters.Battle;

/// <summary>A fighter's reach: an opponent coming into it turns the fighter's movement orders into punches.</summary>
public class AttackZone : Component, ITriggerEnterHandler
{
    public const string LayerName = "AttackZone";

    private Character? _character;
    private CharacterType _type;

    protected override void OnCreate()
    {
        _character = GetComponentInParent<Character>(includeInactive: true);
        int layer = Runtime.Layers.NameToLayer(LayerName);
        if (layer >= 0) SceneObject.Layer = layer;
        if (_character is not null) _type = _character.Type;
    }

    public void OnTriggerEnter(Collider other)
    {
        if (_character is null) return;
        if ((_type == CharacterType.Player && other.CompareTag(FighterTags.Enemy)) || (_type == CharacterType.Enemy && other.CompareTag(FighterTags.Player)))
            _character.InAttackZone = true;
    }
}
