using System.Numerics;
using Throng.Engine.Rendering;
using Utilities.Debug.Base;

namespace Utilities.Debug;

/// <summary>Marks its object with a solid cube of size 1 at its local origin, moved, turned and scaled with it.</summary>
public class GizmoCube : GizmoBase
{
    public override void DrawSelected(MarkerDrawer gizmos)
    {
        base.DrawSelected(gizmos);
        gizmos.DrawCube(Vector3.Zero, Vector3.One);
    }
}
