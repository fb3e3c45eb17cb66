using Characters.Base;
using Throng.Engine.Core;
using Throng.Engine.Physics;
using Throng.Engine.Tweening;

namespace Obstacles.Base;

/// <summary>
/// A hazard of a level: any fighter that touches one of its trigger volumes dies with a splash. It
/// keeps itself on the "Obstacle" physics layer and stops the tweens of its moving part when disabled.
/// </summary>
public abstract partial class Obstacle : Component, ITriggerEnterHandler
{
    public const string LayerName = "Obstacle";

    public Placement? model;

    /// <summary>The floating text that shows how many of the player's fighters it has just killed; none shows nothing.</summary>
    public UI.Utilities.TextPopUp? lossText;
    private Rigidbody? _body;

    public Placement? Model => model;

    public Rigidbody? Body => _body;

    protected override void OnCreate() => _body = GetComponent<Rigidbody>();

    protected override void OnEnable()
    {
        int layer = Runtime.Layers.NameToLayer(LayerName);
        if (layer >= 0 && SceneObject.Layer != layer) SceneObject.Layer = layer;
    }

    // Stopped without completing, so that no completion starts the next motion of the cycle.
    protected override void OnDisable()
    {
        if (model is not null && !model.SceneObject.IsDestroyed && model.IsTweening()) model.KillTweens();
    }

    public virtual void OnTriggerEnter(Collider other)
    {
        var character = other.GetComponentInParent<Character>();
        if (character is null) return;
        bool counts = !character.IsDead && !character.InPool && character.Type == Characters.CharacterType.Player;
        character.OnHit(true);
        if (counts) Obstacles.HazardLosses.Of(Runtime).Add(this, character.Placement.Position, Time.Time);
    }
}
