using System.Numerics;
using Raylib_cs;
using Throng.Engine.Rendering;

namespace Throng.Desktop.Rendering;

/// <summary>
/// The meshes uploaded to the graphics card: each built-in shape and figure part once, and each
/// custom mesh (a combined one) while it is drawn; those not drawn for a while are unloaded.
/// </summary>
internal sealed class GpuMeshes : IDisposable
{
    private const int UnusedFramesBeforeUnload = 120;

    private readonly Mesh?[] _fixed = new Mesh?[DrawMeshes.Count];
    private readonly Dictionary<MeshData, (Mesh Mesh, long LastUsed)> _custom = new(ReferenceEqualityComparer.Instance);
    private readonly List<MeshData> _stale = new();

    /// <summary>The uploaded mesh of a batch.</summary>
    public Mesh Of(in BatchKey key, long frame)
    {
        if (key.Mesh != DrawMeshes.Custom) return _fixed[key.Mesh] ??= Upload(DrawMeshes.Of(key));
        var data = key.Custom!;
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

    /// <summary>
    /// Copies a mesh into raylib's form and uploads it; past 65535 vertices it is drawn without
    /// indices. A flat mesh gets texture coordinates across its plane (0 to 1 over its extent),
    /// which the soft discs, marks and shadows are shaped with.
    /// </summary>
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
        var (min, max) = data.Bounds;
        var extent = max - min;
        // The plane a flat mesh lies in: XZ when it has no height, else XY when it has no depth.
        int flat = extent.Y < 1e-5f ? 1 : extent.Z < 1e-5f ? 2 : 0;
        for (int i = 0; i < vertexCount; i++)
        {
            int src = indexed ? i : data.Indices[i];
            var v = data.Vertices[src];
            vertices[i] = v;
            normals[i] = data.Normals[src];
            colors[i] = data.Colors is { } c ? SceneRenderer.ToRaylib(c[src]) : Raylib_cs.Color.White;
            texCoords[i] = flat switch
            {
                1 => new Vector2(Along(v.X, min.X, extent.X), Along(v.Z, min.Z, extent.Z)),
                2 => new Vector2(Along(v.X, min.X, extent.X), Along(v.Y, min.Y, extent.Y)),
                _ => Vector2.Zero,
            };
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

    private static float Along(float v, float min, float extent) => extent > 1e-6f ? (v - min) / extent : 0.5f;

    public void Dispose()
    {
        for (int i = 0; i < _fixed.Length; i++)
        {
            if (_fixed[i] is { } m) Raylib.UnloadMesh(m);
            _fixed[i] = null;
        }
        foreach (var (_, entry) in _custom) Raylib.UnloadMesh(entry.Mesh);
        _custom.Clear();
    }
}
