using System.Numerics;
using Throng.Engine.Core;
using Throng.Engine.Rendering;
using Camera = Throng.Engine.Rendering.Camera;

namespace Throng.Desktop.Rendering;

/// <summary>
/// What one frame draws, as batches of instances, worked out without the graphics card so that
/// the batching is the same in tests. Opaque meshes go into one batch per mesh and look; every
/// fighter figure goes into one of the three size batches and its shadow into the shadow batch; ground
/// marks and see-through meshes follow, the see-through ones back to front, with neighbours of one
/// look sharing a batch. So the number of batches follows the kinds of things seen, never their number.
/// </summary>
internal sealed partial class DrawPlan
{
    private const int ForgetBatchesAfterFrames = 300;

    private struct SeeThrough
    {
        public BatchKey Key;
        public Matrix4x4 Packed;
        public float Depth;
        public int Order;
    }

    // Made once: sorting with a comparer object would wrap it in a new delegate on every sort.
    private static readonly Comparison<SeeThrough> FarthestFirst = static (a, b) =>
    {
        int c = b.Depth.CompareTo(a.Depth);
        return c != 0 ? c : a.Order.CompareTo(b.Order);
    };

    private readonly Dictionary<BatchKey, Batch> _pooled = new();
    private readonly List<BatchKey> _stale = new();
    private readonly List<Batch> _opaque = new();
    private readonly List<Batch> _marks = new();
    private readonly List<Batch> _seeThroughRuns = new();
    private readonly List<Batch> _runPool = new();
    private SeeThrough[] _seeThrough = new SeeThrough[64];
    private int _seeThroughCount;
    private readonly Dictionary<MeshData, (Vector3 Centre, float Radius)> _bounds = new(ReferenceEqualityComparer.Instance);
    private long _frame;

    /// <summary>Opaque meshes, in the order their looks were first seen this frame.</summary>
    public IReadOnlyList<Batch> Opaque => _opaque;

    /// <summary>Marks on the ground, drawn after the shadows.</summary>
    public IReadOnlyList<Batch> Marks => _marks;

    /// <summary>See-through meshes, farthest first.</summary>
    public IReadOnlyList<Batch> SeeThroughRuns => _seeThroughRuns;

    /// <summary>The sky around the camera, when an environment look is shown.</summary>
    public Batch Sky { get; } = new(new BatchKey(DrawMeshes.Sky, null, DrawMode.Sky, FaceCull.None, 0));

    public SceneLighting Lighting { get; private set; }

    /// <summary>The number of draw calls the batches take.</summary>
    public int BatchCount
    {
        get
        {
            int n = (Sky.Count > 0 ? 1 : 0) + _opaque.Count + _marks.Count + _seeThroughRuns.Count + (Shadows.Count > 0 ? 1 : 0);
            foreach (var b in FigureBatches) if (b.Count > 0) n++;
            return n;
        }
    }

    /// <summary>Works out the frame seen through <paramref name="camera"/> on a screen of <paramref name="screen"/> pixels.</summary>
    public void Build(RenderWorld world, Camera camera, Vector2 screen, FigurePoser? poser, float time)
    {
        _frame++;
        foreach (var b in _pooled.Values) b.Clear();
        _opaque.Clear();
        _marks.Clear();
        _seeThroughRuns.Clear();
        _seeThroughCount = 0;
        Sky.Clear();
        ClearFigures();

        var view = camera.ViewMatrix;
        var frustum = new Frustum(view * camera.GetProjectionMatrix(screen));
        var lighting = SceneLighting.From(world, camera);
        Lighting = lighting;

        if (lighting.HasSky)
        {
            float radius = Math.Clamp(camera.farClip * 0.5f, camera.nearClip * 4f, 500f);
            Sky.Add(Matrix4x4.CreateScale(radius * 2f) * Matrix4x4.CreateTranslation(camera.Placement.Position), Color.White);
        }

        float pixelsPerUnit = screen.Y / (2f * MathF.Tan(camera.fieldOfView * MathF.PI / 360f));
        AddMeshes(world, view, frustum, lighting, poser, pixelsPerUnit);
        AddFigures(world, frustum, lighting, time, camera.Placement.Position, camera.Placement.Forward, pixelsPerUnit);
        AddBlobShadows(world, frustum, lighting);
        SortSeeThrough();
        if (_frame % 60 == 0) ForgetStale();
    }

    /// <summary>Spheres drawn narrower than this many pixels get the mesh of fewer facets.</summary>
    public const float MiddleSpherePixels = 64f;

    /// <summary>Spheres drawn narrower than this many pixels get the mesh of fewest facets.</summary>
    public const float SmallSpherePixels = 20f;

    private void AddMeshes(RenderWorld world, in Matrix4x4 view, in Frustum frustum, in SceneLighting lighting, FigurePoser? poser, float pixelsPerUnit)
    {
        var renderers = world.MeshRenderers;
        var tint = lighting.GroundTint;
        bool posing = poser is { Any: true };
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsActiveAndEnabled) continue;
            var material = r.Material;
            var color = material.color;
            if (color.A <= 0.001f) continue;
            var matrix = r.Placement.LocalToWorld;
            if (posing) matrix = poser!.Apply(r.SceneObject, matrix);

            var custom = r.CustomMesh;
            var data = custom ?? PrimitiveMeshes.Get(r.mesh);
            if (data.TriangleCount == 0 || !Visible(data, matrix, frustum)) continue;
            int mesh = custom is null ? (int)r.mesh : DrawMeshes.Custom;
            if (custom is null && r.mesh == PrimitiveMesh.Sphere) mesh = SphereFor(matrix, view, pixelsPerUnit);
            bool flat = custom is not null || PrimitiveMeshes.IsFlat(r.mesh);
            var cull = flat ? FaceCull.None : matrix.GetDeterminant() < 0 ? FaceCull.Mirrored : FaceCull.Back;

