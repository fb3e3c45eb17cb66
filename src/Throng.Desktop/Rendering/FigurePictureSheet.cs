using System.Numerics;
using Raylib_cs;
using EngineColor = Throng.Engine.Core.Color;

namespace Throng.Desktop.Rendering;

/// <summary>
/// The picture sheet of the tiny figures (<see cref="FigurePictureLayout"/>), drawn once on the
/// graphics card: the far mesh posed in every cell, each pixel keeping its normal as seen in the
/// cell (red and green), how much of the figure's colour its part takes (blue) and, in the alpha,
/// whether the figure covers it and how much white its part adds (the head is lighter). The
/// picture mode (<see cref="DrawMode.Picture"/>) tints and lights it with the figure's colour and
/// the frame's light, so one sheet serves every crowd colour and every environment.
/// </summary>
internal sealed class FigurePictureSheet : IDisposable
{
    private static readonly BatchKey SheetKey = new(DrawMeshes.FigureFar, null, DrawMode.PictureSheet, FaceCull.None, 0);

    private RenderTexture2D _target;

    private FigurePictureSheet(RenderTexture2D target, Vector4[] bounds)
    {
        _target = target;
        Bounds = bounds;
    }

    public Texture2D Texture => _target.Texture;

    /// <summary>The pixels each cell's figure covers (<see cref="FigurePictureLayout.Bounds"/>).</summary>
    public Vector4[] Bounds { get; }

    /// <summary>Draws the sheet with the scene shader's sheet program; null where the graphics card cannot.</summary>
    public static FigurePictureSheet? TryMake(SceneShader shader)
    {
        int size = FigurePictureLayout.SheetPixels;
        var target = Raylib.LoadRenderTexture(size, size);
        if (!Raylib.IsRenderTextureValid(target))
        {
            if (target.Id != 0) Raylib.UnloadRenderTexture(target);
            return null;
        }
        var figures = FigurePictureLayout.Figures();
        var (positions, normals, colors) = Posed(figures);
        using var stream = new StreamedMesh(FigureMeshes.Far.Indices, FigureMeshes.Far.VertexCount);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, size, 0, size, -1000, 1000);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableColorBlend();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableBackfaceCulling();
        try
        {
            shader.SetBatch(SheetKey, 0f);
            stream.Draw(shader.Material, figures.Length, positions, normals, colors, null);
            Rlgl.DrawRenderBatchActive();
        }
        finally
        {
            Rlgl.EnableColorBlend();
            Rlgl.DisableDepthTest();
            Rlgl.EnableBackfaceCulling();
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PopMatrix();
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Raylib.EndTextureMode();
        }
        return new FigurePictureSheet(target, FigurePictureLayout.Bounds(positions, FigureMeshes.Far.VertexCount));
    }

    /// <summary>
    /// The sheet's figures posed in their cells, with each vertex's colour red the share of the
    /// figure's colour its part takes and green the white it adds (<see cref="FigureVertices.PartColor"/>,
    /// which is that share of the colour plus that white).
    /// </summary>
    public static (Vector3[] Positions, Vector3[] Normals, uint[] Colors) Posed(FigureInstance[] figures)
    {
        var lit = new FigureVertices(FigureMeshes.Far);
        var dark = new FigureVertices(FigureMeshes.Far);
        var black = Array.ConvertAll(figures, f => f with { Color = new EngineColor(0, 0, 0) });
        lit.Resize(figures.Length);
        dark.Resize(figures.Length);
        lit.Pose(figures, 0, figures.Length);
        dark.Pose(black, 0, figures.Length);
        int n = figures.Length * lit.VerticesPerFigure;
        var colors = new uint[n];
        for (int i = 0; i < n; i++)
        {
            uint white = lit.Colors[i] & 255, added = dark.Colors[i] & 255;
            colors[i] = (white - added) | (added << 8) | 0xFF000000u;
        }
        return (lit.Positions, lit.Normals, colors);
    }

    public void Dispose()
    {
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = default;
    }
}
