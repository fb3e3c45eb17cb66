/*
 * Checks that scene, template and asset files read through a content library become live objects
 * carrying the values, references and event wiring written in them. Most tests call one helper
 * that reads the scene "Small", activates it in a fresh runtime and returns its roots, which the
 * tests then pick by index: 0 Hero, 1 Sidekick, 2 BigCrate, 3 Crate. The expected values mirror
 * the content behind TestContentFolders.ValidLibrary, so a change to that content has to be
 * matched here. The last two tests skip the helper and query the library and the Resources lookup
 * directly.
 */
using System.Numerics;
using Throng.Engine.Content;
using Throng.Engine.Core;

namespace Throng.Engine.Tests.Content;

public sealed class ContentReadingTests
{
    /// <summary>
    /// Reads, creates, marks loaded and then activates, in that order. The read errors are asserted
    /// empty before anything is created, so a broken content file fails here with its messages and
    /// not later as a missing component.
    /// </summary>
    private static (Runtime Runtime, List<SceneObject> Roots) ActivateSmall()
    {
        var rt = new Runtime();
        rt.MakeCurrent(); // the test's runtime, current on its thread until the next test makes its own
        var content = TestContentFolders.ValidLibrary(rt).ReadScene("Small");
        Assert.Empty(content.Errors);
        var scene = rt.CreateScene("Small", content.File);
        rt.MarkSceneLoaded(scene);
        rt.ActivateSceneObjects(scene, content.Roots);
        return (rt, content.Roots.ToList());
    }

    /// <summary>
    /// Compares by distance with a tolerance of 0.0001, because angles and scaled positions pass
    /// through float arithmetic and need not come out exact.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void ObjectEntries_SetNameTagLayerActivePlacementAndChildren()
    {
        var (_, roots) = ActivateSmall();
        Assert.Equal(["Hero", "Sidekick", "BigCrate", "Crate"], roots.Select(r => r.Name));
        var hero = roots[0];
        Assert.Equal("Player", hero.Tag);
        Assert.Equal(3, hero.Layer);
        Near(new Vector3(1, 2, 3), hero.Placement.LocalPosition);
        Near(new Vector3(0, 90, 0), hero.Placement.LocalEulerAngles);
        Near(new Vector3(2, 2, 2), hero.Placement.LocalScale);
        var hat = Assert.Single(hero.Children);
        Assert.Equal("Hat", hat.Name);
        Assert.False(hat.ActiveSelf);
        // Hat sits 1 up in the hero's (scaled by 2) space.
        Near(new Vector3(1, 4, 3), hat.Placement.Position);
        // The component is found although it is switched off, so GetComponent does not filter on
        // Enabled.
        Assert.False(roots[1].GetComponent<Probe>()!.Enabled);
    }

    [Fact]
    public void DesignerFields_OfEveryKind_AreSet()
    {
        var (_, roots) = ActivateSmall();
        var p = roots[0].GetComponent<Probe>()!;
        Assert.Equal(7, p.count);
        Assert.Equal(2.5f, p.speed);
        Assert.True(p.flag);
        Assert.Equal("hero", p.label);
        Assert.Equal(Side.Enemy, p.side);
        Assert.Equal(Marks.Red | Marks.Blue, p.marks);
        Assert.Equal(new Vector2(1, 2), p.size);
        Assert.Equal(new Vector3(0, 1, 0), p.offset);
        // The alpha is a byte value scaled to the 0 to 1 range: 128 / 255, about 0.502.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), p.tint);
        Assert.Equal([1, 2, 3], p.numbers);
        Assert.Equal(["a", "b"], p.names);
        // The max of 1 equals the default in Span, as does the whole second entry (0, 1) of the
        // list below.
        Assert.Equal((0.5f, 1f), (p.span.min, p.span.max));
        Assert.Equal([(1f, 2f), (0f, 1f)], p.spans.Select(s => (s.min, s.max)));
        // The field behind Hidden is private and set through its Designer attribute; the property
        // only reads it.
        Assert.Equal(4f, p.Hidden);
        // OnDesignerEdit adds one to edits, so 1 means the hook ran once for the whole component
        // and not once for each field set above.
        Assert.Equal(1, p.edits);
    }

    [Fact]
    public void References_PointAtObjectsComponentsTemplatesAndAssets()
    {
        var (_, roots) = ActivateSmall();
        var p = roots[0].GetComponent<Probe>()!;
        var sidekick = roots[1];
        Assert.Same(sidekick, p.other);
        Assert.Same(sidekick.GetComponent<Probe>(), p.peer);
        Assert.Same(sidekick.GetComponent<StepRecorderHolder>(), p.holder);
        Assert.NotNull(p.prefab);
        Assert.True(p.prefab!.IsTemplate);
        // The component reference leads into the same template object as the object reference, not
        // into a second load of it.
        Assert.Same(p.prefab.GetComponent<Probe>(), p.prefabProbe);
        Assert.Equal(3, p.settings!.level);
        Assert.Equal(["Small", "Order"], p.settings.scenes);
        Assert.Equal(4, p.settings.next!.level);
        // The scene and the asset name the template separately, yet both get the one shared
        // instance.
        Assert.Same(p.prefab, p.settings.prefab);
    }

