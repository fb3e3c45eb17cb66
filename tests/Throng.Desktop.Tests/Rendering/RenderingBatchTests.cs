/*
 * Checks how a scene is turned into a DrawPlan: which objects are kept, which mesh and mode each
 * gets, and how instances are gathered into batches. Each scene test makes a Runtime current,
 * fills it through RenderingScene, then calls Plan, which advances the frames and builds the plan
 * from the resulting world. The assertions read the plan's batches and unpack instances to get
 * their colours and places back, so no window is needed. The first and last tests cover the
 * packing of an instance and the counting of draw calls on their own.
 */
using System.Numerics;
using Throng.Desktop.Rendering;
using Throng.Engine.Core;
using Throng.Engine.Rendering;

namespace Throng.Desktop.Tests.Rendering;

public sealed class RenderingBatchTests
{
    /// <summary>
    /// Frames are advanced before the plan is built, so changes a test made to the scene have been
    /// through an update. Each call builds a fresh plan, which lets a test compare the same scene
    /// before and after a change.
    /// </summary>
    private static DrawPlan Plan(Runtime rt, Camera camera, int frames = 1)
    {
        rt.AdvanceFrames(frames);
        var plan = new DrawPlan();
        plan.Build(RenderWorld.Of(rt), camera, RenderingScene.Screen, null, 0f);
        return plan;
    }

    [Fact]
    public void Instance_CarriesItsColourInTheMatrix_AndGivesBothBack()
    {
        // An affine world matrix has four elements that are always 0, 0, 0 and 1, which leaves
        // room for a colour's four channels. The comparisons below are exact, so packing may move
        // values but not round them.
        var world = Matrix4x4.CreateScale(2, 3, 4) * Matrix4x4.CreateFromYawPitchRoll(0.3f, -0.7f, 1.1f) * Matrix4x4.CreateTranslation(5, -6, 7);
        var color = new Color(0.1f, 0.2f, 0.3f, 0.4f);
        var packed = Batch.Pack(world, color);
        // raylib reads the transpose: the translation sits in the last column.
        Assert.Equal(5f, packed.M14);
        var (back, backColor) = Batch.Unpack(packed);
        Assert.Equal(world, back);
        Assert.Equal(color, backColor);
    }

    [Theory]
    [InlineData(10)]
    [InlineData(2000)]
    public void Fighters_AreOneInstanceEach_InAFewSizeBatchesAndOneShadowBatch_HoweverMany(int count)
    {
        var rt = new Runtime();
        using var current = rt.MakeCurrent();
        var camera = RenderingScene.Camera(rt, distance: 40f);
        RenderingScene.Fighters(count);
        RenderingScene.Shape(PrimitiveMesh.Cube, Vector3.Zero, Color.Gray, new Vector3(30, 0.1f, 30));

        var plan = Plan(rt, camera);
        Assert.Equal(count, plan.FiguresTotal);
        Assert.Equal(count, plan.FiguresDrawn);
        Assert.Equal(count, plan.FigureBatches.Sum(b => b.Count));
        // The range fits one batch for the ground cube, one for the shadows and one to three for
        // the figures' sizes. It is the same for 10 and for 2000 fighters, so a batch count that
        // grew with the crowd would fail.
        Assert.InRange(plan.BatchCount, 3, 5);
        Assert.Equal(count, plan.Shadows.Count);
        // The first batch in use is looked up because a size batch stays in the list when it is
        // empty, and at this distance the nearest size may have no figures.
        var first = plan.FigureBatches.First(b => b.Count > 0).Instances[0];
        Assert.Equal(FigureClip.Run, first.Clip);
    }

    [Fact]
    public void Figures_GetFewerTriangles_TheSmallerTheyAreOnScreen()
    {
        var rt = new Runtime();
        using var current = rt.MakeCurrent();
        var camera = RenderingScene.Camera(rt, distance: 6f);
        var figures = RenderingScene.Fighters(3);
        // The figures are placed along the camera's own forward axis, so distance is what sets
        // their size on screen: 5, 16 and 200 units.
        var eye = camera.Placement.Position;
        var forward = camera.Placement.Forward;
        // One close by, one some way off, one far away (all in view).
        figures[0].SceneObject.Parent!.Placement.Position = eye + forward * 5f - new Vector3(0, 0.5f, 0);
        figures[1].SceneObject.Parent!.Placement.Position = eye + forward * 16f - new Vector3(0, 0.5f, 0);
        figures[2].SceneObject.Parent!.Placement.Position = eye + forward * 200f - new Vector3(0, 0.5f, 0);

        var plan = Plan(rt, camera);
        Assert.Equal(3, plan.FiguresDrawn);
        // The size batches have fixed places, largest first, which is why the asserts below can
        // index them: 0 is the near mesh and 2 the tiny one.
        Assert.Equal(new[] { 1, 1, 1 }, plan.FigureBatches.Select(b => b.Count));
        Assert.Equal(DrawMeshes.FigureNear, plan.FigureBatches[0].Key.Mesh);
        Assert.Equal(DrawMeshes.FigureTiny, plan.FigureBatches[2].Key.Mesh);

        // Tipped over by its placement, the far one keeps a mesh: the tiny ones are pictures of upright figures.
        figures[2].SceneObject.Parent!.Placement.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        plan = Plan(rt, camera);
        // The far figure has moved from the third batch to the second. The third is still listed
        // with a count of 0, so the places of the others do not shift.
        Assert.Equal(new[] { 1, 2, 0 }, plan.FigureBatches.Select(b => b.Count));
    }

