using Throng.Engine.Animation;

namespace Characters.Animation;

/// <summary>The fighters' animation triggers: their names as the controller content writes them, and their hashes, worked out once.</summary>
public static class AnimationTriggers
{
    public const string Idle = "Idle";
    public const string Run = "Run";
    public const string Punch = "Punch";
    public const string Fall = "Fall";
    public const string FallExplosion = "FallExplosion";
    public const string FallHole = "FallHole";
    public const string GetUp = "GetUp";
    public const string Dance = "Dance";

    /// <summary>Every trigger the game sets, with what for: a fighter's controller that cannot follow one is refused.</summary>
    public static readonly (string Trigger, string Purpose)[] SetByTheGame =
    [
        (Idle, "to stop a fighter"), (Run, "to send it walking"), (Punch, "for a punch"), (Fall, "for a fall"),
        (FallExplosion, "for a fall from a blast"), (FallHole, "for a fall into a hole"), (GetUp, "to get up"), (Dance, "for the win dance"),
    ];

    public static readonly int IdleHash = Animator.StringToHash(Idle);
    public static readonly int RunHash = Animator.StringToHash(Run);
    public static readonly int PunchHash = Animator.StringToHash(Punch);
    public static readonly int FallHash = Animator.StringToHash(Fall);
    public static readonly int FallExplosionHash = Animator.StringToHash(FallExplosion);
    public static readonly int FallHoleHash = Animator.StringToHash(FallHole);
    public static readonly int GetUpHash = Animator.StringToHash(GetUp);
    public static readonly int DanceHash = Animator.StringToHash(Dance);
}
