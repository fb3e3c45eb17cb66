/*
 * Draws the lines and particles of a frame as quads written straight into raylib's immediate
 * batch, in world space, under the view and projection matrices already set. Both methods flush
 * that batch before they change the texture or depth state back, since queued quads are drawn with
 * the state in force at the flush. They leave backface culling off, and the caller turns it on
 * again.
 */
using System.Numerics;
using Raylib_cs;
using Throng.Engine.Rendering;
using Camera = Throng.Engine.Rendering.Camera;

namespace Throng.Desktop.Rendering;

public sealed partial class SceneRenderer
{
    private const int Quads = 0x0007; // RL_QUADS

    // raylib's batch holds this many quads before it flushes on its own.
    private const int QuadsPerFlush = 8192;

    /// <summary>Lines lying on the ground are lifted this far toward the camera, so the ground never hides them.</summary>
    private const float LineLift = 0.03f;

    /// <summary>Each line as a flat ribbon of its width, turned toward the camera.</summary>
    private void DrawLines(RenderWorld world, Camera camera)
    {
        var lines = world.LineRenderers;
        if (lines.Count == 0) return;
        var eye = camera.Placement.Position;
        Rlgl.DisableBackfaceCulling();
        // The default texture is plain white, so the vertex colour shows unchanged.
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        int quads = 0;
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            int n = line.points.Count;
            if (!line.IsActiveAndEnabled || n < 2 || line.width <= 0) continue;
            var c = ToRaylib(line.Material.color);
            // A loop of 4 points has 4 segments, the last running from point 3 back to 0; left
            // open it has 3. A loop of 2 points counts as open, or its one segment would be drawn
            // twice.
            int segments = line.loop && n > 2 ? n : n - 1;
            float half = line.width * 0.5f;
            Rlgl.Begin(Quads);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            for (int s = 0; s < segments; s++)
            {
                var a = Lifted(line.WorldPoint(s), eye);
                var b = Lifted(line.WorldPoint((s + 1) % n), eye);
                var along = b - a;
                // Perpendicular to both the segment and the view ray to its middle, which turns
                // the ribbon's flat side to the eye.
                var side = Vector3.Cross(along, eye - (a + b) * 0.5f);
                // The cross product vanishes when the segment has no length or points straight at
                // the eye; normalizing it would give NaN corners.
                if (side.LengthSquared() < 1e-12f) continue;
                side = Vector3.Normalize(side) * half;
                // Reach past each end by half the width so that joints show no gap.
                var ext = along.LengthSquared() > 1e-12f ? Vector3.Normalize(along) * half : Vector3.Zero;
                Vertex(a - ext - side);
                Vertex(a - ext + side);
                Vertex(b + ext + side);
                Vertex(b + ext - side);
                quads++;
            }
            Rlgl.End();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        _stats.CountQuads(quads, QuadsPerFlush);
    }

    /// <summary>
    /// Moves a point LineLift along its ray to the eye, so it stays at the same place on screen:
    /// from 3 units away the factor is 0.01. Points within 0.06 stay put, which avoids dividing by
    /// zero or passing the eye.
    /// </summary>
    private static Vector3 Lifted(Vector3 p, Vector3 eye)
    {
        var toEye = eye - p;
        float d = toEye.Length();
        return d > LineLift * 2f ? p + toEye * (LineLift / d) : p;
    }

    /// <summary>Particles as soft round dots facing the camera, in their colour and size of the moment.</summary>
    private void DrawParticles(RenderWorld world, Camera camera)
    {
        var effects = world.ParticleEffects;
        if (effects.Count == 0) return;
        var rotation = camera.Placement.Rotation;
        // The camera's own axes in world space; every dot is spanned by them and so lies parallel
        // to the screen.
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        Rlgl.DisableBackfaceCulling();
        // Dots are not sorted, so with depth writes on, the clear rim of a near one could cut a
        // hole in those drawn later.
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(_particleTexture.Id);
        int quads = 0;
        for (int e = 0; e < effects.Count; e++)
        {
            var fx = effects[e];
            var particles = fx.Particles;
            if (particles.Length == 0) continue;
            quads += particles.Length;
            Rlgl.Begin(Quads);
            for (int i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                var c = ToRaylib(fx.ColorAt(p.Life01));
                // Corners lie half the size from the centre along each axis, so a size of 0.2
                // spans 0.1 either way.
                float half = fx.SizeAt(p) * 0.5f;
                var r = right * half;
                var u = up * half;
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Rlgl.TexCoord2f(0, 1); Vertex(p.Position - r - u);
                Rlgl.TexCoord2f(1, 1); Vertex(p.Position + r - u);
                Rlgl.TexCoord2f(1, 0); Vertex(p.Position + r + u);
                Rlgl.TexCoord2f(0, 0); Vertex(p.Position - r + u);
            }
            Rlgl.End();
        }
        // Must come before the depth mask is enabled again, or the queued dots would write depth.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
        _stats.CountQuads(quads, QuadsPerFlush);
    }

    private static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);
}
