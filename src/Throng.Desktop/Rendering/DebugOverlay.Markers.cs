/*
 * Draws the marker components and the explosive items' shapes as the last step of the overlay's
 * Draw, which has already set the camera matrices. Both loops hand the one shared drawer to each
 * enabled component, which calls back into its shape methods. Each shape is placed by the drawer's
 * matrix as it stands at that call.
 */
using System.Numerics;
using Items;
using Raylib_cs;
using Utilities.Debug.Base;
using EngineColor = Throng.Engine.Core.Color;
using Runtime = Throng.Engine.Core.Runtime;

namespace Throng.Desktop.Rendering;

public sealed partial class DebugOverlay
{
    private void DrawMarkers(Runtime runtime)
    {
        foreach (var marker in runtime.FindAll<GizmoBase>())
            if (marker.IsActiveAndEnabled) marker.DrawSelected(_gizmos);
        foreach (var bomb in runtime.FindAll<ItemExplosive>())
            if (bomb.IsActiveAndEnabled) bomb.DrawGizmos(_gizmos);
    }

    /// <summary>The marker components' shapes, drawn through the current colour and matrix.</summary>
    private sealed class GizmoShapes : GizmoDrawer
    {
        /// <summary>
        /// Solid faces keep 45% of the current alpha, so the edges stand out: alpha 0.8 fills at
        /// 0.36 and outlines at 0.8.
        /// </summary>
        private Color Fill => Tint(Color, 0.45f);

        private Color Line => Tint(Color, 1f);

        public override void DrawCube(Vector3 center, Vector3 size)
        {
            // The push must be matched by the pop below, or later shapes would inherit this
            // matrix.
            PushMatrix(Matrix);
            Raylib.DrawCubeV(center, size, Fill);
            Raylib.DrawCubeWiresV(center, size, Line);
            Rlgl.PopMatrix();
        }

        public override void DrawWireCube(Vector3 center, Vector3 size)
        {
            PushMatrix(Matrix);
            Raylib.DrawCubeWiresV(center, size, Line);
            Rlgl.PopMatrix();
        }

        public override void DrawSphere(Vector3 center, float radius)
        {
            PushMatrix(Matrix);
            Raylib.DrawSphereEx(center, radius, 6, 10, Fill);
            Rlgl.PopMatrix();
        }

        public override void DrawWireSphere(Vector3 center, float radius)
        {
            PushMatrix(Matrix);
            Raylib.DrawSphereWires(center, radius, 6, 14, Line);
            Rlgl.PopMatrix();
        }

        private static Color Tint(EngineColor c, float alpha) => SceneRenderer.ToRaylib(c with { A = c.A * alpha });
    }
}
