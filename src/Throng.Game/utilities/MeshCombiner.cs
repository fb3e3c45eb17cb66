using System.Numerics;
using Throng.Engine.Core;
using Throng.Engine.Rendering;

namespace Utilities;

/// <summary>
/// Merges the meshes of its object and its active descendants into one mesh on its own holder; the
/// parts it merged are deactivated. The merged vertices are in world space, so the result lines up
/// when the combining object sits at the origin, unturned and unscaled.
/// </summary>
public class MeshCombiner : Component
{
    private readonly List<MeshHolder> _holders = new();

    public void Combine()
    {
        var own = GetComponent<MeshHolder>() ?? SceneObject.AddComponent<MeshHolder>();
        _holders.Clear();
        SceneObject.GetComponentsInChildren(_holders);
        var entries = new List<(MeshData Mesh, Matrix4x4 Matrix)>(_holders.Count);
        for (int i = 0; i < _holders.Count; i++)
        {
            var holder = _holders[i];
            var mesh = holder.SharedMesh;
            if (mesh is not null) entries.Add((mesh, holder.Placement.LocalToWorld));
            holder.SceneObject.SetActive(false);
        }
        _holders.Clear();
        own.SharedMesh = MeshData.Combine(entries);
        SceneObject.SetActive(true);
    }
}
