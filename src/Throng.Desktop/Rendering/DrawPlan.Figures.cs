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

    /// <summary>How many figures ahead the figure pass asks for what it reads.</summary>
    private const int HintAhead = 8;

    /// <summary>Figures drawn shorter than this many pixels get the mesh of few triangles.</summary>
    public const float FarFigurePixels = 44f;

    /// <summary>How much of its height a figure must stand upright (squared) to be drawn as a picture when tiny.</summary>
    private const float UprightShare = 0.8f;

    /// <summary>Figures drawn shorter than this many pixels get the mesh of a few facets a part (or a picture).</summary>
    public const float TinyFigurePixels = 24f;

    // Small figures are lit a vertex at a time: their few pixels would cost more than their vertices.
    private static readonly int LitByVertex = BatchKey.Params(1f, 0f);

    private readonly StreamedBatch<FigureInstance>[] _figureBatches =
    [
        new(new BatchKey(DrawMeshes.FigureNear, null, DrawMode.Figure, FaceCull.Back, 0)),
        new(new BatchKey(DrawMeshes.FigureFar, null, DrawMode.Figure, FaceCull.Back, LitByVertex)),
        new(new BatchKey(DrawMeshes.FigureTiny, null, DrawMode.Figure, FaceCull.Back, LitByVertex)),
    ];

    /// <summary>
    /// The figures, each one instance (<see cref="FigureInstance"/>): first those
    /// drawn big enough for the whole mesh, then the small or far ones with fewer triangles, then the tiny ones.
    /// </summary>
    public IReadOnlyList<StreamedBatch<FigureInstance>> FigureBatches => _figureBatches;

    /// <summary>Soft shadows of figures and other casters.</summary>
    public StreamedBatch<ShadowInstance> Shadows { get; } = new(new BatchKey(DrawMeshes.ShadowQuad, null, DrawMode.Shadow, FaceCull.None, 0));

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

    /// <param name="pixelsPerUnit">Pixels on screen of one world unit one unit in front of the eye.</param>
    private void AddFigures(RenderWorld world, in Frustum frustum, in SceneLighting lighting, float time, Vector3 eye, Vector3 forward, float pixelsPerUnit)
    {
        var figures = world.FigureRenderers;
        if (figures.Count == 0) return;
        var lean = new Vector3(lighting.SunDirection.X, 0, lighting.SunDirection.Z);
        lean = lean.LengthSquared() > 1e-6f ? Vector3.Normalize(lean) * FigureShadowLean : Vector3.Zero;
        float shadowStrength = lighting.ShadowStrength;
        StreamedBatch<FigureInstance> near = _figureBatches[0], far = _figureBatches[1], tiny = _figureBatches[2];

        int count = figures.Count;
        for (int i = 0; i < count; i++)
        {
            // Thousands of figures lie scattered in memory: each is asked for well ahead, what it
            // points to once it has come, and the placement above its own after that.
            if (i + 2 * HintAhead < count) MemoryHint.Prefetch(figures[i + 2 * HintAhead], 128);
            if (i + HintAhead < count) figures[i + HintAhead].HintDrawReads();
            if (i + HintAhead / 2 < count) figures[i + HintAhead / 2].HintDrawReadsAbove();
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

            // The figure's height on screen, in pixels, against the sizes the meshes are for.
            float pixels = height * pixelsPerUnit;
            float depth = MathF.Max(Vector3.Dot(middle - eye, forward), 1e-3f);
            var batch = pixels < TinyFigurePixels * depth ? tiny : pixels < FarFigurePixels * depth ? far : near;
            // The tiniest are drawn as pictures of upright figures (FigurePictures): one tipped over
            // by its placement, not by its clip, keeps a mesh.
            if (batch == tiny && model.M22 * model.M22 < UprightShare * new Vector3(model.M21, model.M22, model.M23).LengthSquared()) batch = far;
            // A figure a few dozen pixels tall changes clip without the blend: the change is not seen
            // at that size, and its vertices are posed once instead of twice.
            var instance = InstanceOf(f, time, Scaled(model, f.size), color, blend: batch == near);
            batch.Add(instance);

            if (!f.castShadows || shadowStrength <= 0f) continue;
            float shadow = instance.Shadow();
            if (shadow <= 0f) continue;
            var feet = model.Translation;
            float across = f.size * new Vector3(model.M11, model.M12, model.M13).Length() * FigureShadowRadius * 2f;
            float along = f.size * new Vector3(model.M31, model.M32, model.M33).Length() * FigureShadowRadius * 2f;
            float r = MathF.Max(across, along);
            var centre = new Vector3(feet.X, feet.Y + ShadowLift, feet.Z) + lean * height;
            Shadows.Add(new ShadowInstance(centre, r, r, shadowStrength * shadow));
        }
    }

    // The model matrix of a figure one unit tall scaled to its size: the same as scaling first.
    private static Matrix4x4 Scaled(Matrix4x4 model, float size)
    {
        model.M11 *= size; model.M12 *= size; model.M13 *= size;
        model.M21 *= size; model.M22 *= size; model.M23 *= size;
        model.M31 *= size; model.M32 *= size; model.M33 *= size;
        return model;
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
            Shadows.Add(new ShadowInstance(centre + new Vector3(0, ShadowLift, 0), rx * 2f, rz * 2f, strength * darkness));
        }
    }

    /// <summary>
    /// The figure as it is posed now: its animator's clip and progress, blended from the clip before
    /// (unless <paramref name="blend"/> is false); its rest clip without an animator.
    /// </summary>
    public static FigureInstance InstanceOf(FigureRenderer f, float time, in Matrix4x4 figure, Color color, bool blend = true)
    {
        var a = f.Animator;
        if (a is null || !a.IsActiveAndEnabled)
        {
            // Figures without an animator each keep their own phase, so a group of them does not move as one.
            float phase = (RuntimeHelpers.GetHashCode(f) & 1023) / 1024f;
            float t = time + phase;
            return FigureInstance.Of(figure, color, FigurePoses.ClipOf(f.restClip), t - MathF.Floor(t));
        }
        var clip = FigurePoses.ClipOf(a.CurrentClip);
        float w = a.BlendWeight;
        if (blend && w < 1f && a.PreviousClip.Length > 0)
            return new FigureInstance(figure, color, clip, a.ClipProgress, FigurePoses.ClipOf(a.PreviousClip), a.PreviousClipProgress, w);
        return FigureInstance.Of(figure, color, clip, a.ClipProgress);
    }

    /// <summary>The figure's pose now (what the posing works out from <see cref="InstanceOf"/>).</summary>
    public static FigurePoses.Pose PoseOf(FigureRenderer f, float time) => InstanceOf(f, time, Matrix4x4.Identity, Color.White).Pose();
}
