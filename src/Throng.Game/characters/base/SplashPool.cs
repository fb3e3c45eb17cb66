using System.Numerics;
using Throng.Engine.Core;
using Throng.Engine.Rendering;

namespace Characters.Base;

/// <summary>
/// The death splashes of a level, kept on the level's splash parent and reused: each template has a
/// ring of effects played in turn, made when crowds spawn rather than when fighters die, so a fight
/// makes no objects. A ring holds at most <see cref="MaxPerTemplate"/>; when every one is still
/// bursting, the oldest is cut short and thrown again.
/// </summary>
public sealed class SplashPool : Component
{
    /// <summary>Effects kept per template: more than the splashes that show at once in a fight of thousands.</summary>
    public const int MaxPerTemplate = 256;

    private readonly Dictionary<SceneObject, Ring> _rings = new();

    private sealed class Ring
    {
        public readonly List<ParticleEffect> Effects = new();
        public int Next;
    }

    /// <summary>The pool on <paramref name="splashParent"/>, added the first time it is asked for.</summary>
    public static SplashPool Of(SceneObject splashParent) =>
        splashParent.GetComponent<SplashPool>() ?? splashParent.AddComponent<SplashPool>();

    /// <summary>Effects of <paramref name="template"/> kept for reuse.</summary>
    public int CountOf(ParticleEffect template) => _rings.TryGetValue(template.SceneObject, out var ring) ? ring.Effects.Count : 0;

    /// <summary>Makes effects of <paramref name="template"/> until <paramref name="count"/> (at most <see cref="MaxPerTemplate"/>) are kept.</summary>
    public void Reserve(ParticleEffect template, int count)
    {
        var ring = RingOf(template);
        int wanted = Math.Min(count, MaxPerTemplate);
        if (ring.Effects.Capacity < wanted) ring.Effects.Capacity = wanted;
        while (ring.Effects.Count < wanted) ring.Effects.Add(Make(template, Placement.Position));
    }

    /// <summary>Throws a splash of <paramref name="template"/> at <paramref name="at"/>.</summary>
    public void Play(ParticleEffect template, Vector3 at)
    {
        var ring = RingOf(template);
        var effects = ring.Effects;
        if (effects.Count > 0)
        {
            var oldest = effects[ring.Next];
            if (!oldest.IsPlaying || effects.Count >= MaxPerTemplate)
            {
                ring.Next = (ring.Next + 1) % effects.Count;
                Throw(oldest, at);
                return;
            }
        }
        // Every kept splash is still bursting: one more, placed as the newest of the ring.
        var made = Make(template, at);
        effects.Insert(ring.Next, made);
        ring.Next = (ring.Next + 1) % effects.Count;
        Throw(made, at);
    }

    private Ring RingOf(ParticleEffect template)
    {
        if (!_rings.TryGetValue(template.SceneObject, out var ring))
        {
            ring = new Ring();
            _rings.Add(template.SceneObject, ring);
        }
        return ring;
    }

    private ParticleEffect Make(ParticleEffect template, Vector3 at)
    {
        var template0 = template.SceneObject;
        var o = Instantiate(template0, at, template0.Placement.Rotation);
        o.SetParent(SceneObject, keepWorldPlacement: true);
        var effect = o.GetComponent<ParticleEffect>()!;
        // A kept splash waits for its first death: it does not burst where it was made.
        effect.Clear();
        return effect;
    }

    private static void Throw(ParticleEffect effect, Vector3 at)
    {
        effect.Clear();
        effect.Placement.Position = at;
        effect.Play();
    }
}