    [Fact]
    public void Figures_ChangingClip_KeepTheBlendOnlyWhenDrawnLarge()
    {
        var rt = new Runtime();
        using var current = rt.MakeCurrent();
        var camera = RenderingScene.Camera(rt, distance: 6f);
        var figures = RenderingScene.Fighters(3);
        // Changed through the first figure only, yet all three are expected to blend below: they
        // share one controller.
        var controller = figures[0].Animator!.Controller!;
        controller.Trigger("Hit");
        controller.State("Punch", 0.5f, loop: true);
        controller.Transition("Run", "Punch", "Hit").duration = 0.5f;
        controller.MarkChanged();
        var eye = camera.Placement.Position;
        var forward = camera.Placement.Forward;
        figures[0].SceneObject.Parent!.Placement.Position = eye + forward * 5f - new Vector3(0, 0.5f, 0);
        figures[1].SceneObject.Parent!.Placement.Position = eye + forward * 16f - new Vector3(0, 0.5f, 0);
        figures[2].SceneObject.Parent!.Placement.Position = eye + forward * 200f - new Vector3(0, 0.5f, 0);
        // The order matters: the controller is altered and marked as changed, the animators are
        // rebound to it, a few frames let them run, and only then is the trigger set.
        foreach (var f in figures) f.Animator!.Rebind();
        rt.AdvanceFrames(3);
        foreach (var f in figures) f.Animator!.SetTrigger("Hit");

        // Six frames must end inside the transition of 0.5. The next assert proves that every
        // animator is still blending, without which the check on the small figures would show
        // nothing.
        var plan = Plan(rt, camera, frames: 6);
        Assert.All(figures, f => Assert.InRange(f.Animator!.BlendWeight, 0.01f, 0.99f));
        Assert.Equal(new[] { 1, 1, 1 }, plan.FigureBatches.Select(b => b.Count));
        var near = plan.FigureBatches[0].Instances[0];
        Assert.Equal((FigureClip.Punch, FigureClip.Run), (near.Clip, near.Previous));
        Assert.InRange(near.Blend, 0.01f, 0.99f);
        // Smaller figures go straight to the new clip: no previous clip and a full blend of 1,
        // although their animators are still part way through the change.
        foreach (var small in plan.FigureBatches.Skip(1).Select(b => b.Instances[0]))
            Assert.Equal((FigureClip.Punch, FigureClip.None, 1f), (small.Clip, small.Previous, small.Blend));
    }

    [Fact]
    public void Figures_OutOfView_HiddenOrShadowless_AreLeftOut()
    {
        var rt = new Runtime();
        using var current = rt.MakeCurrent();
        var camera = RenderingScene.Camera(rt);
        var figures = RenderingScene.Fighters(4);
        // Behind the camera. It loses its shadow too, as the counts below show.
        figures[0].SceneObject.Parent!.Placement.Position = camera.Placement.Position - camera.Placement.Forward * 5f;
        figures[1].Material.color = figures[1].Material.color.WithAlpha(0f);
        figures[2].castShadows = false;

        var plan = Plan(rt, camera);
        // The total counts figures before any are dropped. Of the four, one is behind the eye and
        // one has alpha 0, which leaves 2 drawn; one of those casts no shadow, which leaves 1
        // shadow.
        Assert.Equal(4, plan.FiguresTotal);
        Assert.Equal(2, plan.FiguresDrawn);
        Assert.Equal(2, plan.FigureBatches.Sum(b => b.Count));
        Assert.Equal(1, plan.Shadows.Count);
    }

