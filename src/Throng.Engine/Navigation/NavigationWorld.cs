using System.Numerics;
using Throng.Engine.Core;

namespace Throng.Engine.Navigation;

/// <summary>
/// The navigation of a runtime: one walkable surface built from the live <see cref="NavSurfaceSource"/>
/// and <see cref="NavCarver"/> components, path queries on it, and the stepping of every
/// <see cref="NavAgent"/> at <see cref="FramePhase.Navigation"/>. The surface is rebuilt at that
/// phase whenever a source or carver appeared, went, moved or changed.
/// </summary>
public sealed partial class NavigationWorld : IFrameSystem
{
    private readonly Runtime _runtime;
    private readonly List<NavSurfaceSource> _sources = new();
    private readonly List<NavCarver> _carvers = new();
    private readonly List<string> _warnings = new();
    private NavSurface _surface = NavSurface.Empty;
    private NavPathfinder _finder;
    private bool _dirty;
    private float _agentRadius = 0.3f;

    private NavigationWorld(Runtime runtime)
    {
        _runtime = runtime;
        _finder = new NavPathfinder(_surface);
    }

    /// <summary>The runtime's navigation, made and hooked into its navigation phase on first use.</summary>
    public static NavigationWorld Of(Runtime runtime) => runtime.GetOrAddService(static r =>
    {
        var world = new NavigationWorld(r);
        r.AddSystem(FramePhase.Navigation, world);
        return world;
    });

    /// <summary>The surface as last built. Use <see cref="Rebuild"/> first for one that takes changes made this frame.</summary>
    public NavSurface Surface => _surface;

    /// <summary>Bumped on every rebuild of the surface.</summary>
    public int SurfaceVersion { get; private set; }

    /// <summary>True when sources or carvers changed since the last build.</summary>
    public bool IsDirty => _dirty || AnyShapeChanged();

    /// <summary>How far the surface keeps from its edges and from carved shapes (the agents' body radius).</summary>
    public float AgentRadius
    {
        get => _agentRadius;
        set
        {
            if (value == _agentRadius) return;
            _agentRadius = MathF.Max(0, value);
            _dirty = true;
        }
    }

    /// <summary>An agent found off the surface is put back on it if the surface lies this close; farther off it stays put without a path.</summary>
    public float MaxSnapDistance { get; set; } = 2f;

    /// <summary>Straight lines that needed no search, since the surface was built.</summary>
    public long StraightPathCount => _finder.StraightCount;

    /// <summary>Triangle searches run, since the surface was built.</summary>
    public long SearchCount => _finder.SearchCount;

    /// <summary>Asks for a rebuild at the next navigation phase.</summary>
    public void MarkDirty() => _dirty = true;

    /// <summary>Builds the surface now from the live sources and carvers; agents re-plan their paths.</summary>
    public void Rebuild()
    {
        _dirty = false;
        var pieces = new List<NavSurfaceBuilder.Piece>(_sources.Count);
        foreach (var s in _sources) pieces.Add(s.TakeForBuild());
        var cuts = new List<Vector2[]>(_carvers.Count);
        foreach (var c in _carvers) cuts.Add(c.TakeForBuild());
        _warnings.Clear();
        _surface = NavSurfaceBuilder.Build(pieces, cuts, _agentRadius, _warnings);
        foreach (var w in _warnings) _runtime.Logger.Warning(w);
        _finder = new NavPathfinder(_surface);
        SurfaceVersion++;
        OnSurfaceRebuilt();
    }

    /// <summary>
    /// Computes the path from <paramref name="start"/> to <paramref name="end"/> into
    /// <paramref name="path"/>. A start off the surface gives an invalid path; an end off it (or out
    /// of reach) a partial path to the nearest reachable point. False for an invalid path.
    /// </summary>
    public bool CalculatePath(Vector3 start, Vector3 end, NavPath path)
    {
        if (_dirty || AnyShapeChanged()) Rebuild();
        var p = NavMath.Flat(start);
        int tri = _surface.Locate(p, -1);
        return _finder.Find(p, tri, NavMath.Flat(end), path, useCache: false) != NavPathStatus.Invalid;
    }

    internal void AddSource(NavSurfaceSource s) { _sources.Add(s); _dirty = true; }

    internal void RemoveSource(NavSurfaceSource s) { if (_sources.Remove(s)) _dirty = true; }

    internal void AddCarver(NavCarver c) { _carvers.Add(c); _dirty = true; }

    internal void RemoveCarver(NavCarver c) { if (_carvers.Remove(c)) _dirty = true; }

    private bool AnyShapeChanged()
    {
        for (int i = 0; i < _sources.Count; i++) if (_sources[i].ChangedSinceBuild()) return true;
        for (int i = 0; i < _carvers.Count; i++) if (_carvers[i].ChangedSinceBuild()) return true;
        return false;
    }

    void IFrameSystem.Step(Runtime runtime, FramePhase phase)
    {
        if (_dirty || AnyShapeChanged()) Rebuild();
        StepAgents(runtime.Time.DeltaTime);
    }
}
