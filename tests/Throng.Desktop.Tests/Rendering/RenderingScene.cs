/*
 * Builds the objects that the window tests draw: a camera aimed at a fixed point, a block of
 * animated fighters, and single coloured shapes. Nothing here hands a runtime to the new objects,
 * so callers make theirs current first, as the window tests do.
 */
using System.Numerics;
using Throng.Engine.Animation;
using Throng.Engine.Core;
using Throng.Engine.Rendering;

namespace Throng.Desktop.Tests.Rendering;

/// <summary>Small scenes for the renderer's tests: a main camera looking down at the origin, fighters as templates make them, plain shapes.</summary>
internal static class RenderingScene
{
    public static readonly Vector2 Screen = new(540, 960);

    public static Camera Camera(Runtime rt, float distance = 20f)
    {
        var camera = new SceneObject("Main Camera") { Tag = Engine.Rendering.Camera.MainCameraTag }.AddComponent<Camera>();
        camera.fieldOfView = 50f;
        camera.Placement.Rotation = EulerMath.FromEuler(40f, 0, 0);
        // Stepping back along its own forward keeps (0, 0, 4) in the middle of the view at any
        // distance. The rotation must be set first, since Forward depends on it.
        camera.Placement.Position = new Vector3(0, 0, 4) - camera.Placement.Forward * distance;
        return camera;
    }

    /// <summary><paramref name="count"/> fighters in rows around the origin, playing <paramref name="clip"/>.</summary>
    public static List<FigureRenderer> Fighters(int count, string clip = "Run", float spacing = 0.3f)
    {
        // One controller serves all the fighters; its only state is also the entry state, so they
        // start in the clip at once.
        var controller = new AnimationControllerAsset { Name = clip, entryState = clip };
        controller.State(clip, 0.6f, loop: true);
        // The rows form a rough square: 10 fighters give 4 per row in 3 rows, 2000 give 45 per
        // row.
        int perRow = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(count)));
        var list = new List<FigureRenderer>(count);
        for (int i = 0; i < count; i++)
        {
            var root = new SceneObject("Fighter");
            // With 4 per row and a spacing of 0.3, X runs from -0.6 to 0.3, and Z grows from 0 by
            // 0.3 a row.
            root.Placement.Position = new Vector3((i % perRow - perRow / 2f) * spacing, 0, (i / perRow) * spacing);
            var model = new SceneObject("Model");
            model.SetParent(root, false);
            model.AddComponent<Animator>().Controller = controller;
            var figure = model.AddComponent<FigureRenderer>();
            figure.size = 0.5f;
            figure.Material.color = i % 2 == 0 ? new Color(0.2f, 0.4f, 0.9f) : new Color(0.9f, 0.3f, 0.2f);
            list.Add(figure);
        }
        return list;
    }

    public static MeshRenderer Shape(PrimitiveMesh mesh, Vector3 position, Color color, Vector3? scale = null)
    {
        var o = new SceneObject(mesh.ToString());
        o.Placement.Position = position;
        if (scale is { } s) o.Placement.LocalScale = s;
        var r = o.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.Material.color = color;
        return r;
    }
}
