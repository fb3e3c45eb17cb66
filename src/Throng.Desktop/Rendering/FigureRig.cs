using System.Numerics;

namespace Throng.Desktop.Rendering;

/// <summary>
/// The bones of a drawn fighter figure one unit tall, standing on its origin and facing +Z: where
/// each part hangs and how a pose moves the parts. Each part's mesh (<see cref="FigureMeshes"/>) is
/// modelled about its own pivot, so a part's matrix is its turn at the pivot, carried by its parent.
/// </summary>
internal static class FigureRig
{
    public const int Body = 0, Head = 1, ArmL = 2, ArmR = 3, LegL = 4, LegR = 5, PartCount = 6;

    /// <summary>The waist (the body's pivot) above the feet.</summary>
    public static readonly Vector3 Waist = new(0, 0.40f, 0);

    /// <summary>The neck, from the waist.</summary>
    public static readonly Vector3 Neck = new(0, 0.34f, 0);

    /// <summary>The right shoulder, from the waist; the left one mirrors it.</summary>
    public static readonly Vector3 Shoulder = new(0.19f, 0.29f, 0);

    /// <summary>The right hip, from the feet; the left one mirrors it.</summary>
    public static readonly Vector3 Hip = new(0.085f, 0.40f, 0);

    private static readonly Vector3 Mirror = new(-1, 1, 1);

    /// <summary>
    /// Fills <paramref name="parts"/> (six entries, in part order) with the world matrices of the
    /// parts of a figure <paramref name="size"/> tall at <paramref name="model"/>, in <paramref name="pose"/>.
    /// </summary>
    public static void Place(in FigurePoses.Pose pose, in Matrix4x4 model, float size, Span<Matrix4x4> parts)
    {
        var figure = Matrix4x4.CreateScale(size) * model;
        var pivot = new Vector3(0, pose.RootPivot, 0);
        var root = pose.RootTurn == Vector3.Zero
            ? Matrix4x4.CreateTranslation(pose.RootOffset) * figure
            : Matrix4x4.CreateTranslation(-pivot) * Turn(pose.RootTurn, pivot + pose.RootOffset) * figure;
        var body = Turn(pose.BodyTurn, Waist) * root;
        parts[Body] = body;
        parts[Head] = Turn(pose.HeadTurn, Neck) * body;
        parts[ArmR] = Turn(pose.ArmRTurn, Shoulder) * body;
        parts[ArmL] = Turn(pose.ArmLTurn, Shoulder * Mirror) * body;
        parts[LegR] = Turn(pose.LegRTurn, Hip) * root;
        parts[LegL] = Turn(pose.LegLTurn, Hip * Mirror) * root;
    }

    // A turn at a point: rotate, then move there.
    private static Matrix4x4 Turn(Vector3 euler, Vector3 at)
    {
        var m = euler == Vector3.Zero ? Matrix4x4.Identity : Matrix4x4.CreateFromQuaternion(FigurePoses.Rotation(euler));
        m.Translation = at;
        return m;
    }
}
