using System.Numerics;
using Throng.Engine.Core;
using Throng.Engine.Rendering;

namespace Throng.Desktop.Rendering;

/// <summary>
/// Figures of one mesh (<see cref="FigureMeshes"/>) posed on the processor into world-space
/// vertices: each figure's instance (<see cref="FigureInstance"/>) gives its pose, the rig
/// (<see cref="FigureRig"/>) its parts' matrices, and every vertex of the mesh is carried by its
/// part's matrix, its normal turned with it and its colour tinted by the figure's. The graphics
/// card then only projects them, in a few large draw calls instead of one instance per figure.
/// The arrays grow to the largest crowd seen and are filled in place every frame.
/// </summary>
internal sealed class FigureVertices
{
    private readonly byte[] _partOf;
    private readonly Vector3[] _meshColors;
    private readonly Vector3[] _meshVertices;
    private readonly Vector3[] _meshNormals;

    public FigureVertices(MeshData mesh)
    {
        Mesh = mesh;
        int n = mesh.VertexCount;
        _partOf = new byte[n];
        _meshColors = new Vector3[n];
        _meshVertices = mesh.Vertices;
        _meshNormals = mesh.Normals;
        for (int i = 0; i < n; i++)
        {
            var c = mesh.Colors is { } colors ? colors[i] : Color.White;
            _partOf[i] = (byte)Math.Clamp(FigureMeshes.PartOf(c.A), 0, FigureRig.PartCount - 1);
            _meshColors[i] = new Vector3(c.R, c.G, c.B);
        }
    }

    /// <summary>The mesh each figure is drawn with.</summary>
    public MeshData Mesh { get; }

    public int VerticesPerFigure => _meshVertices.Length;

    /// <summary>Figures posed by the last <see cref="Resize"/>.</summary>
    public int Count { get; private set; }

    /// <summary>World positions, <see cref="VerticesPerFigure"/> a figure, figure after figure.</summary>
    public Vector3[] Positions { get; private set; } = [];

    /// <summary>World normals, not of unit length (the shader normalises them).</summary>
    public Vector3[] Normals { get; private set; } = [];

    /// <summary>Colours as bytes R, G, B, A from the lowest.</summary>
    public uint[] Colors { get; private set; } = [];

    /// <summary>Makes room for <paramref name="figures"/> figures (growing, never shrinking) and sets <see cref="Count"/>.</summary>
    public void Resize(int figures)
    {
        int needed = figures * VerticesPerFigure;
        if (Positions.Length < needed)
        {
            int size = Math.Max(needed, Positions.Length * 2);
            Positions = new Vector3[size];
            Normals = new Vector3[size];
            Colors = new uint[size];
        }
        Count = figures;
    }

    /// <summary>Poses the figures <paramref name="from"/> up to <paramref name="to"/> of <paramref name="figures"/> into their places in the arrays.</summary>
    public void Pose(ReadOnlySpan<FigureInstance> figures, int from, int to)
    {
        Span<Matrix4x4> parts = stackalloc Matrix4x4[FigureRig.PartCount];
        Span<Vector3> tints = stackalloc Vector3[FigureRig.PartCount];
        Span<Vector3> turns = stackalloc Vector3[FigureRig.PartCount * 3];
        var positions = Positions;
        var normals = Normals;
        var colors = Colors;
        int per = VerticesPerFigure;
        for (int f = from; f < to; f++)
        {
            ref readonly var instance = ref figures[f];
            FigureRig.Place(instance.Pose(), instance.Figure, 1f, parts);
            for (int p = 0; p < FigureRig.PartCount; p++)
            {
                var c = PartColor(instance.Color, p);
                tints[p] = Vector3.Clamp(new Vector3(c.R, c.G, c.B), Vector3.Zero, Vector3.One) * 255f;
                NormalRows(parts[p], turns.Slice(p * 3, 3));
            }
            int at = f * per;
            for (int i = 0; i < per; i++, at++)
            {
                int part = _partOf[i];
                positions[at] = Vector3.Transform(_meshVertices[i], parts[part]);
                var n = _meshNormals[i];
                normals[at] = n.X * turns[part * 3] + n.Y * turns[part * 3 + 1] + n.Z * turns[part * 3 + 2];
                var rgb = Vector3.Min(_meshColors[i] * tints[part], new Vector3(255f)) + new Vector3(0.5f);
                colors[at] = (uint)rgb.X | ((uint)rgb.Y << 8) | ((uint)rgb.Z << 16) | 0xFF000000u;
            }
        }
    }

    /// <summary>The colour a part of a figure of <paramref name="color"/> is drawn in: a lighter head, darker limbs.</summary>
    public static Color PartColor(Color color, int part)
    {
        var c = color with { A = 1f };
        return part switch
        {
            FigureRig.Head => Color.Lerp(c, Color.White, 0.28f),
            FigureRig.ArmL or FigureRig.ArmR => new Color(c.R * 0.9f, c.G * 0.9f, c.B * 0.9f),
            FigureRig.LegL or FigureRig.LegR => new Color(c.R * 0.7f, c.G * 0.7f, c.B * 0.7f),
            _ => c,
        };
    }

    // How a placement carries normals: the rows of its cofactor matrix, which is its inverse
    // transpose but for a scale, so stretched parts keep their normals square to the surface.
    private static void NormalRows(in Matrix4x4 m, Span<Vector3> rows)
    {
        var r0 = new Vector3(m.M11, m.M12, m.M13);
        var r1 = new Vector3(m.M21, m.M22, m.M23);
        var r2 = new Vector3(m.M31, m.M32, m.M33);
        rows[0] = Vector3.Cross(r1, r2);
        rows[1] = Vector3.Cross(r2, r0);
        rows[2] = Vector3.Cross(r0, r1);
    }
}
