using System.Numerics;
using Obstacles.Base;
using Throng.Engine.Core;
using Throng.Engine.Rendering;
using Throng.Engine.UI;
using UI.Utilities;

namespace Obstacles;

/// <summary>
/// Makes the player's losses to hazards read at any crowd size: deaths close together in place and
/// time are summed, and once they stop a red "-N" rises where they happened, sized for the camera's
/// distance so a far view reads it too.
/// </summary>
public sealed class HazardLosses : IFrameSystem
{
    /// <summary>Deaths this near each other (world units) and this soon after the last (seconds) count together.</summary>
    public const float Reach = 4f, Quiet = 0.35f;

    /// <summary>A long run of deaths is shown at least this often.</summary>
    public const float Longest = 1.2f;

    public static readonly Color LossColor = new(1f, 0.25f, 0.2f);

    private sealed class Tally
    {
        public Obstacle Hazard = null!;
        public Vector3 Sum;
        public int Count;
        public double First, Last;
    }

    private readonly List<Tally> _tallies = new();

    /// <summary>Every "-N" shown so far, for tests and checks.</summary>
    public int Shown { get; private set; }

    public int LastShownCount { get; private set; }

    private HazardLosses() { }

    public static HazardLosses Of(Runtime runtime) => runtime.GetOrAddService(static r =>
    {
        var losses = new HazardLosses();
        r.AddSystem(FramePhase.Navigation, losses, order: -5);
        return losses;
    });

    /// <summary>A player's fighter died to <paramref name="hazard"/> at <paramref name="at"/>.</summary>
    internal void Add(Obstacle hazard, Vector3 at, double now)
    {
        foreach (var t in _tallies)
        {
            var mean = t.Sum / t.Count;
            if (Vector2.Distance(new Vector2(mean.X, mean.Z), new Vector2(at.X, at.Z)) > Reach) continue;
            t.Sum += at;
            t.Count++;
            t.Last = now;
            return;
        }
        _tallies.Add(new Tally { Hazard = hazard, Sum = at, Count = 1, First = now, Last = now });
    }

    void IFrameSystem.Step(Runtime runtime, FramePhase phase)
    {
        double now = runtime.Time.Time;
        for (int i = _tallies.Count - 1; i >= 0; i--)
        {
            var t = _tallies[i];
            if (now - t.Last < Quiet && now - t.First < Longest) continue;
            _tallies.RemoveAt(i);
            Show(runtime, t);
        }
    }

    private void Show(Runtime runtime, Tally t)
    {
        Shown++;
        LastShownCount = t.Count;
        var hazard = t.Hazard;
        if (hazard.IsDestroyed || hazard.lossText is not { IsDestroyed: false } template) return;
        var at = t.Sum / t.Count + new Vector3(0f, 1.6f, 0f);
        // A holder of its own carries the size: the popup's pop sets its own scale.
        var holder = new SceneObject("HazardLoss", runtime);
        holder.SetParent(hazard.SceneObject, keepWorldPlacement: false);
        holder.Placement.Position = at;
        float distance = Camera.MainOf(runtime) is { } cam ? Vector3.Distance(cam.Placement.Position, at) : 15f;
        float size = Math.Clamp(distance / 14f, 1f, 6f);
        holder.Placement.LocalScale = new Vector3(size) / Vector3.Max(new Vector3(1e-3f), hazard.Placement.LossyScale);
        var popup = runtime.Instantiate(template.SceneObject, holder, keepWorldPlacement: false);
        popup.Placement.LocalPosition = Vector3.Zero;
        if (popup.GetComponent<UiText>() is { } text) (text.color, text.outlineColor) = (LossColor, new Color(0.25f, 0.02f, 0.02f));
        popup.GetComponent<TextPopUp>()?.Init("-" + t.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
