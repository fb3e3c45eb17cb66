using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Throng.Engine.Rendering;
using EngineColor = Throng.Engine.Core.Color;
using Runtime = Throng.Engine.Core.Runtime;

namespace Throng.Desktop.Rendering;

/// <summary>
/// Draws the runtime's scenes through the main camera, with the engine's own view and projection
/// matrices so that what shows on screen is exactly what the engine projects, and with the
/// window's aspect, whatever its size. The frame is planned as batches (<see cref="DrawPlan"/>) and
/// each batch is one instanced draw call: the opaque meshes, the fighter figures, the sky behind
/// them, the soft shadows, the ground marks, the see-through meshes back to front, then lines and particles.
/// The figures and shadows are the exception: the processor writes their vertices in world space
/// (on several threads, <see cref="FigurePosingCrew"/>) and they go in a few large plain draw calls,
/// which a software renderer takes far faster than thousands of small instances. The tiniest
/// figures are flat pictures from a sheet drawn once (<see cref="FigurePictureSheet"/>,
/// <see cref="FigurePictures"/>), two triangles each, where the graphics card can draw the sheet.
/// Every draw call is counted (<see cref="LastFrame"/>). Graphics resources are made on the first
/// draw (the window must be open) and freed by <see cref="Dispose"/>, which must run before the
/// window closes.
/// </summary>
public sealed partial class SceneRenderer : IWindowLayer, IDisposable
{
    private const int CullFront = 0;
    private const int CullBack = 1;

    /// <summary>How far things lying on the ground are pulled toward the camera, in clip depth.</summary>
    private const float GroundLayerBias = 0.0001f;

    private readonly FigurePoser _poser = new();
    private readonly DrawPlan _plan = new();
    private readonly DrawStats _stats = new();
    private readonly Stopwatch _clock = new();
    private readonly FigureVertices[] _figureVertices = [new(FigureMeshes.Whole), new(FigureMeshes.Far), new(FigureMeshes.Tiny)];
    private readonly ShadowVertices _shadowVertices = new();
    private readonly FigurePictures _pictures = new();
    private static readonly BatchKey PictureKey = new(DrawMeshes.FigureTiny, null, DrawMode.Picture, FaceCull.None, 0);
    private FigurePictureSheet? _pictureSheet;
    private StreamedMesh? _pictureStream;
    private StreamedBatch<FigureInstance>[]? _meshBatches;
    private FigureVertices[]? _meshVertices;
    private StreamedMesh[]? _figureStreams;
    private StreamedMesh? _shadowStream;
    private FigurePosingCrew? _crew;
    private EdgeSmoothing? _smoothing;
    private SceneShader? _shader;
    private GpuMeshes? _meshes;
    private Texture2D _particleTexture;
    private bool _failed;
    private long _frame;
    private double _posingMs;

    /// <summary>What the last frame drew: draw calls, triangles, figures and the time it took to plan and send.</summary>
    public FrameStats LastFrame { get; private set; }

    /// <summary>Meshes drawn in the last frame (instances of every batch).</summary>
    public int LastDrawnMeshes { get; private set; }

    /// <summary>Called at the steps of each frame, on the thread at that step; tests make a frame fail with it.</summary>
    internal Action<FrameStep>? Probe { get; set; }

    /// <summary>Whether helpers may still be posing figures after the last frame.</summary>
    internal bool PosingUnderway => _crew?.Posing ?? false;

