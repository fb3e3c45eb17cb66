using Throng.Engine.Rendering;

namespace Throng.Desktop.Rendering;

/// <summary>The numbers of the meshes batches are drawn with: the built-in shapes by their own numbers, then the whole figures near, far and tiny, the shadow quad, the sky and the spheres with fewer facets.</summary>
internal static class DrawMeshes
{
    public static readonly int PrimitiveCount = Enum.GetValues<PrimitiveMesh>().Length;

    /// <summary>A mesh of its own (<see cref="BatchKey.Custom"/>).</summary>
    public const int Custom = -1;

    public static readonly int FigureNear = PrimitiveCount;
    public static readonly int FigureFar = PrimitiveCount + 1;
    public static readonly int FigureTiny = PrimitiveCount + 2;
    public static readonly int ShadowQuad = PrimitiveCount + 3;
    public static readonly int Sky = PrimitiveCount + 4;
    public static readonly int SphereMiddle = PrimitiveCount + 5;
    public static readonly int SphereSmall = PrimitiveCount + 6;
    public static readonly int Count = PrimitiveCount + 7;

    // A sphere a few dozen pixels across shows no more than this; one of a few pixels, less still.
    private static readonly MeshData MiddleSphere = PrimitiveMeshes.CoarseSphere(8, 14);
    private static readonly MeshData SmallSphere = PrimitiveMeshes.CoarseSphere(5, 9);

    /// <summary>The geometry of a batch's mesh.</summary>
    public static MeshData Of(in BatchKey key)
    {
        if (key.Mesh == Custom) return key.Custom ?? MeshData.Empty();
        if (key.Mesh < PrimitiveCount) return PrimitiveMeshes.Get((PrimitiveMesh)key.Mesh);
        int i = key.Mesh - PrimitiveCount;
        return i switch
        {
            0 => FigureMeshes.Whole,
            1 => FigureMeshes.Far,
            2 => FigureMeshes.Tiny,
            3 => FigureMeshes.ShadowQuad,
            5 => MiddleSphere,
            6 => SmallSphere,
            _ => PrimitiveMeshes.Get(PrimitiveMesh.Sphere),
        };
    }
}
