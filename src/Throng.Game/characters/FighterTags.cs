using Throng.Engine.Physics;

namespace Characters;

/// <summary>The tags that mark a fighter's body collider, by side.</summary>
internal static class FighterTags
{
    public const string Player = "Player";
    public const string Enemy = "Enemy";

    public static bool IsFighter(Collider other) => other.CompareTag(Player) || other.CompareTag(Enemy);
}
