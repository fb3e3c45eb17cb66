/*
 * Lets the game's marker components draw themselves into the debug overlay. DrawMarkers hands each
 * active marker the shared drawer _gizmos, and the marker calls its shape methods, which pass the
 * shapes on to raylib. Colour and matrix are state kept on that drawer, read at the moment of each
 * call, so a marker has to set them before the shape they are meant for.
 */
using System.Numerics;
using Raylib_cs;
using Throng.Engine.Rendering;
using EngineColor = Throng.Engine.Core.Color;
using Runtime = Throng.Engine.Core.Runtime;

namespace Throng.Desktop.Rendering;

public sealed partial class DebugOverlay
{
    /// <summary>Every active marker component of the runtime (the game's gizmos, blast reaches, formation slots) draws itself.</summary>
    private void DrawMarkers(Runtime runtime)
    {
        // A marker that is not a Component, or is disabled or inactive, is skipped.
        foreach (var marker in runtime.FindAll<IDebugMarker>())
            if (marker is Engine.Core.Component { IsActiveAndEnabled: true }) marker.DrawMarker(_gizmos);
    }

    /// <summary>The marker components' shapes, drawn through the current colour and matrix.</summary>
    private sealed class GizmoShapes : MarkerDrawer
    {
        /// <summary>
        /// Solid faces get 0.45 of the colour's alpha, so what lies behind shows through: an alpha
        /// of 0.8 becomes 0.36. Lines keep the full alpha.
        /// </summary>
        private Color Fill => Tint(Color, 0.45f);

        private Color Line => Tint(Color, 1f);

        public override void DrawCube(Vector3 center, Vector3 size)
        {
            // Each push needs its pop, or the matrix would carry over to whatever is drawn next.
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
            // Few rings and slices (6 and 10) keep the sphere cheap to draw, at the price of a
            // coarse outline.
            Raylib.DrawSphereEx(center, radius, 6, 10, Fill);
            Rlgl.PopMatrix();
        }

        public override void DrawWireSphere(Vector3 center, float radius)
        {
            PushMatrix(Matrix);
            Raylib.DrawSphereWires(center, radius, 6, 14, Line);
            Rlgl.PopMatrix();
        }

        public override void DrawLine(Vector3 from, Vector3 to)
        {
            PushMatrix(Matrix);
            Raylib.DrawLine3D(from, to, Line);
            Rlgl.PopMatrix();
        }

        public override void DrawFlatCircle(Vector3 center, float radius)
        {
            PushMatrix(Matrix);
            // raylib draws the circle in the XY plane; a quarter turn about X lays it flat in XZ.
            Raylib.DrawCircle3D(center, radius, Vector3.UnitX, 90f, Line);
            Rlgl.PopMatrix();
        }

        /// <summary>
        /// Changes a copy, so the drawer's current colour keeps its own alpha for the next shape.
        /// </summary>
        private static Color Tint(EngineColor c, float alpha) => SceneRenderer.ToRaylib(c with { A = c.A * alpha });
    }
}
