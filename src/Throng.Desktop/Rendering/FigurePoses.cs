using System.Numerics;
using Throng.Engine.Core;

namespace Throng.Desktop.Rendering;

/// <summary>
/// The poses of a fighter figure, as a function of the clip and how far into it the animator is.
/// A figure is an animated model whose joints are children named "Body", "Head", "ArmL", "ArmR",
/// "LegL" and "LegR", each with its origin at the pivot (waist, neck, shoulder, hip). Each pose
/// turns the joints (Euler degrees, added to their own rotation) and moves and turns the model
/// itself. Clips it does not know leave the figure as it stands.
/// </summary>
internal static class FigurePoses
{
    public const int Root = 0, Body = 1, Head = 2, ArmL = 3, ArmR = 4, LegL = 5, LegR = 6, Count = 7;

    public static readonly string[] JointNames = ["", "Body", "Head", "ArmL", "ArmR", "LegL", "LegR"];

    public struct Pose
    {
        public Vector3 RootOffset;
        public Vector3 RootTurn, BodyTurn, HeadTurn, ArmLTurn, ArmRTurn, LegLTurn, LegRTurn;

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
            RootTurn = Vector3.Lerp(a.RootTurn, b.RootTurn, t),
            BodyTurn = Vector3.Lerp(a.BodyTurn, b.BodyTurn, t),
            HeadTurn = Vector3.Lerp(a.HeadTurn, b.HeadTurn, t),
            ArmLTurn = Vector3.Lerp(a.ArmLTurn, b.ArmLTurn, t),
            ArmRTurn = Vector3.Lerp(a.ArmRTurn, b.ArmRTurn, t),
            LegLTurn = Vector3.Lerp(a.LegLTurn, b.LegLTurn, t),
            LegRTurn = Vector3.Lerp(a.LegRTurn, b.LegRTurn, t),
        };
    }

    /// <summary>The pose of <paramref name="clip"/> at <paramref name="progress"/> (0 to 1).</summary>
    public static Pose Evaluate(string clip, float progress)
    {
        float turn = progress * 2f * MathF.PI;
        float s = MathF.Sin(turn);
        var p = default(Pose);
        switch (clip)
        {
            case "Idle":
                p.RootOffset = new Vector3(0, 0.02f * MathF.Sin(turn * 2f), 0);
                p.ArmLTurn = new Vector3(4f * s, 0, -6f);
                p.ArmRTurn = new Vector3(-4f * s, 0, 6f);
                break;
            case "Run":
                p.RootOffset = new Vector3(0, 0.06f * MathF.Abs(MathF.Sin(turn)), 0);
                p.BodyTurn = new Vector3(12f, 0, 0);
                p.LegLTurn = new Vector3(-40f * s, 0, 0);
                p.LegRTurn = new Vector3(40f * s, 0, 0);
                p.ArmLTurn = new Vector3(35f * s, 0, -8f);
                p.ArmRTurn = new Vector3(-35f * s, 0, 8f);
                break;
            case "Punch":
            {
                // A jab with one arm, then the other.
                float jab = MathF.Sin((progress < 0.5f ? progress : progress - 0.5f) * 2f * MathF.PI);
                jab = MathF.Max(jab, 0f);
                bool right = progress < 0.5f;
                p.BodyTurn = new Vector3(8f, right ? -15f * jab : 15f * jab, 0);
                p.ArmRTurn = new Vector3(right ? -90f * jab : -20f, 0, 0);
                p.ArmLTurn = new Vector3(right ? -20f : -90f * jab, 0, 0);
                p.LegLTurn = new Vector3(-15f, 0, 0);
                p.LegRTurn = new Vector3(15f, 0, 0);
                break;
            }
            case "Fall":
            case "FallHole":
                p.ArmLTurn = new Vector3(-160f + 20f * MathF.Sin(turn * 3f), 0, -20f);
                p.ArmRTurn = new Vector3(-160f - 20f * MathF.Sin(turn * 3f), 0, 20f);
                p.LegLTurn = new Vector3(25f * MathF.Sin(turn * 2f), 0, -15f);
                p.LegRTurn = new Vector3(-25f * MathF.Sin(turn * 2f), 0, 15f);
                p.HeadTurn = new Vector3(-20f, 0, 0);
                break;
            case "FallExplosion":
                p.RootTurn = new Vector3(-360f * progress, 0, 30f * s);
                p.ArmLTurn = new Vector3(0, 0, -70f);
                p.ArmRTurn = new Vector3(0, 0, 70f);
                p.LegLTurn = new Vector3(0, 0, -30f);
                p.LegRTurn = new Vector3(0, 0, 30f);
                break;
            case "GetUp":
            {
                float up = Smooth(progress);
                p.RootTurn = new Vector3(-90f * (1f - up), 0, 0);
                p.RootOffset = new Vector3(0, 0.1f * (1f - up), 0);
                p.ArmLTurn = new Vector3(-60f * (1f - up), 0, -10f);
                p.ArmRTurn = new Vector3(-60f * (1f - up), 0, 10f);
                break;
            }
            case "Dance":
            {
                float wave = MathF.Sin(turn * 2f);
                p.RootOffset = new Vector3(0, 0.08f * MathF.Abs(wave), 0);
                p.BodyTurn = new Vector3(0, 0, 10f * s);
                p.HeadTurn = new Vector3(0, 0, -8f * s);
                p.ArmLTurn = new Vector3(0, 0, -150f + 25f * wave);
                p.ArmRTurn = new Vector3(0, 0, 150f + 25f * wave);
                p.LegLTurn = new Vector3(0, 0, -10f * MathF.Max(s, 0f));
                p.LegRTurn = new Vector3(0, 0, -10f * MathF.Min(s, 0f));
                break;
            }
        }
        return p;
    }

    public static Quaternion Rotation(Vector3 euler) => euler == Vector3.Zero ? Quaternion.Identity : EulerMath.FromEuler(euler);

    private static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