            if (r.GroundMark is { } mark)
            {
                var key = new BatchKey(mesh, custom, DrawMode.Mark, FaceCull.None, BatchKey.Params(Math.Clamp(mark.softness, 0f, 1f), Math.Clamp(mark.raggedness, 0f, 1f)));
                Take(key, _marks).Add(matrix, color);
                continue;
            }
            if (material.IsTransparent)
            {
                bool disc = custom is null && r.mesh is PrimitiveMesh.Disc or PrimitiveMesh.Ring;
                var key = disc
                    ? new BatchKey(mesh, null, DrawMode.SoftDisc, FaceCull.None, BatchKey.Params(r.mesh == PrimitiveMesh.Ring ? PrimitiveMeshes.RingInnerRadius * 2f : 0f, 0f))
                    : new BatchKey(mesh, custom, material.unlit ? DrawMode.Unlit : DrawMode.Lit, cull, 0);
                AddSeeThrough(key, matrix, color, Vector3.Transform(matrix.Translation, view).Z);
                continue;
            }
            if (r.GroundSurface is { } ground)
            {
                if (tint is { } t) color = ground.Tinted(color, t);
                Take(new BatchKey(mesh, custom, DrawMode.Ground, cull, BatchKey.Params(Math.Max(0f, ground.tileSize), 0f)), _opaque).Add(matrix, color);
                continue;
            }
            Take(new BatchKey(mesh, custom, material.unlit ? DrawMode.Unlit : DrawMode.Lit, cull, 0), _opaque).Add(matrix, color);
        }
    }

    // The sphere mesh for how wide the sphere is drawn: its widest axis over its distance in front of the eye.
    private static int SphereFor(in Matrix4x4 matrix, in Matrix4x4 view, float pixelsPerUnit)
    {
        float width = MathF.Sqrt(MathF.Max(new Vector3(matrix.M11, matrix.M12, matrix.M13).LengthSquared(),
            MathF.Max(new Vector3(matrix.M21, matrix.M22, matrix.M23).LengthSquared(), new Vector3(matrix.M31, matrix.M32, matrix.M33).LengthSquared())));
        float depth = MathF.Max(Vector3.Transform(matrix.Translation, view).Z, 1e-3f);
        float pixels = width * pixelsPerUnit / depth;
        return pixels < SmallSpherePixels ? DrawMeshes.SphereSmall : pixels < MiddleSpherePixels ? DrawMeshes.SphereMiddle : (int)PrimitiveMesh.Sphere;
    }

    private bool Visible(MeshData data, in Matrix4x4 matrix, in Frustum frustum)
    {
        if (!_bounds.TryGetValue(data, out var b))
        {
            var (min, max) = data.Bounds;
            b = ((min + max) * 0.5f, (max - min).Length() * 0.5f);
            _bounds[data] = b;
        }
        float scale = MathF.Sqrt(MathF.Max(new Vector3(matrix.M11, matrix.M12, matrix.M13).LengthSquared(),
            MathF.Max(new Vector3(matrix.M21, matrix.M22, matrix.M23).LengthSquared(), new Vector3(matrix.M31, matrix.M32, matrix.M33).LengthSquared())));
        return frustum.MaySee(Vector3.Transform(b.Centre, matrix), b.Radius * scale + 1e-3f);
    }

    /// <summary>The batch of a key this frame, listed in <paramref name="order"/> when it first gets an instance.</summary>
    private Batch Take(in BatchKey key, List<Batch> order)
    {
        if (!_pooled.TryGetValue(key, out var batch))
        {
            batch = new Batch(key);
            _pooled[key] = batch;
        }
        if (batch.Count == 0) order.Add(batch);
        batch.UsedFrame = _frame;
        return batch;
    }

    private void AddSeeThrough(in BatchKey key, in Matrix4x4 world, Color color, float depth)
    {
        if (_seeThroughCount == _seeThrough.Length) Array.Resize(ref _seeThrough, _seeThrough.Length * 2);
        _seeThrough[_seeThroughCount] = new SeeThrough { Key = key, Packed = Batch.Pack(world, color), Depth = depth, Order = _seeThroughCount };
        _seeThroughCount++;
    }

    private void SortSeeThrough()
    {
        if (_seeThroughCount == 0) return;
        _seeThrough.AsSpan(0, _seeThroughCount).Sort(FarthestFirst);
        Batch? run = null;
        int pooled = 0;
        for (int i = 0; i < _seeThroughCount; i++)
        {
            ref var item = ref _seeThrough[i];
            if (run is null || run.Key != item.Key)
            {
                if (pooled == _runPool.Count) _runPool.Add(new Batch(item.Key));
                run = _runPool[pooled++];
                run.Reset(item.Key);
                _seeThroughRuns.Add(run);
            }
            run.AddPacked(item.Packed);
            item.Key = default; // let go of custom meshes
        }
        for (int i = pooled; i < _runPool.Count; i++) _runPool[i].Reset(default);
    }

    private void ForgetStale()
    {
        _stale.Clear();
        foreach (var (key, batch) in _pooled)
            if (_frame - batch.UsedFrame > ForgetBatchesAfterFrames) _stale.Add(key);
        foreach (var key in _stale)
        {
            _pooled.Remove(key);
            if (key.Custom is { } mesh) _bounds.Remove(mesh);
        }
        // See-through meshes of their own never get a pooled batch: let their bounds go now and then.
        if (_bounds.Count > 512) _bounds.Clear();
    }
}
