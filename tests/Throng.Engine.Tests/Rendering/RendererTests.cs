/*
 * Checks three things about renderers: each has a material of its own, the render world lists the
 * ones that are enabled on active objects, and a LineRenderer manages its points. The material
 * test makes copies from a dormant template, while the others add components to live objects.
 * Lists and points are read right after each change, with no frame in between.
 */
using Throng.Engine.Core;
using Throng.Engine.Rendering;

namespace Throng.Engine.Tests.Rendering;

public sealed class RendererTests
{
    [Fact]
    public void EveryCopyHasItsOwnMaterial_AndAssigningOneCopiesIt()
    {
        var rt = new Runtime();
        using var current = rt.MakeCurrent();
        var template = SceneObject.CreateTemplate("Ring");
        var ring = new MeshRenderer { mesh = PrimitiveMesh.Ring };
        ring.material.color = new Color(0, 0, 1, 0.5f);
        template.AddComponentDormant(ring);

        var a = rt.Instantiate(template).GetComponent<MeshRenderer>()!;
        var b = rt.Instantiate(template).GetComponent<MeshRenderer>()!;
        // Fading one copy, as an effect would, must leave the other copy and the template at 0.5.
        a.Material.color = a.Material.color.WithAlpha(0f);
        Assert.Equal(0.5f, b.Material.color.A);
        Assert.Equal(0.5f, ring.material.color.A);

        var shared = new Material { color = Color.Red };
        // Assignment takes a copy, so turning one renderer green afterwards changes neither the
        // shared material nor the other renderer.
        a.Material = shared;
        b.Material = shared;
        a.Material.color = Color.Green;
        Assert.Equal(Color.Red, b.Material.color);
        Assert.Equal(Color.Red, shared.color);
    }

    [Fact]
    public void RenderWorld_ListsWhatIsEnabledOnActiveObjects()
    {
        var rt = new Runtime();
        using var current = rt.MakeCurrent();
        var world = RenderWorld.Of(rt);
        var o = new SceneObject("Prop");
        var mesh = o.AddComponent<MeshRenderer>();
        var line = o.AddComponent<LineRenderer>();
        var light = o.AddComponent<Light>();
        Assert.Equal([mesh], world.MeshRenderers);
        Assert.Equal([line], world.LineRenderers);
        Assert.Equal([light], world.Lights);

        o.SetActive(false);
        Assert.Empty(world.MeshRenderers);
        Assert.Empty(world.LineRenderers);
        o.SetActive(true);
        // Only this component is off; the line on the same object must stay listed.
        mesh.Enabled = false;
        Assert.Empty(world.MeshRenderers);
        Assert.Single(world.LineRenderers);
        // The lists have to be empty at once, without waiting for the next frame.
        rt.Destroy(o);
        Assert.Empty(world.LineRenderers);
        Assert.Empty(world.Lights);
    }

    [Fact]
    public void LineRenderer_PointCountGrowsAndShrinks_AndLocalPointsFollowTheObject()
    {
        using var current = new Runtime().MakeCurrent();
        var o = new SceneObject("Path");
        o.Placement.Position = new System.Numerics.Vector3(0, 0, 10);
        var line = o.AddComponent<LineRenderer>();
        // Makes room for three points, so that index 2 exists before it is set.
        line.PositionCount = 3;
        line.SetPosition(2, new System.Numerics.Vector3(1, 0, 0));
        Assert.Equal(3, line.points.Count);
        // World space is the default, so the object's own z of 10 is not added.
        Assert.Equal(new System.Numerics.Vector3(1, 0, 0), line.WorldPoint(2));
        // Now the stored point counts from the object: z 0 + 10 = 10. The point itself is not
        // rewritten.
        line.useWorldSpace = false;
        Assert.Equal(new System.Numerics.Vector3(1, 0, 10), line.WorldPoint(2));
        // Shrinking must take points out of the list itself.
        line.PositionCount = 1;
        Assert.Single(line.points);
    }
}
