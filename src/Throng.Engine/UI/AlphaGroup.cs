using Throng.Engine.Core;

namespace Throng.Engine.UI;

/// <summary>
/// A shared alpha and input switches for everything below its object. Groups multiply down the
/// hierarchy: an element's alpha is the product of the groups above it, it is interactable only if
/// every group is, and taps reach it only if every group blocks input. A disabled group has no effect.
/// </summary>
public sealed class AlphaGroup : Component
{
    public float alpha = 1f;

    /// <summary>Buttons below it react to taps.</summary>
    public bool interactable = true;

    /// <summary>Elements below it catch taps (and keep them from what lies beneath); off, taps pass through.</summary>
    public bool blocksInput = true;

    /// <summary>0 to 1.</summary>
    public float Alpha
    {
        get => alpha;
        set => alpha = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    public bool Interactable
    {
        get => interactable;
        set => interactable = value;
    }

    public bool BlocksInput
    {
        get => blocksInput;
        set => blocksInput = value;
    }

    /// <summary>What the groups on <paramref name="obj"/> and above it give together.</summary>
    public static void Resolve(SceneObject obj, out float alpha, out bool interactable, out bool blocksInput)
    {
        alpha = 1f;
        interactable = true;
        blocksInput = true;
        for (var o = obj; o is not null; o = o.Parent) Combine(o, ref alpha, ref interactable, ref blocksInput);
    }

    /// <summary>Folds the enabled groups on <paramref name="obj"/> itself into the running values.</summary>
    internal static void Combine(SceneObject obj, ref float alpha, ref bool interactable, ref bool blocksInput)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not AlphaGroup g || !g.Enabled || g.IsDestroyed) continue;
            alpha *= Math.Clamp(g.alpha, 0f, 1f);
            interactable &= g.interactable;
            blocksInput &= g.blocksInput;
        }
    }
}
