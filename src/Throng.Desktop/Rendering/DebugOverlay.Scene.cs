/*
 * Draws the walkable surface and the collider outlines for the debug overlay. Draw calls both
 * methods after it has loaded the camera's matrices and turned off depth testing and face culling,
 * and they rely on that state. Surface triangles are sent in world space, while each collider is
 * drawn in its own local space under a pushed matrix.
 */
using System.Numerics;
using Raylib_cs;
using Throng.Engine.Navigation;
using Throng.Engine.Physics;
using Runtime = Throng.Engine.Core.Runtime;

namespace Throng.Desktop.Rendering;

public sealed partial class DebugOverlay
{
    private static readonly Color WalkableFill = new(60, 200, 255, 45);
    private static readonly Color WalkableEdge = new(60, 200, 255, 150);
    private static readonly Color Solid = new(255, 255, 255, 200);
    private static readonly Color Trigger = new(0, 230, 230, 170);
    private static readonly Color Moved = new(255, 150, 40, 230);

    /// <summary>The walkable surface's triangles, a little above the ground, filled and outlined.</summary>
    private static void DrawWalkableSurface(Runtime runtime)
    {
        var surface = runtime.GetService<NavigationWorld>()?.Surface;
        if (surface is null) return;
        var lift = new Vector3(0f, 0.03f, 0f);
        for (int i = 0; i < surface.TriangleCount; i++)
        {
            surface.GetTriangle(i, out var a, out var b, out var c);
            a += lift;
            b += lift;
            c += lift;
            Raylib.DrawTriangle3D(a, b, c, WalkableFill);
            Raylib.DrawLine3D(a, b, WalkableEdge);
            Raylib.DrawLine3D(b, c, WalkableEdge);
            Raylib.DrawLine3D(c, a, WalkableEdge);
        }
    }

    private static void DrawColliders(Runtime runtime)
    {
        foreach (var collider in runtime.FindAll<Collider>())
        {
            if (!collider.IsActiveAndEnabled) continue;
            var body = collider.AttachedRigidbody;
            // The body is tested first, so a trigger on a dynamic body shows orange, not cyan.
            var color = body is { IsDynamic: true } ? Moved : collider.isTrigger ? Trigger : Solid;
            PushMatrix(collider.Placement.LocalToWorld);
            // A collider of another type draws nothing, yet its matrix is still popped below.
            switch (collider)
            {
                case BoxCollider box:
                    Raylib.DrawCubeWiresV(box.center, box.size, color);
                    break;
                case SphereCollider sphere:
                    Raylib.DrawSphereWires(sphere.center, sphere.radius, 4, 10, color);
                    break;
                case CapsuleCollider capsule:
                    var axis = capsule.direction switch { Axis.X => Vector3.UnitX, Axis.Z => Vector3.UnitZ, _ => Vector3.UnitY };
                    // Distance from the centre to each cap's centre, as the height includes both
                    // caps: height 2 and radius 0.5 give 0.5. Height 0.8 would give -0.1, so it is
                    // held at 0 and the capsule becomes a sphere.
                    float half = MathF.Max(0f, capsule.height * 0.5f - capsule.radius);
                    Raylib.DrawCapsuleWires(capsule.center - axis * half, capsule.center + axis * half, capsule.radius, 6, 2, color);
                    break;
            }
            // Undoes this collider's push, so the next one does not inherit its placement.
            Rlgl.PopMatrix();
        }
    }
}
