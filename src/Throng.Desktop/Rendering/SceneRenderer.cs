using System.Numerics;
using Raylib_cs;
using Throng.Engine.Rendering;
using Camera = Throng.Engine.Rendering.Camera;
using EngineColor = Throng.Engine.Core.Color;
using Runtime = Throng.Engine.Core.Runtime;

namespace Throng.Desktop.Rendering;

/// <summary>
/// Draws the runtime's scenes through the main camera, with the engine's own view and projection
/// matrices so that what shows on screen is exactly what the engine projects: the background in the
/// camera's colour, the opaque meshes, then the see-through ones back to front, then lines and
/// particles. Graphics resources are made on the first draw (the window must be open) and freed by
/// <see cref="Dispose"/>, which must run before the window closes.
/// </summary>
public sealed partial class SceneRenderer : IWindowLayer, IDisposable
{
    private struct Item
    {
        public MeshRenderer Renderer;
        public Matrix4x4 World;
        public float Depth;
    }

    private sealed class FarthestFirst : IComparer<Item>
    {
        public static readonly FarthestFirst Instance = new();

        public int Compare(Item a, Item b) => b.Depth.CompareTo(a.Depth);
    }

    private static readonly Vector3 DefaultLightDirection = Vector3.Normalize(new Vector3(0.35f, -1f, 0.6f));

    private readonly FigurePoser _poser = new();
    private LitShader? _shader;
    private GpuMeshes? _meshes;
    private Texture2D _particleTexture;
    private bool _failed;
    private Item[] _transparent = new Item[64];
    private int _transparentCount;
    private long _frame;

    /// <summary>Meshes drawn in the last frame (for the debug overlay and benchmarks).</summary>
    public int LastDrawnMeshes { get; private set; }

    public void Draw(Runtime runtime, int width, int height)
    {
        _frame++;
        var world = runtime.GetService<RenderWorld>();
        var camera = world?.MainCamera;
        if (world is null || camera is null || width <= 0 || height <= 0) return;
        if (!EnsureResources()) return;

        Raylib.ClearBackground(ToRaylib(camera.backgroundColor));
        var size = new Vector2(width, height);
        var view = camera.ViewMatrix;
        var projection = camera.GetProjectionMatrix(size);

        // raylib's matrices are column-major: hand it the transpose of each row-vector matrix.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        try
        {
            SetLights(world);
            _poser.Prepare(runtime, _frame);
            DrawMeshes(world, view);
            DrawLines(world, camera);
            DrawParticles(world, camera);
        }
        finally
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            Rlgl.DisableDepthTest();
            Rlgl.SetCullFace(CullBack);
            Rlgl.EnableBackfaceCulling();
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PopMatrix();
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
        }
        _meshes!.DropUnused(_frame);
    }

    private const int CullFront = 0;
    private const int CullBack = 1;

    private bool EnsureResources()
    {
        if (_shader is not null) return true;
        if (_failed) return false;
        var shader = new LitShader();
        if (!shader.IsValid)
        {
            _failed = true;
            shader.Dispose();
            throw new InvalidOperationException("the scene shader did not compile");
        }
        _shader = shader;
        _meshes = new GpuMeshes();
        var dot = Raylib.GenImageGradientRadial(32, 32, 0.2f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        _particleTexture = Raylib.LoadTextureFromImage(dot);
        Raylib.UnloadImage(dot);
        return true;
    }

    private void SetLights(RenderWorld world)
    {
        var direction = DefaultLightDirection;
        var color = new Vector3(0.85f);
        var ambient = Vector3.Zero;
        bool anyDirectional = false, anyAmbient = false;
        var lights = world.Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (!l.IsActiveAndEnabled) continue;
            var c = new Vector3(l.color.R, l.color.G, l.color.B) * l.intensity;
            if (l.kind == LightType.Ambient)
            {
                ambient = anyAmbient ? ambient + c : c;
                anyAmbient = true;
            }
            else if (!anyDirectional)
            {
                // One sun is enough for this game; the first enabled one wins.
                var d = l.Direction;
                if (d.LengthSquared() > 1e-8f) direction = Vector3.Normalize(d);
                color = c;
                anyDirectional = true;
            }
        }
        if (!anyAmbient) ambient = new Vector3(0.4f);
        _shader!.SetLights(direction, color, ambient);
    }

    private void DrawMeshes(RenderWorld world, Matrix4x4 view)
    {
        var shader = _shader!;
        var renderers = world.MeshRenderers;
        _transparentCount = 0;
        int drawn = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsActiveAndEnabled) continue;
            var material = r.Material;
            if (material.color.A <= 0.001f) continue;
            var matrix = r.Placement.LocalToWorld;
            if (_poser.Any) matrix = _poser.Apply(r.SceneObject, matrix);
            if (material.IsTransparent)
            {
                if (_transparentCount == _transparent.Length) Array.Resize(ref _transparent, _transparent.Length * 2);
                _transparent[_transparentCount++] = new Item { Renderer = r, World = matrix, Depth = Vector3.Transform(matrix.Translation, view).Z };
                continue;
            }
            DrawOne(shader, r, matrix);
            drawn++;
        }

        if (_transparentCount > 0)
        {
            Array.Sort(_transparent, 0, _transparentCount, FarthestFirst.Instance);
            Rlgl.DisableDepthMask();
            for (int i = 0; i < _transparentCount; i++)
            {
                DrawOne(shader, _transparent[i].Renderer, _transparent[i].World);
                _transparent[i].Renderer = null!;
            }
            Rlgl.EnableDepthMask();
            drawn += _transparentCount;
        }
        LastDrawnMeshes = drawn;
    }

    private void DrawOne(LitShader shader, MeshRenderer r, Matrix4x4 world)
    {
        var custom = r.CustomMesh;
        bool flat = custom is not null || PrimitiveMeshes.IsFlat(r.mesh);
        bool mirrored = world.GetDeterminant() < 0;
        if (flat) Rlgl.DisableBackfaceCulling();
        else
        {
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(mirrored ? CullBack : CullFront);
        }
        var material = r.Material;
        shader.SetSurface(material.unlit, mirrored);
        shader.SetColor(ToRaylib(material.color));
        var mesh = custom is not null ? _meshes!.Custom(custom, _frame) : _meshes!.Primitive(r.mesh);
        Raylib.DrawMesh(mesh, shader.Material, Matrix4x4.Transpose(world));
    }

    internal static Raylib_cs.Color ToRaylib(EngineColor c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.A * 255f), 0, 255));

    public void Dispose()
    {
        _shader?.Dispose();
        _shader = null;
        _meshes?.Dispose();
        _meshes = null;
        if (_particleTexture.Id != 0) Raylib.UnloadTexture(_particleTexture);
        _particleTexture = default;
    }
}
