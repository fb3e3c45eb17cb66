using System.Numerics;
using Throng.Engine.Core;

namespace Throng.Desktop.Rendering;

/// <summary>
/// What the scene shader does to a vertex of a figure mesh (<see cref="FigureMeshes.Whole"/>), step
/// for step, on the processor: it reads the instance (<see cref="FigureInstance"/>), works out the
/// pose, turns the vertex at its part's pivot, carries it with the body and the whole figure, and
/// places it in the world. The shader's source follows this code line by line; the tests hold it
/// to the rig (<see cref="FigureRig"/>), so the two ways of posing a figure agree.
/// </summary>
internal static class FigureShaderPose
{
    private const float Deg2Rad = MathF.PI / 180f;

    /// <summary>Where a vertex of <paramref name="part"/> at <paramref name="local"/> (about its pivot) is drawn.</summary>
    public static Vector3 Place(in Matrix4x4 packed, int part, Vector3 local)
    {
        var instance = FigureInstance.Unpack(packed);
        var pose = instance.Pose();
        var p = InFigure(pose, part, local);
        return Vector3.Transform(p, instance.Figure);
    }

    /// <summary>The colour the shader gives a part of a figure of <paramref name="color"/>: a lighter head, darker limbs.</summary>
    public static Color PartColor(Color color, int part)
    {
        var c = color with { A = 1f };
        return part switch
        {
            FigureRig.Head => Color.Lerp(c, Color.White, 0.28f),
            FigureRig.ArmL or FigureRig.ArmR => new Color(c.R * 0.9f, c.G * 0.9f, c.B * 0.9f),
            FigureRig.LegL or FigureRig.LegR => new Color(c.R * 0.7f, c.G * 0.7f, c.B * 0.7f),
            _ => c,
        };
    }

    // The vertex in the figure one unit tall: its part's turn at the pivot, the body's for the
    // parts it carries, then the whole figure's turn about its pivot and its offset.
    private static Vector3 InFigure(in FigurePoses.Pose pose, int part, Vector3 p)
    {
        var (turn, pivot) = part switch
        {
            FigureRig.Head => (pose.HeadTurn, FigureRig.Neck),
            FigureRig.ArmL => (pose.ArmLTurn, FigureRig.Shoulder * new Vector3(-1, 1, 1)),
            FigureRig.ArmR => (pose.ArmRTurn, FigureRig.Shoulder),
            FigureRig.LegL => (pose.LegLTurn, FigureRig.Hip * new Vector3(-1, 1, 1)),
            FigureRig.LegR => (pose.LegRTurn, FigureRig.Hip),
            _ => (pose.BodyTurn, FigureRig.Waist),
        };
        p = Turn(turn, p) + pivot;
        if (part is FigureRig.Head or FigureRig.ArmL or FigureRig.ArmR) p = Turn(pose.BodyTurn, p) + FigureRig.Waist;
        var rootPivot = new Vector3(0, pose.RootPivot, 0);
        return Turn(pose.RootTurn, p - rootPivot) + rootPivot + pose.RootOffset;
    }

    /// <summary>
    /// A turn by Euler degrees as the shader does it: about Z, then X, then Y, each by its own sine
    /// and cosine (the engine's order for Euler angles).
    /// </summary>
    public static Vector3 Turn(Vector3 degrees, Vector3 v)
    {
        float sx = MathF.Sin(degrees.X * Deg2Rad), cx = MathF.Cos(degrees.X * Deg2Rad);
        float sy = MathF.Sin(degrees.Y * Deg2Rad), cy = MathF.Cos(degrees.Y * Deg2Rad);
        float sz = MathF.Sin(degrees.Z * Deg2Rad), cz = MathF.Cos(degrees.Z * Deg2Rad);
        v = new Vector3(cz * v.X - sz * v.Y, sz * v.X + cz * v.Y, v.Z);
        v = new Vector3(v.X, cx * v.Y - sx * v.Z, sx * v.Y + cx * v.Z);
        return new Vector3(cy * v.X + sy * v.Z, v.Y, -sy * v.X + cy * v.Z);
    }
}
