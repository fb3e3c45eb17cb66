using System.Numerics;
using Raylib_cs;
using Throng.Engine.Input;
using Throng.Engine.Rendering;
using Runtime = Throng.Engine.Core.Runtime;

namespace Throng.Desktop.Rendering;

/// <summary>
/// The debug overlay, shown and hidden with F4 (from the keyboard or a script): the walkable surface,
/// every collider (solid ones white, trigger volumes cyan, those of a body that physics moves orange),
/// and what every debug marker component draws in its colours (formation slots, markers, blast
/// spheres: see <see cref="IDebugMarker"/>), so the overlay knows no game type.
/// Drawn over the scene and the UI, without depth, so that what lies under the ground shows too.
/// </summary>
public sealed partial class DebugOverlay : IWindowLayer
{
    public const Key ToggleKey = Key.F4;

    private readonly GizmoShapes _gizmos = new();

    public bool Visible { get; set; }

    public void AfterFrame(Runtime runtime)
    {
        if (InputState.Of(runtime).WasPressed(ToggleKey)) Visible = !Visible;
    }

    public void Draw(Runtime runtime, int width, int height)
    {
        if (!Visible) return;
        var camera = runtime.GetService<RenderWorld>()?.MainCamera;
        if (camera is null || width <= 0 || height <= 0) return;

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(camera.GetProjectionMatrix(new Vector2(width, height))));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(camera.ViewMatrix));
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        try
        {
            DrawWalkableSurface(runtime);
            DrawColliders(runtime);
            DrawMarkers(runtime);
        }
        finally
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PopMatrix();
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
        }
        DrawLegend(width, height);
    }

    private static void DrawLegend(int width, int height)
    {
        int font = Math.Max(12, (int)MathF.Round(16f * MathF.Min(width / 540f, height / 960f)));
        const string text = "debug (F4): walkable, colliders, slots, markers";
        int w = Raylib.MeasureText(text, font);
        int y = height - font * 2;
        Raylib.DrawRectangle(font / 2, y - font / 3, w + font, font + font * 2 / 3, new Color(10, 12, 18, 170));
        Raylib.DrawText(text, font, y, font, new Color(255, 235, 4, 255));
    }

    private static void PushMatrix(in Matrix4x4 localToWorld)
    {
        Rlgl.PushMatrix();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(localToWorld));
    }
}
