using Throng.Engine.Animation;
using Throng.Engine.Core;

namespace Throng.Engine.Rendering;

/// <summary>
/// Draws its object as a small articulated fighter: a rounded body, a head, two arms and two legs,
/// in the colour of its material (the head a little lighter, the legs a little darker; always solid,
/// but a material alpha of 0 hides the figure), with a soft
/// shadow under it unless <see cref="Renderer.castShadows"/> is off. The window poses it every frame
/// from the <see cref="Animator"/> on the same object (or the nearest one above): the pose is a
/// function of the animator's current clip and how far into the clip it is, blended from the
/// previous clip while a transition runs. Nothing of the pose is written back to the scene.
/// <para>
/// The contract for fighter templates: put it on the model object beside the <see cref="Animator"/>.
/// The figure stands on the object's origin, faces the object's +Z axis and is <see cref="size"/>
/// world units tall, times the object's scale (so shrinking the fighter's root shrinks the figure).
/// The clips it knows are "Idle", "Run", "Punch", "Fall", "FallExplosion", "FallHole", "GetUp" and
/// "Dance" (the names of the controller's clips); any other clip leaves it standing. Being a
/// <see cref="Renderer"/>, it is the first renderer of the model's subtree, so giving it another
/// material (a player's) recolours the figure.
/// </para>
/// </summary>
public sealed class FigureRenderer : Renderer
{
    /// <summary>Height of the standing figure, world units, before the object's scale.</summary>
    public float size = 1f;

    /// <summary>The clip played, looping once a second, when no animator drives the figure (a figure on a splash screen).</summary>
    public string restClip = "Idle";

    private Animator? _animator;
    private bool _lookedUp;

    /// <summary>The animator that poses the figure: on its object, else the nearest one above; null when there is none.</summary>
    public Animator? Animator
    {
        get
        {
            if (_animator is { IsDestroyed: false }) return _animator;
            if (!_lookedUp)
            {
                _lookedUp = true;
                _animator = GetComponent<Animator>() ?? GetComponentInParent<Animator>();
            }
            return _animator is { IsDestroyed: false } ? _animator : null;
        }
    }

    /// <summary>
    /// Asks the processor for what drawing the figure reads next: its object, its placement, its
    /// material and its animator (see <see cref="MemoryHint"/>). A pass over thousands of figures
    /// hints a few figures ahead, so its waits on memory overlap. Only a hint.
    /// </summary>
    public void HintDrawReads()
    {
        if (!IsAttached) return;
        MemoryHint.Prefetch(SceneObject, 64);
        MemoryHint.Prefetch(Placement, Placement.HintBytes);
        MemoryHint.Prefetch(material, 128);
        MemoryHint.Prefetch(_animator, 128);
    }

    /// <summary>
    /// The second step of <see cref="HintDrawReads"/>, once what that asked for has come: the
    /// placement above the figure's, from which its world matrix is made.
    /// </summary>
    public void HintDrawReadsAbove()
    {
        if (IsAttached) MemoryHint.Prefetch(Placement.Parent, Placement.HintBytes);
    }

    private protected override void Register(RenderWorld world, bool add)
    {
        if (add)
        {
            // Looked up again on the first use after each enable: a pooled fighter may come back re-parented.
            _lookedUp = false;
            _animator = null;
            world.Add(this);
        }
        else world.Remove(this);
    }
}
