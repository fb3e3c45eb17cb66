using Throng.Engine.Core;

namespace Throng.Engine.Rendering;

/// <summary>Holds the mesh of its object, which the <see cref="MeshRenderer"/> beside it draws.</summary>
public sealed class MeshHolder : Component
{
    // Shared by reference with copies of the object, like any mesh.
    [Designer] private MeshData? _mesh;

    /// <summary>
    /// The object's mesh: the one given to the holder, else the built-in shape of the renderer beside
    /// it, else null. Setting it makes the renderer draw that mesh.
    /// </summary>
    public MeshData? SharedMesh
    {
        get => _mesh ?? (GetComponent<MeshRenderer>() is { } r ? PrimitiveMeshes.Get(r.mesh) : null);
        set
        {
            _mesh = value;
            GetComponent<MeshRenderer>()?.HolderChanged(this);
        }
    }

    internal MeshData? OwnMesh => _mesh;

    protected internal override void OnEnable() => GetComponent<MeshRenderer>()?.HolderChanged(this);
}
