using Throng.Engine.Rendering;

namespace Throng.Desktop.Rendering;

/// <summary>The numbers of the meshes batches are drawn with: the built-in shapes by their own numbers, then the figure parts, the shadow quad and the sky.</summary>
internal static class DrawMeshes
{
    public static readonly int PrimitiveCount = Enum.GetValues<PrimitiveMesh>().Length;

    /// <summary>A mesh of its own (<see cref="BatchKey.Custom"/>).</summary>
    public const int Custom = -1;

    public static readonly int FigureBody = PrimitiveCount;
    public static readonly int FigureHead = PrimitiveCount + 1;
    public static readonly int FigureArm = PrimitiveCount + 2;
    public static readonly int FigureLeg = PrimitiveCount + 3;
    public static readonly int ShadowQuad = PrimitiveCount + 4;
    public static readonly int Sky = PrimitiveCount + 5;
    public static readonly int Count = PrimitiveCount + 6;

    /// <summary>The geometry of a batch's mesh.</summary>
    public static MeshData Of(in BatchKey key)
    {
        if (key.Mesh == Custom) return key.Custom ?? MeshData.Empty();
        if (key.Mesh < PrimitiveCount) return PrimitiveMeshes.Get((PrimitiveMesh)key.Mesh);
        int i = key.Mesh - PrimitiveCount;
        return i switch
        {
            0 => FigureMeshes.Body,
            1 => FigureMeshes.Head,
            2 => FigureMeshes.Arm,
            3 => FigureMeshes.Leg,
            4 => FigureMeshes.ShadowQuad,
            _ => PrimitiveMeshes.Get(PrimitiveMesh.Sphere),
        };
    }
}
