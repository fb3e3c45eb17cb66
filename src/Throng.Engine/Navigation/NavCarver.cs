using System.Numerics;
using Throng.Engine.Core;

namespace Throng.Engine.Navigation;

/// <summary>
/// Cuts its footprint out of the walkable surface (a wall, a pillar): a box of <see cref="size"/>
/// or a circle of <see cref="radius"/> around <see cref="center"/> in the object's local space,
/// projected onto the ground. The surface keeps the agent radius away from it.
/// </summary>
public sealed class NavCarver : Component
{
    private const int CircleSegments = 24;

    public NavCarverShape shape = NavCarverShape.Box;

    /// <summary>Box footprint along the object's local x (X) and z (Y).</summary>
    public Vector2 size = Vector2.One;

    /// <summary>Circle radius in local units (scaled by the larger of the object's x and z scale).</summary>
    public float radius = 0.5f;

    /// <summary>Local centre of the footprint.</summary>
    public Vector3 center;

    private NavigationWorld? _world;
    private int _builtVersion = -1;
    private NavCarverShape _builtShape;
    private Vector2 _builtSize;
    private float _builtRadius;
    private Vector3 _builtCenter;

    protected internal override void OnEnable()
    {
        _world = NavigationWorld.Of(Runtime);
        _world.AddCarver(this);
    }

    protected internal override void OnDisable()
    {
        _world?.RemoveCarver(this);
        _world = null;
    }

    protected internal override void OnDesignerEdit() => _world?.MarkDirty();

    internal bool ChangedSinceBuild() =>
        _builtVersion != Placement.Version || _builtShape != shape || _builtSize != size || _builtRadius != radius || _builtCenter != center;

    internal Vector2[] TakeForBuild()
    {
        _builtVersion = Placement.Version;
        _builtShape = shape;
        _builtSize = size;
        _builtRadius = radius;
        _builtCenter = center;
        var m = Placement.LocalToWorld;
        if (shape == NavCarverShape.Box) return NavMath.BoxFootprint(center, size, m);
        var scale = Placement.LossyScale;
        // The polygon's edges touch the circle from outside, so nothing of the circle stays walkable.
        float r = radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)) / PortableMath.Cos(MathF.PI / CircleSegments);
        var c = NavMath.Flat(Vector3.Transform(center, m));
        var pts = new Vector2[CircleSegments];
        for (int i = 0; i < CircleSegments; i++)
        {
            float a = 2f * MathF.PI * i / CircleSegments;
            pts[i] = c + new Vector2(PortableMath.Cos(a), PortableMath.Sin(a)) * r;
        }
        return pts;
    }
}
