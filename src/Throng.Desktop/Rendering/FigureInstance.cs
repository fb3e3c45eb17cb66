using System.Numerics;
using Throng.Engine.Core;

namespace Throng.Desktop.Rendering;

/// <summary>
/// One drawn figure as it is posed (<see cref="FigureVertices"/>): where it stands (its model
/// matrix scaled to its size), its colour, and its animator's clip and progress, blended from the
/// clip before. Packed into one matrix, so the plan keeps a crowd in one flat array. Like every instance (<see cref="Batch"/>) it is the placement transposed for
/// raylib, and the last row, the same for every placement, carries the rest.
/// </summary>
internal readonly record struct FigureInstance(
    Matrix4x4 Figure, Color Color, FigureClip Clip, float Progress, FigureClip Previous, float PreviousProgress, float Blend)
{
    private const int ClipBits = 4;
    private const int ClipMask = (1 << ClipBits) - 1;

    /// <summary>The figure standing in the clip, with no clip before it.</summary>
    public static FigureInstance Of(in Matrix4x4 figure, Color color, FigureClip clip, float progress) =>
        new(figure, color, clip, progress, FigureClip.None, 0f, 1f);

    /// <summary>
    /// The instance matrix: the placement transposed with, in the last row, the colour (8 bits a
    /// channel as one whole number), the two clips and the blend (in 255ths) as another, and the
    /// two progresses. Whole numbers below 2^24 are exact in a float.
    /// </summary>
    public Matrix4x4 Pack()
    {
        var m = Matrix4x4.Transpose(Figure);
        m.M41 = (Byte(Color.R) << 16) | (Byte(Color.G) << 8) | Byte(Color.B);
        m.M42 = ((int)Clip & ClipMask) | (((int)Previous & ClipMask) << ClipBits) | (Byte(Blend) << (2 * ClipBits));
        m.M43 = Math.Clamp(Progress, 0f, 1f);
        m.M44 = Math.Clamp(PreviousProgress, 0f, 1f);
        return m;
    }

    /// <summary>The figure back from its packed matrix.</summary>
    public static FigureInstance Unpack(in Matrix4x4 packed)
    {
        var m = packed;
        int rgb = (int)MathF.Round(m.M41), anim = (int)MathF.Round(m.M42);
        var color = new Color(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f);
        float progress = m.M43, previousProgress = m.M44;
        m.M41 = m.M42 = m.M43 = 0f;
        m.M44 = 1f;
        return new FigureInstance(Matrix4x4.Transpose(m), color, (FigureClip)(anim & ClipMask), progress, (FigureClip)((anim >> ClipBits) & ClipMask),
            previousProgress, ((anim >> (2 * ClipBits)) & 255) / 255f);
    }

    /// <summary>The figure's pose: the clip's, blended from the clip before while the blend is under 1.</summary>
    public FigurePoses.Pose Pose()
    {
        var pose = FigurePoses.Evaluate(Clip, Progress);
        return Blend < 1f ? FigurePoses.Pose.Lerp(FigurePoses.Evaluate(Previous, PreviousProgress), pose, Blend) : pose;
    }

    /// <summary>How dark the figure's shadow is now (<see cref="FigurePoses.Pose.Shadow"/>), without working out the pose.</summary>
    public float Shadow()
    {
        float shadow = FigurePoses.ShadowOf(Clip, Progress);
        return Blend < 1f ? FigurePoses.ShadowOf(Previous, PreviousProgress) + (shadow - FigurePoses.ShadowOf(Previous, PreviousProgress)) * Blend : shadow;
    }

    private static int Byte(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
