using Throng.Engine.Core;

namespace Throng.Engine.Rendering;

/// <summary>
/// What a runtime has to draw: its enabled cameras, renderers, figures, lights, shadows, particle
/// effects and the environment look. The window reads it each frame; the engine simulates particles
/// here, at the animation phase, so headless runs and drawn runs step the same.
/// </summary>
public sealed class RenderWorld : IFrameSystem
{
    private readonly List<Camera> _cameras = new();
    private readonly ComponentSet<MeshRenderer> _meshes = new();
    private readonly ComponentSet<LineRenderer> _lines = new();
    private readonly ComponentSet<Light> _lights = new();
    private readonly ComponentSet<ParticleEffect> _particles = new();
    private readonly ComponentSet<FigureRenderer> _figures = new();
    private readonly ComponentSet<BlobShadow> _shadows = new();
    private readonly List<EnvironmentLook> _environments = new();
    private readonly Runtime _runtime;

    private RenderWorld(Runtime runtime) => _runtime = runtime;

    /// <summary>The runtime's render world, made on first use.</summary>
    public static RenderWorld Of(Runtime runtime) => runtime.GetOrAddService(static r =>
    {
        var world = new RenderWorld(r);
        r.AddSystem(FramePhase.Animation, world, order: 10);
        return world;
    });

    /// <summary>Enabled cameras, in the order they were enabled.</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;

    public IReadOnlyList<MeshRenderer> MeshRenderers => _meshes.Items;

    public IReadOnlyList<LineRenderer> LineRenderers => _lines.Items;

    public IReadOnlyList<Light> Lights => _lights.Items;

    public IReadOnlyList<ParticleEffect> ParticleEffects => _particles.Items;

    /// <summary>Enabled fighter figures on active objects.</summary>
    public IReadOnlyList<FigureRenderer> FigureRenderers => _figures.Items;

    /// <summary>Enabled blob shadows on active objects.</summary>
    public IReadOnlyList<BlobShadow> BlobShadows => _shadows.Items;

    /// <summary>
    /// The environment look shown: the one enabled last among those still enabled (a newly loaded
    /// environment scene takes over; unloading it gives the view back to the one before). Null when none is.
    /// </summary>
    public EnvironmentLook? Environment => _environments.Count > 0 ? _environments[^1] : null;

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public Camera? MainCamera
    {
        get
        {
            for (int i = 0; i < _cameras.Count; i++)
            {
                var c = _cameras[i];
                if (c.IsActiveAndEnabled && c.CompareTag(Camera.MainCameraTag)) return c;
            }
            return null;
        }
    }

    internal void Add(Camera c) { if (!_cameras.Contains(c)) _cameras.Add(c); }
    internal void Remove(Camera c) => _cameras.Remove(c);
    internal void Add(MeshRenderer r) => _meshes.Add(r);
    internal void Remove(MeshRenderer r) => _meshes.Remove(r);
    internal void Add(LineRenderer r) => _lines.Add(r);
    internal void Remove(LineRenderer r) => _lines.Remove(r);
    internal void Add(Light l) => _lights.Add(l);
    internal void Remove(Light l) => _lights.Remove(l);
    internal void Add(ParticleEffect p) => _particles.Add(p);
    internal void Remove(ParticleEffect p) => _particles.Remove(p);
    internal void Add(FigureRenderer f) => _figures.Add(f);
    internal void Remove(FigureRenderer f) => _figures.Remove(f);
    internal void Add(BlobShadow s) => _shadows.Add(s);
    internal void Remove(BlobShadow s) => _shadows.Remove(s);

    internal void Add(EnvironmentLook e)
    {
        _environments.Remove(e);
        _environments.Add(e);
    }

    internal void Remove(EnvironmentLook e) => _environments.Remove(e);

    void IFrameSystem.Step(Runtime runtime, FramePhase phase)
    {
        float dt = runtime.Time.DeltaTime;
        var items = _particles.Items;
        // Walk backwards: an effect may be switched off from inside a step and leave the set.
        for (int i = items.Count - 1; i >= 0; i--)
        {
            if (i >= items.Count) continue;
            var p = items[i];
            try { p.Simulate(dt, _runtime.Random); }
            catch (Exception ex) { runtime.ReportFault(p, "particle update", ex); }
        }
    }
}