    [Fact]
    public void TemplateInstances_AreCopies_WithOverridesAndInnerReferencesIntoTheCopy()
    {
        var (_, roots) = ActivateSmall();
        var big = roots[2];
        // Both crates come from one template: the plain one shows the template's own values, the
        // big one the overrides, such as count 10 against 1.
        var plain = roots[3];
        Assert.Equal("Crate", plain.Name);
        Assert.Equal("Loot", big.Tag);
        Near(new Vector3(0, 0, 10), big.Placement.LocalPosition);
        Near(new Vector3(2, 2, 2), big.Placement.LocalScale);

        var bigProbe = big.GetComponent<Probe>()!;
        Assert.Equal(10, bigProbe.count);
        Assert.Equal("crate", bigProbe.label);
        // This override points out of the template at Hero, while the plain crate keeps the
        // reference to its own lid.
        Assert.Same(roots[0], bigProbe.other);
        var bigLid = big.Find("Lid")!;
        Assert.Equal("big lid", bigLid.GetComponent<Probe>()!.label);
        // A reference inside the template is redirected to the lid of this copy; pointing at the
        // template's lid would make instances share state.
        Assert.Same(bigLid.GetComponent<Probe>(), bigProbe.peer);

        var plainProbe = plain.GetComponent<Probe>()!;
        Assert.Equal(1, plainProbe.count);
        Assert.Same(plain.Find("Lid"), plainProbe.other);
        Assert.Same(plain.Find("Lid")!.Placement, plainProbe.anchor);
        Assert.Equal("lid", plain.Find("Lid")!.GetComponent<Probe>()!.label);
        Assert.False(plain.IsTemplate);
    }

    [Fact]
    public void WiredEvents_CallTheTargetMethod()
    {
        var (_, roots) = ActivateSmall();
        var p = roots[0].GetComponent<Probe>()!;
        // The handler runs on Sidekick, a different object from the one holding the event, and its
        // counter starts at zero.
        p.onPing.Invoke();
        Assert.Equal(1, roots[1].GetComponent<Probe>()!.pings);
    }

    [Fact]
    public void TemplatesAndAssets_AreCachedAndShared_ScenesAreFreshEachRead()
    {
        // Two loads of one path must give the same object, since references are compared by
        // identity elsewhere; two reads of a scene must not, or two loaded scenes would share
        // their objects.
        var library = TestContentFolders.ValidLibrary();
        Assert.Same(library.LoadTemplate("Prefabs/Crate"), library.LoadTemplate("Prefabs/Crate"));
        Assert.Same(library.LoadAsset<ProbeSettings>("Settings/Probe"), library.LoadAsset<ProbeSettings>("Settings/Probe"));
        Assert.Equal("Settings/Probe", library.LoadAsset("Settings/Probe")!.Name);
        Assert.NotSame(library.ReadScene("Small").Roots[0], library.ReadScene("Small").Roots[0]);
        Assert.Equal(["Empty", "Order", "Other", "Small"], library.SceneNames);
        Assert.True(library.SceneExists("Small"));
        Assert.False(library.SceneExists("Nope"));
        Assert.Empty(library.CheckAll());
    }

    [Fact]
    public void ResourcesLoad_UsesTheLibraryOfTheRuntimeAsked()
    {
        var rt = new Runtime();
        var sink = new Throng.Engine.Logging.MemoryLogSink();
        rt.Logger.AddSink(sink);
        // The returned library is not needed: building it for this runtime is what lets Resources
        // find it through rt, which is never made current here.
        TestContentFolders.ValidLibrary(rt);
        var crate = Resources.Load(rt, "Prefabs/Crate");
        Assert.NotNull(crate);
        Assert.Same(crate!.GetComponent<Probe>(), Resources.Load<Probe>(rt, "Prefabs/Crate"));
        // A missing template gives null instead of throwing, and the reason goes to the runtime's
        // logger, which is why the sink is added before any load.
        Assert.Null(Resources.Load(rt, "Prefabs/Missing"));
        Assert.Contains("content/Resources/Prefabs/Missing.template.json: there is no such file", sink.Lines(Throng.Engine.Core.LogLevel.Error));
        var copy = rt.Instantiate(crate);
        Assert.Same(copy.Find("Lid"), copy.GetComponent<Probe>()!.other);
        Assert.Same(copy.Find("Lid")!.Placement, copy.GetComponent<Probe>()!.anchor);
    }
}
