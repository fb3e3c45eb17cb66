using System.Numerics;
using Throng.Engine.Rendering;
using Utilities.Debug.Base;

namespace Utilities.Debug;

/// <summary>Marks its object with a solid sphere of radius 1 at its local origin, moved, turned and scaled with it.</summary>
public class GizmoSphere : GizmoBase
{
    public override void DrawSelected(MarkerDrawer gizmos)
    {
        base.DrawSelected(gizmos);
        gizmos.DrawSphere(Vector3.Zero, 1f);
    }
}