    [Fact]
    public void OpaqueMeshes_ShareABatchPerShapeAndLook_WhateverTheirColours()
    {
        var rt = new Runtime();
        using var current = rt.MakeCurrent();
        var camera = RenderingScene.Camera(rt);
        RenderingScene.Shape(PrimitiveMesh.Cube, new Vector3(-2, 0, 0), Color.Red);
        RenderingScene.Shape(PrimitiveMesh.Cube, new Vector3(0, 0, 0), Color.Green);
        RenderingScene.Shape(PrimitiveMesh.Cube, new Vector3(2, 0, 0), Color.Blue);
        RenderingScene.Shape(PrimitiveMesh.Cube, new Vector3(2, 0, 3), Color.Blue, new Vector3(-1, 1, 1)); // mirrored: its faces run the other way
        RenderingScene.Shape(PrimitiveMesh.Sphere, new Vector3(0, 0, 3), Color.White);
        RenderingScene.Shape(PrimitiveMesh.Sphere, new Vector3(0, 0, 5), Color.White).Material.unlit = true;
        RenderingScene.Shape(PrimitiveMesh.Quad, new Vector3(0, 0, 6), Color.White); // flat: both sides drawn
        RenderingScene.Shape(PrimitiveMesh.Cube, new Vector3(0, -200, 0), Color.Red); // out of view

        // Eight shapes go in and seven instances come out (3 + 1 + 1 + 1 + 1), as the cube at Y
        // -200 is out of view. Colour is not part of the batch key, but mesh, mode and cull side
        // are, so the mirrored cube and the unlit sphere each need a batch of their own.
        var plan = Plan(rt, camera);
        var batches = plan.Opaque.Select(b => (b.Key.Mesh, b.Key.Mode, b.Key.Cull, b.Count)).ToList();
        Assert.Equal(
        [
            ((int)PrimitiveMesh.Cube, DrawMode.Lit, FaceCull.Back, 3),
            ((int)PrimitiveMesh.Cube, DrawMode.Lit, FaceCull.Mirrored, 1),
            // Spheres some 50 pixels across, drawn with fewer facets.
            (DrawMeshes.SphereMiddle, DrawMode.Lit, FaceCull.Back, 1),
            (DrawMeshes.SphereMiddle, DrawMode.Unlit, FaceCull.Back, 1),
            ((int)PrimitiveMesh.Quad, DrawMode.Lit, FaceCull.None, 1),
        ], batches);
        // Instances keep the order in which the shapes were added, each with its own colour inside
        // the shared batch.
        var colours = Enumerable.Range(0, 3).Select(i => Batch.Unpack(plan.Opaque[0].Instances[i]).Color).ToList();
        Assert.Equal([Color.Red, Color.Green, Color.Blue], colours);
    }

    [Fact]
    public void SeeThroughMeshes_AreDrawnFarthestFirst_NeighboursOfOneLookSharingACall()
    {
        var rt = new Runtime();
        using var current = rt.MakeCurrent();
        var camera = RenderingScene.Camera(rt);
        // An alpha below 1 is what sends a shape to the see-through runs instead of the opaque
        // batches.
        var ring = new Color(0, 0, 1, 0.3f);
        RenderingScene.Shape(PrimitiveMesh.Disc, new Vector3(0, 0, 2), ring);
        RenderingScene.Shape(PrimitiveMesh.Disc, new Vector3(0, 0, 12), ring);
        RenderingScene.Shape(PrimitiveMesh.Disc, new Vector3(0, 0, 10), ring);
        RenderingScene.Shape(PrimitiveMesh.Cube, new Vector3(0, 0, 6), new Color(1, 1, 1, 0.5f));

        var plan = Plan(rt, camera);
        var runs = plan.SeeThroughRuns;
        // Sorted by distance the shapes lie at Z 12, 10, 6 and 2. The discs at 12 and 10 are
        // neighbours and share a run; the cube at 6 ends it. The disc at 2 looks the same as the
        // first two but must have a run of its own, as joining them would draw it before the cube
        // behind it.
        Assert.Equal([DrawMode.SoftDisc, DrawMode.Lit, DrawMode.SoftDisc], runs.Select(r => r.Key.Mode));
        Assert.Equal([2, 1, 1], runs.Select(r => r.Count));
        float Z(Batch b, int i) => Batch.Unpack(b.Instances[i]).World.Translation.Z;
        Assert.Equal([12f, 10f], [Z(runs[0], 0), Z(runs[0], 1)]);
        Assert.Equal(2f, Z(runs[2], 0));
        Assert.Empty(plan.Opaque);
    }

