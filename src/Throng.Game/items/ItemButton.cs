using Items.Base;
using Throng.Engine.Core;
using Throng.Engine.Physics;
using Throng.Engine.Rendering;
using Throng.Engine.Tweening;

namespace Items;

/// <summary>A floor button: the first collider that touches it presses it once; it sinks, takes its pressed colour and raises its event.</summary>
public class ItemButton : ItemBase, ITriggerEnterHandler
{
    public Placement? model;
    public Color activatedColor = new(0.5f, 0.5f, 0.5f, 1f);
    public DesignerEvent onActivate = new();
    private bool _isTriggered;

    public bool IsTriggered => _isTriggered;

    public void OnTriggerEnter(Collider other) => Use();

    public override void Use()
    {
        if (_isTriggered) return;
        _isTriggered = true;
        Sounds.SoundCue.PlayAt(Runtime, Sounds.SoundNames.Button, Placement.Position);
        if (model is not null && !model.SceneObject.IsDestroyed)
        {
            model.LocalMoveYTo(0f, 0.4f).SetEase(Ease.OutBack);
            var renderer = model.SceneObject.GetComponent<Renderer>();
            if (renderer is not null)
            {
                // The renderer's own material, so that other buttons drawn alike keep their colour.
                var material = renderer.Material;
                TweenWorld.Of(Runtime).To(() => material.color, c => material.color = c, activatedColor, 0.5f, material);
            }
        }
        onActivate?.Invoke();
    }
}
