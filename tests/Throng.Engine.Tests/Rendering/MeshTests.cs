/*
 * Checks mesh geometry: the size and winding of the primitives, how Combine merges parts, and how
 * a mesh in a MeshHolder replaces a renderer's primitive. The winding check is shared by the
 * primitive and Combine tests, since both must keep the index order in line with the stored
 * normals. The geometry tests work on plain data; only the MeshHolder test needs a current
 * Runtime.
 */
using System.Numerics;
using Throng.Engine.Core;
using Throng.Engine.Rendering;

namespace Throng.Engine.Tests.Rendering;

public sealed class MeshTests
{
    /// <summary>
    /// The cross product of two edges gives the side a triangle faces by its index order, which
    /// must agree with the sum of its corner normals. Corners (0,0,0), (1,0,0), (0,1,0) face +Z. A
    /// triangle without area fails too, as its cross product is zero.
    /// </summary>
    private static void AssertFacesFollowNormals(MeshData mesh)
    {
        var v = mesh.Vertices;
        var ix = mesh.Indices;
        for (int i = 0; i < ix.Length; i += 3)
        {
            var face = Vector3.Cross(v[ix[i + 1]] - v[ix[i]], v[ix[i + 2]] - v[ix[i]]);
            var n = mesh.Normals[ix[i]] + mesh.Normals[ix[i + 1]] + mesh.Normals[ix[i + 2]];
            Assert.True(Vector3.Dot(face, n) > 0, $"triangle {i / 3} faces away from its normals");
        }
    }

    /// <summary>
    /// Lowest and highest corner of each shape. Cylinder and capsule are 2 high; the plane lies
    /// flat in XZ, while quad, disc and ring stand in XY.
    /// </summary>
    public static TheoryData<PrimitiveMesh, Vector3, Vector3> Shapes => new()
    {
        { PrimitiveMesh.Cube, new(-0.5f, -0.5f, -0.5f), new(0.5f, 0.5f, 0.5f) },
        { PrimitiveMesh.Sphere, new(-0.5f, -0.5f, -0.5f), new(0.5f, 0.5f, 0.5f) },
        { PrimitiveMesh.Cylinder, new(-0.5f, -1f, -0.5f), new(0.5f, 1f, 0.5f) },
        { PrimitiveMesh.Capsule, new(-0.5f, -1f, -0.5f), new(0.5f, 1f, 0.5f) },
        { PrimitiveMesh.Plane, new(-5f, 0f, -5f), new(5f, 0f, 5f) },
        { PrimitiveMesh.Quad, new(-0.5f, -0.5f, 0f), new(0.5f, 0.5f, 0f) },
        { PrimitiveMesh.Disc, new(-0.5f, -0.5f, 0f), new(0.5f, 0.5f, 0f) },
        { PrimitiveMesh.Ring, new(-0.5f, -0.5f, 0f), new(0.5f, 0.5f, 0f) },
        { PrimitiveMesh.Cone, new(-0.5f, -0.5f, -0.5f), new(0.5f, 0.5f, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Primitive_HasItsSize_AndEveryTriangleFacesOut(PrimitiveMesh kind, Vector3 min, Vector3 max)
    {
        var mesh = PrimitiveMeshes.Get(kind);
        var (lo, hi) = mesh.Bounds;
        // Round shapes are built from flat pieces whose corners may fall just short of the exact
        // size, hence the tolerance.
        Assert.True(Vector3.Distance(lo, min) < 0.02f && Vector3.Distance(hi, max) < 0.02f, $"{kind}: {lo} .. {hi}");
        Assert.True(mesh.TriangleCount > 0);
        AssertFacesFollowNormals(mesh);
    }

    [Fact]
    public void Combine_MovesEachPartByItsMatrix_AndKeepsFacesOutEvenWhenMirrored()
    {
        var cube = PrimitiveMeshes.Get(PrimitiveMesh.Cube);
        var quad = PrimitiveMeshes.Get(PrimitiveMesh.Quad);
        // Applied from left to right: scale, then turn, then move.
        var moved = Matrix4x4.CreateScale(2, 1, 3) * Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(10, 0, 0);
        // A negative scale on one axis turns the winding over, so Combine has to reverse the index
        // order of this part or its faces would point inward.
        var mirrored = Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(0, 5, 0);

        var combined = MeshData.Combine([(cube, Matrix4x4.Identity), (cube, moved), (quad, mirrored)]);

        Assert.Equal(cube.VertexCount * 2 + quad.VertexCount, combined.VertexCount);
        Assert.Equal(cube.TriangleCount * 2 + quad.TriangleCount, combined.TriangleCount);
        Assert.Equal(cube.Vertices[3], combined.Vertices[3]);
        // Parts are laid end to end, so vertex 5 of the second cube comes after all the vertices
        // of the first.
        Assert.Equal(Vector3.Transform(cube.Vertices[5], moved), combined.Vertices[cube.VertexCount + 5]);
        // Indices need the same shift as the vertices, or the second cube would draw the corners
        // of the first.
        Assert.Equal(cube.Indices[4] + cube.VertexCount, combined.Indices[cube.Indices.Length + 4]);
        // The second cube is 3 deep along z and turned a quarter: 3 wide along x, centred on x = 10.
        var second = combined.Vertices.Skip(cube.VertexCount).Take(cube.VertexCount).ToArray();
        Assert.Equal(8.5f, second.Min(p => p.X), 4);
        Assert.Equal(11.5f, second.Max(p => p.X), 4);
        // The uneven scale (2, 1, 3) would stretch normals, so they must be brought back to length
        // 1.
        foreach (var n in combined.Normals) Assert.Equal(1f, n.Length(), 4);
        AssertFacesFollowNormals(combined);
    }

    [Fact]
    public void Combine_OfNothing_IsEmpty_AndBadIndicesAreRefused()
    {
        Assert.Equal(0, MeshData.Combine([]).VertexCount);
        // With one vertex only index 0 exists, so the 1 is refused by the constructor.
        Assert.Throws<ArgumentException>(() => new MeshData([Vector3.Zero], [Vector3.UnitY], [0, 0, 1]));
    }

    [Fact]
    public void MeshHolder_MeshIsDrawnInsteadOfThePrimitive_AndOffersThePrimitiveOtherwise()
    {
        using var current = new Runtime().MakeCurrent();
        var o = new SceneObject("Combined");
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.mesh = PrimitiveMesh.Sphere;
        var holder = o.AddComponent<MeshHolder>();
        // An empty holder offers its renderer's primitive. Same compares references, so Get must
        // return one shared instance for each kind.
        Assert.Same(PrimitiveMeshes.Get(PrimitiveMesh.Sphere), holder.SharedMesh);
        Assert.Same(PrimitiveMeshes.Get(PrimitiveMesh.Sphere), renderer.Mesh);

        var merged = MeshData.Combine([(PrimitiveMeshes.Get(PrimitiveMesh.Cube), Matrix4x4.Identity)]);
        // The renderer's own mesh field still says Sphere; the holder's mesh takes precedence over
        // it.
        holder.SharedMesh = merged;
        Assert.Same(merged, renderer.Mesh);
    }
}
