using Throng.Engine.Physics;

namespace Obstacles;

/// <summary>The tags that mark a fighter's body collider.</summary>
internal static class FighterTags
{
    public const string Player = "Player";
    public const string Enemy = "Enemy";

    public static bool IsFighter(Collider other) => other.CompareTag(Player) || other.CompareTag(Enemy);
}
