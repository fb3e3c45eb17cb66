/*
 * Draws real scenes in a window on the virtual screen and checks what came out, once through the
 * renderer's frame counts and once through pixels of a screenshot. Each test opens its own window,
 * makes a runtime current, builds the scene with RenderingScene and then steps and draws frames.
 * The runtime must be current before any scene object is made.
 */
using System.Numerics;
using Raylib_cs;
using Throng.Engine.Core;
using Throng.Engine.Rendering;
using Camera = Throng.Engine.Rendering.Camera;
using Color = Throng.Engine.Core.Color;

namespace Throng.Desktop.Tests.Rendering;

/// <summary>
/// Tests in one collection run one after another, which matters because an open window changes
/// DISPLAY for the whole process.
/// </summary>
[Collection("Window")]
public sealed class RenderingWindowTests(VirtualScreen screen)
{
    [WindowFact]
    public void DrawCalls_StayFlat_From10To2000Fighters()
    {
        using var window = RenderingWindow.Open(screen);
        var calls = new List<int>();
        var triangles = new List<int>();
        foreach (int count in new[] { 10, 2000 })
        {
            // A new runtime for each count keeps the first 10 fighters out of the second scene.
            var rt = new Runtime(1);
            using var current = rt.MakeCurrent();
            RenderingScene.Camera(rt, distance: 40f);
            RenderingScene.Fighters(count);
            RenderingScene.Shape(PrimitiveMesh.Cube, new Vector3(0, -0.5f, 5), Color.Gray, new Vector3(30, 1, 30)).SceneObject.AddComponent<GroundSurface>();
            new SceneObject("Look").AddComponent<EnvironmentLook>();
            for (int i = 0; i < 3; i++) window.Frame(rt);
            var s = window.Scene.LastFrame;
            // Holds only while the whole crowd is in view. 2000 fighters stand 45 to a row, about
            // 13 units wide, hence the camera distance of 40.
            Assert.Equal(count, s.FiguresDrawn);
            calls.Add(s.DrawCalls);
            triangles.Add(s.Triangles);
        }
        // Fighters drawn one call each would add 1990 calls here; the slack of 2 leaves room for
        // an extra batch or so.
        Assert.True(Math.Abs(calls[1] - calls[0]) <= 2, $"draw calls {calls[0]} with 10 fighters, {calls[1]} with 2000");
        Assert.True(calls[1] <= 10, $"{calls[1]} draw calls for a ground, a sky and fighters");
        // Two triangles at least for each fighter more (a far one is a flat picture).
        Assert.True(triangles[1] - triangles[0] >= 1990 * 2, $"triangles {triangles[0]} and {triangles[1]}: the fighters were not all drawn");
    }

    [WindowFact]
    public void ResizedWindow_DrawsWhatTheCameraProjects_AtTheNewAspect()
    {
        using var data = new TempFolder();
        using var window = RenderingWindow.Open(screen);
        var rt = new Runtime(1);
        using var current = rt.MakeCurrent();
        var camera = RenderingScene.Camera(rt);
        camera.backgroundColor = new Color(0, 0, 1);
        // One high and one low, so a picture drawn upside down or at the old size shows.
        var left = new Vector3(-3.5f, 1.5f, 4);
        var right = new Vector3(3.5f, -1.5f, 4);
        // Unlit keeps the spheres at their plain colour, so the pixel test does not depend on
        // lighting.
        foreach (var (at, colour) in new[] { (left, Color.Red), (right, Color.Green) })
            RenderingScene.Shape(PrimitiveMesh.Sphere, at, colour, new Vector3(1.2f)).Material.unlit = true;

        foreach (var (w, h) in new[] { (540, 960), (900, 500) })
        {
            window.Resize(rt, w, h);
            // Resize gives up quietly after 120 frames, so a window that never reached the size is
            // caught here.
            Assert.Equal((w, h), (window.Width, window.Height));
            string shot = data.File($"shot-{w}x{h}.png");
            window.Frame(rt, shot);
            var size = new Vector2(w, h);
            // The point is projected for the new size, so a picture still drawn at the old aspect
            // has the sphere elsewhere.
            AssertColourAt(shot, camera.WorldToScreenPoint(left, size), red: true, $"{w} x {h}, left sphere");
            AssertColourAt(shot, camera.WorldToScreenPoint(right, size), red: false, $"{w} x {h}, right sphere");
        }
    }

    private static void AssertColourAt(string png, Vector3 screenPoint, bool red, string what)
    {
        var image = Raylib.LoadImage(png);
        try
        {
            // LoadImage reports a missing or unreadable file as an empty image instead of
            // throwing, so this must come before a pixel is read.
            Assert.True(image.Width > 0, $"{what}: no screenshot");
            var c = Raylib.GetImageColor(image, (int)screenPoint.X, (int)screenPoint.Y);
            bool ok = red ? c.R > 200 && c.G < 60 && c.B < 60 : c.G > 200 && c.R < 60 && c.B < 60;
            Assert.True(ok, $"{what}: pixel ({(int)screenPoint.X}, {(int)screenPoint.Y}) is {c.R},{c.G},{c.B}");
        }
        finally
        {
            // Image memory is native and not garbage collected, so it is released even when an
            // assertion fails.
            Raylib.UnloadImage(image);
        }
    }
}
