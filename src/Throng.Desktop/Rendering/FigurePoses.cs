using System.Numerics;
using Throng.Engine.Core;

namespace Throng.Desktop.Rendering;

/// <summary>
/// The poses of a fighter figure, as a function of the clip and how far into it the animator is.
/// A pose turns the joints (Euler degrees, added to their own rotation: body at the waist, head at
/// the neck, arms at the shoulders, legs at the hips) and moves and turns the whole figure about a
/// point on its up axis. Offsets and the pivot are in figure heights. Clips it does not know leave
/// the figure as it stands.
/// <para>
/// Figures built from scene objects name their joints "Body", "Head", "ArmL", "ArmR", "LegL" and
/// "LegR", children of the animated model with their origins at the pivots; drawn figures use
/// <see cref="FigureRig"/>.
/// </para>
/// </summary>
internal static class FigurePoses
{
    public const int Root = 0, Body = 1, Head = 2, ArmL = 3, ArmR = 4, LegL = 5, LegR = 6, Count = 7;

    public static readonly string[] JointNames = ["", "Body", "Head", "ArmL", "ArmR", "LegL", "LegR"];

    public struct Pose
    {
        public Vector3 RootOffset;

        /// <summary>Height of the point the whole figure turns about, in figure heights (0: the feet).</summary>
        public float RootPivot;

        public Vector3 RootTurn, BodyTurn, HeadTurn, ArmLTurn, ArmRTurn, LegLTurn, LegRTurn;

        /// <summary>How dark the figure's shadow is, 1 standing on the ground, 0 gone (in the air, down a hole).</summary>
        public float Shadow;

        public readonly Vector3 this[int joint] => joint switch
        {
            Root => RootTurn,
            Body => BodyTurn,
            Head => HeadTurn,
            ArmL => ArmLTurn,
            ArmR => ArmRTurn,
            LegL => LegLTurn,
            _ => LegRTurn,
        };

        public static Pose Lerp(in Pose a, in Pose b, float t) => new()
        {
            RootOffset = Vector3.Lerp(a.RootOffset, b.RootOffset, t),
            RootPivot = a.RootPivot + (b.RootPivot - a.RootPivot) * t,
            RootTurn = Vector3.Lerp(a.RootTurn, b.RootTurn, t),
            BodyTurn = Vector3.Lerp(a.BodyTurn, b.BodyTurn, t),
            HeadTurn = Vector3.Lerp(a.HeadTurn, b.HeadTurn, t),
            ArmLTurn = Vector3.Lerp(a.ArmLTurn, b.ArmLTurn, t),
            ArmRTurn = Vector3.Lerp(a.ArmRTurn, b.ArmRTurn, t),
            LegLTurn = Vector3.Lerp(a.LegLTurn, b.LegLTurn, t),
            LegRTurn = Vector3.Lerp(a.LegRTurn, b.LegRTurn, t),
            Shadow = a.Shadow + (b.Shadow - a.Shadow) * t,
        };
    }

    /// <summary>The figure clip of a clip name; names are matched exactly, as the animation triggers are.</summary>
    public static FigureClip ClipOf(string clip) => clip switch
    {
        "Idle" => FigureClip.Idle,
        "Run" => FigureClip.Run,
        "Punch" => FigureClip.Punch,
        "Fall" => FigureClip.Fall,
        "FallExplosion" => FigureClip.FallExplosion,
        "FallHole" => FigureClip.FallHole,
        "GetUp" => FigureClip.GetUp,
        "Dance" => FigureClip.Dance,
        _ => FigureClip.None,
    };

    /// <summary>The pose of <paramref name="clip"/> at <paramref name="progress"/> (0 to 1).</summary>
    public static Pose Evaluate(string clip, float progress) => Evaluate(ClipOf(clip), progress);

    /// <summary>The pose of <paramref name="clip"/> at <paramref name="progress"/> (0 to 1).</summary>
    public static Pose Evaluate(FigureClip clip, float progress)
    {
        progress = Math.Clamp(progress, 0f, 1f);
        // One turn of the clip, in radians, and its sine: most clips swing with it.
        float turn = progress * 2f * MathF.PI;
        float s = MathF.Sin(turn);
        var p = default(Pose);
        p.Shadow = ShadowOf(clip, progress);
        switch (clip)
        {
            case FigureClip.Idle: Idle(ref p, progress, turn, s); break;
            case FigureClip.Run: Run(ref p, progress, turn, s); break;
            case FigureClip.Punch: Punch(ref p, progress, turn, s); break;
            case FigureClip.Fall: Fall(ref p, progress, turn, s); break;
            case FigureClip.GetUp: GetUp(ref p, progress, turn, s); break;
            case FigureClip.FallHole: FallHole(ref p, progress, turn, s); break;
            case FigureClip.FallExplosion: FallExplosion(ref p, progress, turn, s); break;
            case FigureClip.Dance: Dance(ref p, progress, turn, s); break;
        }
        return p;
    }

    private static void Idle(ref Pose p, float progress, float turn, float s)
    {
        // Breathing: a slow nod, the arms swinging a little, the chest rising.
        p.RootOffset = new Vector3(0, 0.008f * MathF.Sin(turn * 2f), 0);
        p.BodyTurn = new Vector3(2f * s, 0, 0);
        p.HeadTurn = new Vector3(-3f * s, 0, 0);
        p.ArmLTurn = new Vector3(4f * s, 0, -7f);
        p.ArmRTurn = new Vector3(-4f * s, 0, 7f);
    }

