/*
 * Checks when a FigureRenderer is listed in the render world, which Animator it picks, and that a
 * search through a fighter's children meets it before other renderers. Two of the tests use the
 * root and model pair from Fighter; the one about the Animator lookup builds its own objects,
 * because it needs the Animator elsewhere.
 */
using Throng.Engine.Animation;
using Throng.Engine.Core;
using Throng.Engine.Rendering;

namespace Throng.Engine.Tests.Rendering;

public sealed class FigureRendererTests
{
    // A fighter as templates make it: a root, a model child with the animator and the figure.
    private static (SceneObject Root, Animator Animator, FigureRenderer Figure) Fighter(Runtime rt)
    {
        var root = new SceneObject("Fighter");
        var model = new SceneObject("Model");
        model.SetParent(root, false);
        var animator = model.AddComponent<Animator>();
        var figure = model.AddComponent<FigureRenderer>();
        return (root, animator, figure);
    }

    [Fact]
    public void Figure_IsListedWhileEnabled_AndFindsTheAnimatorBesideIt()
    {
        var rt = new Runtime();
        using var current = rt.MakeCurrent();
        var world = RenderWorld.Of(rt);
        var (root, animator, figure) = Fighter(rt);
        Assert.Equal([figure], world.FigureRenderers);
        Assert.Same(animator, figure.Animator);
        // A figure is a Renderer as well, but it must not show up among the mesh renderers.
        Assert.Empty(world.MeshRenderers);

        // The root is switched off, not the model that carries the figure, so the state has to
        // reach down to children.
        root.SetActive(false);
        Assert.Empty(world.FigureRenderers);
        root.SetActive(true);
        Assert.Equal([figure], world.FigureRenderers);
    }

    [Fact]
    public void Figure_WithoutAnAnimatorBesideIt_TakesTheNearestAbove_OrNone()
    {
        var rt = new Runtime();
        using var current = rt.MakeCurrent();
        var root = new SceneObject("Fighter");
        var model = new SceneObject("Model");
        model.SetParent(root, false);
        // Has neither an Animator nor a parent to search, so the lookup ends in null.
        var lonely = new SceneObject("Statue").AddComponent<FigureRenderer>();
        var above = root.AddComponent<Animator>();
        var figure = model.AddComponent<FigureRenderer>();

        Assert.Same(above, figure.Animator);
        Assert.Null(lonely.Animator);
        // Destroys only the component; the root stays. The figure must not go on returning an
        // Animator that is gone.
        rt.Destroy(above);
        rt.AdvanceFrames(1);
        Assert.Null(figure.Animator);
    }

    [Fact]
    public void Figure_IsTheFirstRendererOfTheFighter_SoAnotherMaterialRecoloursIt()
    {
        var rt = new Runtime();
        using var current = rt.MakeCurrent();
        var (root, _, figure) = Fighter(rt);
        figure.Material.color = Color.Red;
        // Parented after the model, so the search meets the figure first. If the order were
        // reversed, recolouring a fighter through its first renderer would colour the ring.
        var ring = new SceneObject("Ring");
        ring.SetParent(root, false);
        ring.AddComponent<MeshRenderer>();

        var first = root.GetComponentInChildren<Renderer>();
        Assert.Same(figure, first);
        first!.Material = new Material { color = Color.Blue };
        Assert.Equal(Color.Blue, figure.Material.color);
    }
}