    [Fact]
    public void Environment_BringsTheSky_TintsTheGround_AndSetsTheLight()
    {
        var rt = new Runtime();
        using var current = rt.MakeCurrent();
        var camera = RenderingScene.Camera(rt);
        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.color = new Color(1f, 1f, 0.5f);
        var ambient = new SceneObject("Ambient").AddComponent<Light>();
        ambient.kind = LightType.Ambient;
        ambient.color = new Color(0.2f, 0.2f, 0.2f);
        var ground = RenderingScene.Shape(PrimitiveMesh.Cube, new Vector3(0, -0.5f, 0), Color.White, new Vector3(10, 1, 10));
        ground.SceneObject.AddComponent<GroundSurface>().tileSize = 1.5f;
        var scorch = RenderingScene.Shape(PrimitiveMesh.Quad, new Vector3(0, 0.05f, 0), new Color(0, 0, 0, 0.8f));
        scorch.SceneObject.AddComponent<GroundMark>().raggedness = 0.5f;

        // The same scene is planned twice, first without an EnvironmentLook: no sky, no fog, an
        // untinted ground and the ambient light's own colour.
        var plain = Plan(rt, camera);
        Assert.Equal(0, plain.Sky.Count);
        Assert.Equal(Color.White, Batch.Unpack(plain.Opaque[0].Instances[0]).Color);
        Assert.Equal(new Vector3(0.2f), plain.Lighting.Ambient);
        Assert.Equal(Vector2.Zero, plain.Lighting.Fog);

        var look = new SceneObject("Environment").AddComponent<EnvironmentLook>();
        look.groundTint = new Color(0.9f, 0.8f, 0.5f);
        look.ambient = new Color(0.3f, 0.3f, 0.4f);
        look.sunTint = new Color(1f, 0.5f, 0.5f);
        var lit = Plan(rt, camera);
        Assert.Equal(1, lit.Sky.Count);
        // Single also proves that the scorch quad, with its alpha of 0.8, is not among the opaque
        // batches.
        var g = lit.Opaque.Single();
        Assert.Equal(DrawMode.Ground, g.Key.Mode);
        // The ground's tile size travels in the batch key, as does the mark's raggedness in ParamB
        // below, so surfaces with different values cannot share a batch.
        Assert.Equal(1.5f, g.Key.ParamA);
        Assert.Equal(new Color(0.9f, 0.8f, 0.5f), Batch.Unpack(g.Instances[0]).Color);
        // The look's ambient replaces the light's 0.2 grey, while the sun's tint multiplies the
        // light's colour: (1, 1, 0.5) by (1, 0.5, 0.5) gives (1, 0.5, 0.25).
        Assert.Equal(new Vector3(0.3f, 0.3f, 0.4f), lit.Lighting.Ambient);
        Assert.Equal(new Vector3(1f, 0.5f, 0.25f), lit.Lighting.SunColor);
        Assert.Equal(new Vector2(look.fogStart, look.fogEnd), lit.Lighting.Fog);
        var mark = lit.Marks.Single();
        Assert.Equal((DrawMode.Mark, 0.5f), (mark.Key.Mode, mark.Key.ParamB));
    }

    [Fact]
    public void Spheres_GetFewerFacets_TheSmallerTheyAreOnScreen()
    {
        var rt = new Runtime();
        using var current = rt.MakeCurrent();
        var camera = RenderingScene.Camera(rt, distance: 6f);
        var eye = camera.Placement.Position;
        var forward = camera.Placement.Forward;
        // A big one close by, a small one some way off and a tiny one far away (all in view).
        var near = RenderingScene.Shape(PrimitiveMesh.Sphere, eye + forward * 4f, Color.Green, new Vector3(1.5f));
        // All three spheres have the same world size, so only the distances of 4, 30 and 150
        // separate their meshes.
        var middle = RenderingScene.Shape(PrimitiveMesh.Sphere, eye + forward * 30f, Color.Green, new Vector3(1.5f));
        var far = RenderingScene.Shape(PrimitiveMesh.Sphere, eye + forward * 150f, Color.Green, new Vector3(1.5f));

        var plan = Plan(rt, camera);
        var meshes = plan.Opaque.Select(b => (b.Key.Mesh, b.Count)).ToList();
        Assert.Equal(new[] { ((int)PrimitiveMesh.Sphere, 1), (DrawMeshes.SphereMiddle, 1), (DrawMeshes.SphereSmall, 1) }, meshes);
        var triangles = plan.Opaque.Select(b => DrawMeshes.Of(b.Key).TriangleCount).ToList();
        // Each step down must save more than half the triangles; a mesh that is only slightly
        // leaner would not pass.
        Assert.True(triangles[0] > triangles[1] * 2 && triangles[1] > triangles[2] * 2, string.Join(", ", triangles));
    }

    [Fact]
    public void RaylibBatchQuads_CountAFlushEachTimeTheBatchFills()
    {
        var stats = new DrawStats();
        stats.CountQuads(0, 8192);
        stats.Count(12, 3);
        stats.CountQuads(8192, 8192);
        stats.CountQuads(8193, 8192);
        // No quads cost no call, the mesh costs 1, a batch filled exactly by 8192 quads costs 1,
        // and one quad more costs 2.
        Assert.Equal(1 + 1 + 2, stats.DrawCalls);
        // The mesh gives 12 triangles times 3 instances, which is 36, and every quad gives 2.
        Assert.Equal(36 + 2 * (8192 + 8193), stats.Triangles);
    }
}
