using System.Numerics;
using Raylib_cs;
using Throng.Engine.Rendering;

namespace Throng.Desktop.Rendering;

/// <summary>
/// The meshes uploaded to the graphics card: each built-in shape once, and each custom mesh (a
/// combined one) while it is drawn; those not drawn for a while are unloaded.
/// </summary>
internal sealed class GpuMeshes : IDisposable
{
    private const int UnusedFramesBeforeUnload = 120;

    private readonly Mesh?[] _primitives = new Mesh?[Enum.GetValues<PrimitiveMesh>().Length];
    private readonly Dictionary<MeshData, (Mesh Mesh, long LastUsed)> _custom = new(ReferenceEqualityComparer.Instance);
    private readonly List<MeshData> _stale = new();

    public Mesh Primitive(PrimitiveMesh kind)
    {
        int i = (int)kind;
        return _primitives[i] ??= Upload(PrimitiveMeshes.Get(kind));
    }

    public Mesh Custom(MeshData data, long frame)
    {
        if (_custom.TryGetValue(data, out var entry))
        {
            _custom[data] = (entry.Mesh, frame);
            return entry.Mesh;
        }
        var mesh = Upload(data);
        _custom[data] = (mesh, frame);
        return mesh;
    }

    public void DropUnused(long frame)
    {
        if (_custom.Count == 0) return;
        _stale.Clear();
        foreach (var (data, entry) in _custom)
            if (frame - entry.LastUsed > UnusedFramesBeforeUnload) _stale.Add(data);
        foreach (var data in _stale)
        {
            Raylib.UnloadMesh(_custom[data].Mesh);
            _custom.Remove(data);
        }
    }

    /// <summary>Copies a mesh into raylib's form and uploads it; past 65535 vertices it is drawn without indices.</summary>
    private static unsafe Mesh Upload(MeshData data)
    {
        bool indexed = data.VertexCount <= ushort.MaxValue;
        int vertexCount = indexed ? data.VertexCount : data.Indices.Length;
        var mesh = new Mesh(vertexCount, data.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocTexCoords();
        var vertices = mesh.VerticesAs<Vector3>();
        var normals = mesh.NormalsAs<Vector3>();
        var colors = mesh.ColorsAs<Raylib_cs.Color>();
        var texCoords = mesh.TexCoordsAs<Vector2>();
        texCoords.Clear();
        for (int i = 0; i < vertexCount; i++)
        {
            int src = indexed ? i : data.Indices[i];
            vertices[i] = data.Vertices[src];
            normals[i] = data.Normals[src];
            colors[i] = data.Colors is { } c ? SceneRenderer.ToRaylib(c[src]) : Raylib_cs.Color.White;
        }
        if (indexed)
        {
            mesh.AllocIndices();
            var indices = mesh.IndicesAs<ushort>();
            for (int i = 0; i < data.Indices.Length; i++) indices[i] = (ushort)data.Indices[i];
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        for (int i = 0; i < _primitives.Length; i++)
        {
            if (_primitives[i] is { } m) Raylib.UnloadMesh(m);
            _primitives[i] = null;
        }
        foreach (var (_, entry) in _custom) Raylib.UnloadMesh(entry.Mesh);
        _custom.Clear();
    }
}
