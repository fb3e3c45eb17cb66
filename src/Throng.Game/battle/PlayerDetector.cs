using System.Numerics;
using Characters.Handler;
using Throng.Engine.Core;
using Throng.Engine.Physics;
using Throng.Engine.Rendering;
using Throng.Engine.Tweening;
using Utilities.Helpers;

namespace Characters.Battle;

/// <summary>
/// A crowd's detection ring: sized by the crowd's count, following its first living fighter. When
/// two rings touch, both crowds go into attack mode, each aimed at the other. A crowd that has lost
/// grows and fades its ring and stops detecting.
/// </summary>
public class PlayerDetector : Component, ITriggerEnterHandler
{
    public const string DetectorTag = "Detector";

    public float sizePerRing = 1.25f;
    public float followSpeed = 10f;
    [RuntimeOnly] public Combat? combat;
    public float size = 2f;
    public float duration = 1f;
    public float delay;
    public Ease ease = Ease.Linear;
    private Collider? _col;
    private Placement? _ring;
    private PlayerSpawner? _spawner;

    /// <summary>The ring's own trigger collider.</summary>
    public Collider? Collider => _col;

    protected override void OnCreate()
    {
        combat = GetComponentInParent<Combat>(includeInactive: true);
        _col = GetComponent<Collider>();
        _ring = SceneObject.ChildCount > 0 ? SceneObject.GetChild(0).Placement : null;
    }

    protected override void OnUpdate()
    {
        if (_spawner is null) return;
        var first = _spawner.ActivePlayers.First;
        if (first is null) return;
        var follower = SceneObject.Parent?.Placement;
        if (follower is null) return;
        var from = follower.Position;
        var to = first.Placement.Position;
        float step = followSpeed * Time.DeltaTime;
        var gap = to - from;
        float distance = gap.Length();
        follower.Position = distance <= step ? to : from + gap * (step / distance);
    }

    public void SetSpawner(PlayerSpawner? spawner) => _spawner = spawner;

    /// <summary>Sizes the ring for <paramref name="characterCount"/> fighters: <see cref="sizePerRing"/> per formation ring, 1 for a lone fighter.</summary>
    public void SetScale(int characterCount)
    {
        int k = Formation.RingCount(characterCount);
        float s = sizePerRing * k;
        if (s == 0f) s = 1f;
        Placement.LocalScale = new Vector3(s, 0.5f, s);
    }

    /// <summary>Grows and fades the ring, and stops detecting at once.</summary>
    public void DisableDetector()
    {
        ScaleUpAndFade();
        if (_col is not null) _col.Enabled = false;
    }

    public void OnTriggerEnter(Collider other)
    {
        if (combat is null || !other.CompareTag(DetectorTag)) return;
        var otherDetector = other.GetComponent<PlayerDetector>();
        combat.SetAttackMode(true, other.Placement, otherDetector?.combat);
    }

    private void ScaleUpAndFade()
    {
        if (_ring is null) return;
        var renderer = _ring.SceneObject.GetComponent<Renderer>();
        var sequence = TweenWorld.Of(Runtime).Sequence(this);
        sequence.Append(_ring.ScaleTo(size, duration));
        if (renderer is not null)
            sequence.Join(TweenWorld.Of(Runtime).To(() => renderer.Color.A, a => renderer.Color = renderer.Color.WithAlpha(a), 0f, duration, renderer));
        sequence.SetDelay(delay).SetEase(ease);
    }
}
