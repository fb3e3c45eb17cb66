namespace Throng.Engine.Rendering;

/// <summary>
/// Draws a mesh at its object's placement: the mesh of a <see cref="MeshHolder"/> on the same object
/// when it holds one, otherwise the built-in shape <see cref="mesh"/>.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    public PrimitiveMesh mesh = PrimitiveMesh.Cube;

    private MeshHolder? _holder;

    /// <summary>The walkable-ground hint beside it, or null.</summary>
    public GroundSurface? GroundSurface { get; internal set; }

    /// <summary>The ground-mark hint beside it, or null.</summary>
    public GroundMark? GroundMark { get; internal set; }

    /// <summary>The geometry drawn now.</summary>
    public MeshData Mesh => CustomMesh ?? PrimitiveMeshes.Get(mesh);

    /// <summary>The holder's own mesh (a combined one, say), or null when the built-in shape is drawn.</summary>
    public MeshData? CustomMesh => _holder is { IsDestroyed: false } h ? h.OwnMesh : null;

    private protected override void Register(RenderWorld world, bool add)
    {
        if (add)
        {
            _holder = GetComponent<MeshHolder>();
            GroundSurface = GetComponent<GroundSurface>() is { IsActiveAndEnabled: true } g ? g : null;
            GroundMark = GetComponent<GroundMark>() is { IsActiveAndEnabled: true } m ? m : null;
            world.Add(this);
        }
        else world.Remove(this);
    }

    internal void HolderChanged(MeshHolder? holder) => _holder = holder;
}
