using System.Numerics;
using Raylib_cs;

namespace Throng.Desktop.Rendering;

/// <summary>
/// Many copies of one small mesh whose vertices the processor writes in world space every frame
/// (posed figures, shadows), drawn without instancing: the graphics card only projects them. Its
/// buffers hold at most 65 535 vertices each (the indices are 16 bits), so a big crowd takes a
/// draw call for each full buffer; the buffers are made as the crowd first needs them and kept,
/// and each frame rewrites only the part in use.
/// </summary>
internal sealed class StreamedMesh : IDisposable
{
    private readonly int[] _indices;
    private readonly List<Mesh> _chunks = new();

    /// <param name="indices">The triangles of one copy, into its <paramref name="verticesPerCopy"/> vertices.</param>
    public StreamedMesh(int[] indices, int verticesPerCopy)
    {
        _indices = indices;
        VerticesPerCopy = verticesPerCopy;
        CopiesPerChunk = Math.Max(1, ushort.MaxValue / verticesPerCopy);
    }

    public int VerticesPerCopy { get; }

    /// <summary>Copies that one draw call takes.</summary>
    public int CopiesPerChunk { get; }

    public int TrianglesPerCopy => _indices.Length / 3;

    /// <summary>
    /// Sends and draws <paramref name="copies"/> copies from the arrays (<see cref="VerticesPerCopy"/>
    /// entries a copy); normals and texture coordinates only if the mesh has them. Gives the number of draw calls.
    /// </summary>
    public int Draw(Material material, int copies, Vector3[] positions, Vector3[]? normals, uint[] colors, Vector2[]? texCoords)
    {
        int calls = 0;
        for (int start = 0, chunk = 0; start < copies; start += CopiesPerChunk, chunk++)
        {
            int count = Math.Min(CopiesPerChunk, copies - start);
            var mesh = Chunk(chunk, normals is not null, texCoords is not null);
            int from = start * VerticesPerCopy, length = count * VerticesPerCopy;
            Raylib.UpdateMeshBuffer(mesh, 0, new ReadOnlySpan<Vector3>(positions, from, length), 0);
            if (normals is not null) Raylib.UpdateMeshBuffer(mesh, 2, new ReadOnlySpan<Vector3>(normals, from, length), 0);
            Raylib.UpdateMeshBuffer(mesh, 3, new ReadOnlySpan<uint>(colors, from, length), 0);
            if (texCoords is not null) Raylib.UpdateMeshBuffer(mesh, 1, new ReadOnlySpan<Vector2>(texCoords, from, length), 0);
            mesh.TriangleCount = count * TrianglesPerCopy;
            Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
            calls++;
        }
        return calls;
    }

    private Mesh Chunk(int index, bool normals, bool texCoords)
    {
        if (index < _chunks.Count) return _chunks[index];
        int vertices = CopiesPerChunk * VerticesPerCopy;
        var mesh = new Mesh(vertices, CopiesPerChunk * TrianglesPerCopy);
        mesh.AllocVertices();
        mesh.AllocColors();
        if (normals) mesh.AllocNormals();
        if (texCoords) mesh.AllocTexCoords();
        mesh.AllocIndices();
        var ix = mesh.IndicesAs<ushort>();
        for (int copy = 0, at = 0; copy < CopiesPerChunk; copy++)
            for (int i = 0; i < _indices.Length; i++) ix[at++] = (ushort)(copy * VerticesPerCopy + _indices[i]);
        Raylib.UploadMesh(ref mesh, true);
        _chunks.Add(mesh);
        return mesh;
    }

    public void Dispose()
    {
        foreach (var mesh in _chunks) Raylib.UnloadMesh(mesh);
        _chunks.Clear();
    }
}
