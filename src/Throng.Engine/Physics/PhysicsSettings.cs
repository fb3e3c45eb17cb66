using Throng.Engine.Core;

namespace Throng.Engine.Physics;

/// <summary>
/// The physics layers of the game and which of them ignore each other. Applied with
/// <see cref="PhysicsWorld.Apply"/>; every pair of layers meets unless listed in <see cref="nonCollidingPairs"/>.
/// </summary>
public sealed class PhysicsSettings : Asset
{
    /// <summary>Layer names by index (0 to 31); index 0 is "Default" unless renamed.</summary>
    public List<PhysicsLayer> layers = new();

    /// <summary>Pairs of layer names whose colliders neither trigger nor stop each other.</summary>
    public List<LayerPair> nonCollidingPairs = new();
}
