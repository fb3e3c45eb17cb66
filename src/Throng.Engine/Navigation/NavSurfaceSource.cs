using System.Numerics;
using Throng.Engine.Core;

namespace Throng.Engine.Navigation;

/// <summary>
/// Marks its object's top as walkable ground: a box footprint of <see cref="size"/> around
/// <see cref="center"/> in the object's local space (x and z), whose top lies at the local height of
/// <see cref="center"/>. The object's placement (position, turn, scale) applies, so a ground block
/// whose top face lies at its position and whose size is its scale needs only the defaults.
/// </summary>
public sealed class NavSurfaceSource : Component
{
    /// <summary>Footprint size along the object's local x (X) and z (Y).</summary>
    public Vector2 size = Vector2.One;

    /// <summary>Local centre of the top face.</summary>
    public Vector3 center;

    private NavigationWorld? _world;
    private int _builtVersion = -1;
    private Vector2 _builtSize;
    private Vector3 _builtCenter;

    protected internal override void OnEnable()
    {
        _world = NavigationWorld.Of(Runtime);
        _world.AddSource(this);
    }

    protected internal override void OnDisable()
    {
        _world?.RemoveSource(this);
        _world = null;
    }

    protected internal override void OnDesignerEdit() => _world?.MarkDirty();

    /// <summary>True when the placement or the fields changed since the surface took them.</summary>
    internal bool ChangedSinceBuild() => _builtVersion != Placement.Version || _builtSize != size || _builtCenter != center;

    internal NavSurfaceBuilder.Piece TakeForBuild()
    {
        _builtVersion = Placement.Version;
        _builtSize = size;
        _builtCenter = center;
        var m = Placement.LocalToWorld;
        return new NavSurfaceBuilder.Piece(NavMath.BoxFootprint(center, size, m), Vector3.Transform(center, m).Y);
    }
}
