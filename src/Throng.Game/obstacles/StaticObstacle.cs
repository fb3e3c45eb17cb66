using Obstacles.Base;

namespace Obstacles;

/// <summary>A hazard that never moves; it kills on contact like every obstacle.</summary>
public class StaticObstacle : Obstacle;
