using System.Numerics;
using Throng.Engine.Core;

namespace Throng.Engine.Rendering;

/// <summary>
/// Triangle geometry: vertices with normals and optional colours, and three indices per triangle.
/// A triangle's front is the side from which its corners run clockwise, which is the side that
/// <c>Vector3.Cross(b - a, c - a)</c> points to.
/// </summary>
public sealed class MeshData
{
    public MeshData(Vector3[] vertices, Vector3[] normals, int[] indices, Color[]? colors = null)
    {
        if (normals.Length != vertices.Length) throw new ArgumentException("One normal per vertex is needed.", nameof(normals));
        if (colors is not null && colors.Length != vertices.Length) throw new ArgumentException("One colour per vertex is needed.", nameof(colors));
        if (indices.Length % 3 != 0) throw new ArgumentException("Three indices per triangle are needed.", nameof(indices));
        for (int i = 0; i < indices.Length; i++)
            if ((uint)indices[i] >= (uint)vertices.Length) throw new ArgumentException($"Index {indices[i]} at {i} is outside the {vertices.Length} vertices.", nameof(indices));
        Vertices = vertices;
        Normals = normals;
        Indices = indices;
        Colors = colors;
    }

    public static MeshData Empty() => new([], [], []);

    public Vector3[] Vertices { get; }

    public Vector3[] Normals { get; }

    /// <summary>Per-vertex colours multiplied with the material's, or null for white.</summary>
    public Color[]? Colors { get; }

    public int[] Indices { get; }

    public int VertexCount => Vertices.Length;

    public int TriangleCount => Indices.Length / 3;

    /// <summary>The smallest box around the vertices (zero for an empty mesh).</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            if (Vertices.Length == 0) return (Vector3.Zero, Vector3.Zero);
            Vector3 min = Vertices[0], max = Vertices[0];
            foreach (var v in Vertices)
            {
                min = Vector3.Min(min, v);
                max = Vector3.Max(max, v);
            }
            return (min, max);
        }
    }

    /// <summary>
    /// One mesh made of all the entries, each entry's vertices moved by its matrix (row vectors) and
    /// its normals turned to match; a mirroring matrix keeps its triangles facing out.
    /// </summary>
    public static MeshData Combine(IReadOnlyList<(MeshData Mesh, Matrix4x4 Matrix)> entries)
    {
        int vertexCount = 0, indexCount = 0;
        bool anyColors = false;
        foreach (var (mesh, _) in entries)
        {
            if (mesh is null) continue;
            vertexCount += mesh.VertexCount;
            indexCount += mesh.Indices.Length;
            anyColors |= mesh.Colors is not null;
        }
        var vertices = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        var indices = new int[indexCount];
        var colors = anyColors ? new Color[vertexCount] : null;
        int vBase = 0, iBase = 0;
        foreach (var (mesh, matrix) in entries)
        {
            if (mesh is null) continue;
            var normalMatrix = Matrix4x4.Invert(matrix, out var inv) ? Matrix4x4.Transpose(inv) : matrix;
            for (int i = 0; i < mesh.VertexCount; i++)
            {
                vertices[vBase + i] = Vector3.Transform(mesh.Vertices[i], matrix);
                var n = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
                float len = n.Length();
                normals[vBase + i] = len > 1e-12f ? n / len : n;
                if (colors is not null) colors[vBase + i] = mesh.Colors?[i] ?? Color.White;
            }
            bool mirrored = matrix.GetDeterminant() < 0;
            var src = mesh.Indices;
            for (int i = 0; i < src.Length; i += 3)
            {
                indices[iBase + i] = vBase + src[i];
                indices[iBase + i + 1] = vBase + (mirrored ? src[i + 2] : src[i + 1]);
                indices[iBase + i + 2] = vBase + (mirrored ? src[i + 1] : src[i + 2]);
            }
            vBase += mesh.VertexCount;
            iBase += src.Length;
        }
        return new MeshData(vertices, normals, indices, colors);
    }
}
