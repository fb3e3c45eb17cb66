using System.Numerics;
using System.Runtime.CompilerServices;
using Throng.Engine.Core;
using Throng.Engine.Rendering;

namespace Throng.Desktop.Rendering;

internal sealed partial class DrawPlan
{
    /// <summary>Shadow radius under a standing figure, in figure heights.</summary>
    private const float FigureShadowRadius = 0.3f;

    /// <summary>How far a figure's shadow leans away from the sun, in figure heights.</summary>
    private const float FigureShadowLean = 0.08f;

    /// <summary>Lift of shadows above the ground they lie on, world units.</summary>
    private const float ShadowLift = 0.02f;

    private readonly Batch[] _figureBatches =
    [
        new(new BatchKey(DrawMeshes.FigureBody, null, DrawMode.Figure, FaceCull.Back, 0)),
        new(new BatchKey(DrawMeshes.FigureHead, null, DrawMode.Figure, FaceCull.Back, 0)),
        new(new BatchKey(DrawMeshes.FigureArm, null, DrawMode.Figure, FaceCull.Back, 0)),
        new(new BatchKey(DrawMeshes.FigureLeg, null, DrawMode.Figure, FaceCull.Back, 0)),
    ];

    /// <summary>The four part batches of the figures: bodies, heads, arms, legs.</summary>
    public IReadOnlyList<Batch> FigureBatches => _figureBatches;

    /// <summary>Soft shadows of figures and other casters.</summary>
    public Batch Shadows { get; } = new(new BatchKey(DrawMeshes.ShadowQuad, null, DrawMode.Shadow, FaceCull.None, 0));

    /// <summary>Enabled figures this frame.</summary>
    public int FiguresTotal { get; private set; }

    /// <summary>Figures in view this frame.</summary>
    public int FiguresDrawn { get; private set; }

    private void ClearFigures()
    {
        foreach (var b in _figureBatches) b.Clear();
        Shadows.Clear();
        FiguresTotal = FiguresDrawn = 0;
    }

    private void AddFigures(RenderWorld world, in Frustum frustum, in SceneLighting lighting, float time)
    {
        var figures = world.FigureRenderers;
        if (figures.Count == 0) return;
        Span<Matrix4x4> parts = stackalloc Matrix4x4[FigureRig.PartCount];
        var lean = new Vector3(lighting.SunDirection.X, 0, lighting.SunDirection.Z);
        lean = lean.LengthSquared() > 1e-6f ? Vector3.Normalize(lean) * FigureShadowLean : Vector3.Zero;
        float shadowStrength = lighting.ShadowStrength;
        Batch bodies = _figureBatches[0], heads = _figureBatches[1], arms = _figureBatches[2], legs = _figureBatches[3];

        for (int i = 0; i < figures.Count; i++)
        {
            var f = figures[i];
            if (!f.IsActiveAndEnabled) continue;
            FiguresTotal++;
            var color = f.Material.color;
            if (color.A <= 0.001f || f.size <= 0f) continue;
            var model = f.Placement.LocalToWorld;
            float height = f.size * new Vector3(model.M21, model.M22, model.M23).Length();
            if (height < 1e-4f) continue;
            var middle = Vector3.Transform(new Vector3(0, f.size * 0.5f, 0), model);
            if (!frustum.MaySee(middle, height)) continue;
            FiguresDrawn++;

            var pose = PoseOf(f, time);
            FigureRig.Place(pose, model, f.size, parts);
            var solid = color with { A = 1f };
            var head = Color.Lerp(solid, Color.White, 0.28f);
            var limb = Shade(solid, 0.9f);
            var leg = Shade(solid, 0.7f);
            bodies.Add(parts[FigureRig.Body], solid);
            heads.Add(parts[FigureRig.Head], head);
            arms.Add(parts[FigureRig.ArmL], limb);
            arms.Add(parts[FigureRig.ArmR], limb);
            legs.Add(parts[FigureRig.LegL], leg);
            legs.Add(parts[FigureRig.LegR], leg);

            if (!f.castShadows || pose.Shadow <= 0f || shadowStrength <= 0f) continue;
            var feet = model.Translation;
            float across = f.size * new Vector3(model.M11, model.M12, model.M13).Length() * FigureShadowRadius * 2f;
            float along = f.size * new Vector3(model.M31, model.M32, model.M33).Length() * FigureShadowRadius * 2f;
            float r = MathF.Max(across, along);
            var centre = new Vector3(feet.X, feet.Y + ShadowLift, feet.Z) + lean * height;
            Shadows.Add(Matrix4x4.CreateScale(r, 1f, r) * Matrix4x4.CreateTranslation(centre), new Color(0, 0, 0, shadowStrength * pose.Shadow));
        }
    }

    private void AddBlobShadows(RenderWorld world, in Frustum frustum, in SceneLighting lighting)
    {
        var casters = world.BlobShadows;
        float strength = lighting.ShadowStrength;
        if (strength <= 0f) return;
        for (int i = 0; i < casters.Count; i++)
        {
            var s = casters[i];
            if (!s.IsActiveAndEnabled) continue;
            var (centre, rx, rz, darkness) = s.Shape();
            if (darkness <= 0f || rx <= 0f || rz <= 0f || !frustum.MaySee(centre, MathF.Max(rx, rz))) continue;
            Shadows.Add(Matrix4x4.CreateScale(rx * 2f, 1f, rz * 2f) * Matrix4x4.CreateTranslation(centre + new Vector3(0, ShadowLift, 0)), new Color(0, 0, 0, strength * darkness));
        }
    }

    /// <summary>The figure's pose now: its animator's clip and progress, blended from the clip before; its rest clip without one.</summary>
    public static FigurePoses.Pose PoseOf(FigureRenderer f, float time)
    {
        var a = f.Animator;
        if (a is null || !a.IsActiveAndEnabled)
        {
            // Figures without an animator each keep their own phase, so a group of them does not move as one.
            float phase = (RuntimeHelpers.GetHashCode(f) & 1023) / 1024f;
            float t = time + phase;
            return FigurePoses.Evaluate(FigurePoses.ClipOf(f.restClip), t - MathF.Floor(t));
        }
        var pose = FigurePoses.Evaluate(FigurePoses.ClipOf(a.CurrentClip), a.ClipProgress);
        float w = a.BlendWeight;
        if (w < 1f && a.PreviousClip.Length > 0)
            pose = FigurePoses.Pose.Lerp(FigurePoses.Evaluate(FigurePoses.ClipOf(a.PreviousClip), a.PreviousClipProgress), pose, w);
        return pose;
    }

    private static Color Shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);
}
