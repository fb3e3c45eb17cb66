using System.Numerics;
using Throng.Engine.Core;

namespace Throng.Desktop.Rendering;

/// <summary>
/// One drawn figure as it is posed (<see cref="FigureVertices"/>): where it stands (its model
/// matrix scaled to its size), its colour, and its animator's clip and progress (0 to 1), blended
/// from the clip before while the blend is under 1. The plan keeps a crowd's instances in one flat
/// array in this form, which is what the posing reads.
/// </summary>
internal readonly record struct FigureInstance(
    Matrix4x4 Figure, Color Color, FigureClip Clip, float Progress, FigureClip Previous, float PreviousProgress, float Blend)
{
    /// <summary>The figure standing in the clip, with no clip before it.</summary>
    public static FigureInstance Of(in Matrix4x4 figure, Color color, FigureClip clip, float progress) =>
        new(figure, color, clip, progress, FigureClip.None, 0f, 1f);

    /// <summary>The figure's pose: the clip's, blended from the clip before while the blend is under 1.</summary>
    public FigurePoses.Pose Pose()
    {
        var pose = FigurePoses.Evaluate(Clip, Progress);
        return Blend < 1f ? FigurePoses.Pose.Lerp(FigurePoses.Evaluate(Previous, PreviousProgress), pose, MathF.Max(Blend, 0f)) : pose;
    }

    /// <summary>How dark the figure's shadow is now (<see cref="FigurePoses.Pose.Shadow"/>), without working out the pose.</summary>
    public float Shadow()
    {
        float shadow = FigurePoses.ShadowOf(Clip, Progress);
        if (Blend >= 1f) return shadow;
        float before = FigurePoses.ShadowOf(Previous, PreviousProgress);
        return before + (shadow - before) * MathF.Max(Blend, 0f);
    }
}