    private static void Run(ref Pose p, float progress, float turn, float s)
    {
        p.RootOffset = new Vector3(0, 0.05f * MathF.Abs(s), 0);
        p.BodyTurn = new Vector3(14f, 6f * s, 0);
        p.HeadTurn = new Vector3(-8f, -4f * s, 0);
        p.LegLTurn = new Vector3(-45f * s, 0, 0);
        p.LegRTurn = new Vector3(45f * s, 0, 0);
        p.ArmLTurn = new Vector3(50f * s, 0, -10f);
        p.ArmRTurn = new Vector3(-50f * s, 0, 10f);
    }

    private static void Punch(ref Pose p, float progress, float turn, float s)
    {
        // A jab with the right arm, then the left.
        bool right = progress < 0.5f;
        float jab = MathF.Max(MathF.Sin((right ? progress : progress - 0.5f) * 2f * MathF.PI), 0f);
        p.BodyTurn = new Vector3(10f, right ? -20f * jab : 20f * jab, 0);
        // Fists up in guard; each jab starts and ends there, so the loop never jumps.
        p.ArmRTurn = new Vector3(-40f - (right ? 60f * jab : 0f), 0, 8f);
        p.ArmLTurn = new Vector3(-40f - (right ? 0f : 60f * jab), 0, -8f);
        p.LegLTurn = new Vector3(-18f, 0, -4f);
        p.LegRTurn = new Vector3(14f, 0, 4f);
    }

    private static void Fall(ref Pose p, float progress, float turn, float s)
    {
        // Knocked over backwards, arms thrown up, landing flat.
        float tip = EaseIn(Math.Clamp(progress / 0.45f, 0f, 1f));
        float bounce = progress > 0.45f ? 4f * MathF.Sin(Math.Clamp((progress - 0.45f) / 0.2f, 0f, 1f) * MathF.PI) : 0f;
        p.RootTurn = new Vector3(-85f * tip + bounce, 0, 0);
        p.ArmLTurn = new Vector3(-140f * tip, 0, -25f * tip);
        p.ArmRTurn = new Vector3(-140f * tip, 0, 25f * tip);
        p.LegLTurn = new Vector3(-25f * tip, 0, -6f);
        p.LegRTurn = new Vector3(-10f * tip, 0, 6f);
        p.HeadTurn = new Vector3(25f * tip, 0, 0);
    }

    private static void GetUp(ref Pose p, float progress, float turn, float s)
    {
        float up = Smooth(progress);
        p.RootTurn = new Vector3(-85f * (1f - up), 0, 0);
        p.BodyTurn = new Vector3(30f * MathF.Sin(up * MathF.PI), 0, 0);
        p.ArmLTurn = new Vector3(-60f * (1f - up), 0, -10f);
        p.ArmRTurn = new Vector3(-60f * (1f - up), 0, 10f);
        p.LegLTurn = new Vector3(-40f * MathF.Sin(up * MathF.PI), 0, 0);
    }

    private static void FallHole(ref Pose p, float progress, float turn, float s)
    {
        // Dropping down a hole: arms up, legs kicking, the shadow gone at once.
        p.ArmLTurn = new Vector3(-165f + 20f * MathF.Sin(turn * 3f), 0, -20f);
        p.ArmRTurn = new Vector3(-165f - 20f * MathF.Sin(turn * 3f), 0, 20f);
        p.LegLTurn = new Vector3(30f * MathF.Sin(turn * 2f), 0, -15f);
        p.LegRTurn = new Vector3(-30f * MathF.Sin(turn * 2f), 0, 15f);
        p.HeadTurn = new Vector3(-25f, 0, 0);
    }

    private static void FallExplosion(ref Pose p, float progress, float turn, float s)
    {
        // Thrown through the air: a tumble about the waist, limbs spread.
        p.RootPivot = 0.5f;
        p.RootTurn = new Vector3(-360f * progress, 0, 30f * s);
        p.ArmLTurn = new Vector3(0, 0, -75f);
        p.ArmRTurn = new Vector3(0, 0, 75f);
        p.LegLTurn = new Vector3(0, 0, -30f);
        p.LegRTurn = new Vector3(0, 0, 30f);
    }

    private static void Dance(ref Pose p, float progress, float turn, float s)
    {
        float wave = MathF.Sin(turn * 2f);
        p.RootOffset = new Vector3(0, 0.07f * MathF.Abs(wave), 0);
        p.RootTurn = new Vector3(0, 20f * s, 0);
        p.BodyTurn = new Vector3(0, 0, 12f * s);
        p.HeadTurn = new Vector3(0, 0, -10f * s);
        p.ArmLTurn = new Vector3(0, 0, -150f + 25f * wave);
        p.ArmRTurn = new Vector3(0, 0, 150f + 25f * wave);
        p.LegLTurn = new Vector3(0, 0, -12f * MathF.Max(s, 0f));
        p.LegRTurn = new Vector3(0, 0, -12f * MathF.Min(s, 0f));
    }

    /// <summary>How dark the shadow is in <paramref name="clip"/> at <paramref name="progress"/>: gone at once down a hole, none in the air.</summary>
    public static float ShadowOf(FigureClip clip, float progress) => clip switch
    {
        FigureClip.FallHole => 1f - Math.Clamp(Math.Clamp(progress, 0f, 1f) / 0.15f, 0f, 1f),
        FigureClip.FallExplosion => 0f,
        _ => 1f,
    };

    public static Quaternion Rotation(Vector3 euler) => euler == Vector3.Zero ? Quaternion.Identity : EulerMath.FromEuler(euler);

    private static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private static float EaseIn(float t) => t * t;
}