    public void Draw(Runtime runtime, int width, int height)
    {
        _frame++;
        _clock.Restart();
        _stats.Reset();
        var world = runtime.GetService<RenderWorld>();
        var camera = world?.MainCamera;
        if (world is null || camera is null || width <= 0 || height <= 0)
        {
            LastFrame = default;
            LastDrawnMeshes = 0;
            return;
        }
        if (!EnsureResources()) return;

        var size = new Vector2(width, height);
        _poser.Prepare(runtime, _frame);
        _plan.Build(world, camera, size, _poser, (float)runtime.Time.Time);
        double planned = _clock.Elapsed.TotalMilliseconds;
        bool projected = false;
        try
        {
            BeginPosing(camera.Placement.Position);
            _posingMs = _clock.Elapsed.TotalMilliseconds - planned;
            var lighting = _plan.Lighting;
            _smoothing?.Begin(width, height);
            Raylib.ClearBackground(ToRaylib(lighting.Environment?.fogColor ?? lighting.Background));

            // raylib's matrices are column-major: hand it the transpose of each row-vector matrix.
            Rlgl.DrawRenderBatchActive();
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PushMatrix();
            projected = true;
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(camera.GetProjectionMatrix(size)));
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(camera.ViewMatrix));
            _shader!.SetFrame(lighting, camera.Placement.Position);
            int instances = DrawBatches();
            Rlgl.EnableDepthTest();
            Rlgl.DisableDepthMask();
            DrawLines(world, camera);
            DrawParticles(world, camera);
            LastDrawnMeshes = instances;
        }
        finally
        {
            // Whatever failed: no helper may still read this frame's batches when the next frame
            // plans them, and the screens drawn after the scene need the window's own state.
            _crew?.Settle();
            RestoreGraphics(projected);
        }
        _meshes!.DropUnused(_frame);
        LastFrame = _stats.Snapshot(_plan.FiguresDrawn, _plan.FiguresTotal, planned, _clock.Elapsed.TotalMilliseconds, _posingMs);
    }

    private void RestoreGraphics(bool projected)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.SetCullFace(CullBack);
        Rlgl.EnableBackfaceCulling();
        if (projected)
        {
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PopMatrix();
        }
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        _smoothing?.End();
    }

    private int DrawBatches()
    {
        int instances = 0;
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Probe?.Invoke(FrameStep.Drawing);
        // The rest of the opaque scene while the helpers pose the crowd, then the crowd.
        var opaque = _plan.Opaque;
        for (int i = 0; i < opaque.Count; i++) instances += DrawBatch(opaque[i], 0f);
        instances += DrawFigures();

        // What lies on the ground or is seen through is drawn without hiding what comes after it.
        Rlgl.DisableDepthMask();
        // The sky lies at the far end of the view (see the shader), so it fills only what nothing
        // else covers, and the pixels hidden behind the ground are never shaded.
        if (_plan.Sky.Count > 0) instances += DrawBatch(_plan.Sky, 0f);
        instances += DrawShadows();
        var marks = _plan.Marks;
        for (int i = 0; i < marks.Count; i++) instances += DrawBatch(marks[i], GroundLayerBias * 2f);
        var seeThrough = _plan.SeeThroughRuns;
        for (int i = 0; i < seeThrough.Count; i++)
            instances += DrawBatch(seeThrough[i], seeThrough[i].Key.Mode == DrawMode.SoftDisc ? GroundLayerBias * 3f : 0f);
        Rlgl.EnableDepthMask();
        return instances;
    }

    /// <summary>
    /// Sets the figures in view posing into their vertices (finished in <see cref="DrawFigures"/>)
    /// and writes the shadows as quads (see <see cref="StreamedMesh"/>) and, when the picture sheet
    /// could be made, the tiny figures as pictures instead of meshes.
    /// </summary>
    private void BeginPosing(Vector3 eye)
    {
        _crew ??= FigurePosingCrew.ForThisMachine();
        _crew.Probe = Probe;
        var batches = _plan.FigureBatches;
        if (_pictureSheet is not null)
        {
            _meshBatches ??= [batches[0], batches[1]];
            _meshVertices ??= [_figureVertices[0], _figureVertices[1]];
            _crew.Begin(_meshBatches, _meshVertices, _pictures, batches[2], eye, _pictureSheet.Bounds);
            Probe?.Invoke(FrameStep.PosingBegun);
        }
        else
        {
            _crew.Begin(batches, _figureVertices);
            Probe?.Invoke(FrameStep.PosingBegun);
        }
        _shadowVertices.Fill(_plan.Shadows);
    }

    private int DrawFigures()
    {
        long waiting = Stopwatch.GetTimestamp();
        _crew!.End();
        _posingMs += Stopwatch.GetElapsedTime(waiting).TotalMilliseconds;
        var batches = _plan.FigureBatches;
        _figureStreams ??= Array.ConvertAll(_figureVertices, v => new StreamedMesh(v.Mesh.Indices, v.VerticesPerFigure));
        int figures = 0;
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
        for (int i = 0; i < batches.Count; i++)
        {
            var v = _figureVertices[i];
            if (v.Count == 0) continue;
            _shader!.SetBatch(batches[i].Key, 0f);
            var stream = _figureStreams[i];
            int calls = stream.Draw(_shader.Material, v.Count, v.Positions, v.Normals, v.Colors, null);
            _stats.CountCalls(calls, stream.TrianglesPerCopy * v.Count);
            figures += v.Count;
        }
        if (_pictureSheet is not null) figures += DrawPictures();
        return figures;
    }

    private unsafe int DrawPictures()
    {
        var p = _pictures;
        if (p.Count == 0) return 0;
        _pictureStream ??= new StreamedMesh(FigureMeshes.ShadowQuad.Indices, FigurePictures.VerticesPerFigure);
        Rlgl.DisableBackfaceCulling();
        _shader!.SetBatch(PictureKey, 0f);
        var maps = _shader.Material.Maps;
        var texture = maps[0].Texture;
        maps[0].Texture = _pictureSheet!.Texture;
        try
        {
            int calls = _pictureStream.Draw(_shader.Material, p.Count, p.Positions, p.Normals, p.Colors, p.TexCoords);
            _stats.CountCalls(calls, _pictureStream.TrianglesPerCopy * p.Count);
        }
        finally
        {
            maps[0].Texture = texture;
        }
        return p.Count;
    }

    private int DrawShadows()
    {
        var v = _shadowVertices;
        if (v.Count == 0) return 0;
        _shadowStream ??= new StreamedMesh(ShadowVertices.Indices, ShadowVertices.VerticesPerShadow);
        Rlgl.DisableBackfaceCulling();
        _shader!.SetBatch(_plan.Shadows.Key, GroundLayerBias);
        int calls = _shadowStream.Draw(_shader.Material, v.Count, v.Positions, null, v.Colors, v.TexCoords);
        _stats.CountCalls(calls, _shadowStream.TrianglesPerCopy * v.Count);
        return v.Count;
    }

    private unsafe int DrawBatch(Batch batch, float depthBias)
    {
        int count = batch.Count;
        if (count == 0) return 0;
        var key = batch.Key;
        switch (key.Cull)
        {
            case FaceCull.None:
                Rlgl.DisableBackfaceCulling();
                break;
            case FaceCull.Mirrored:
                Rlgl.EnableBackfaceCulling();
                Rlgl.SetCullFace(CullBack);
                break;
            default:
                Rlgl.EnableBackfaceCulling();
                Rlgl.SetCullFace(CullFront);
                break;
        }
        _shader!.SetBatch(key, depthBias);
        var mesh = _meshes!.Of(key, _frame);
        fixed (Matrix4x4* instances = batch.Instances)
            Raylib.DrawMeshInstanced(mesh, _shader.Material, instances, count);
        _stats.Count(DrawMeshes.Of(key).TriangleCount, count);
        return count;
    }

    private bool EnsureResources()
    {
        if (_shader is not null) return true;
        if (_failed) return false;
        var shader = new SceneShader();
        if (!shader.IsValid)
        {
            _failed = true;
            shader.Dispose();
            throw new InvalidOperationException("the scene shader did not compile");
        }
        _shader = shader;
        _pictureSheet = FigurePictureSheet.TryMake(shader);
        _meshes = new GpuMeshes();
        var smoothing = new EdgeSmoothing();
        if (smoothing.IsValid) _smoothing = smoothing;
        else smoothing.Dispose();
        var dot = Raylib.GenImageGradientRadial(32, 32, 0.2f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        _particleTexture = Raylib.LoadTextureFromImage(dot);
        Raylib.UnloadImage(dot);
        return true;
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
        if (_figureStreams is not null) foreach (var stream in _figureStreams) stream.Dispose();
        _figureStreams = null;
        _shadowStream?.Dispose();
        _shadowStream = null;
        _pictureStream?.Dispose();
        _pictureStream = null;
        _pictureSheet?.Dispose();
        _pictureSheet = null;
        _crew?.Dispose();
        _crew = null;
        _smoothing?.Dispose();
        _smoothing = null;
        if (_particleTexture.Id != 0) Raylib.UnloadTexture(_particleTexture);
        _particleTexture = default;
    }
}
