namespace Throng.Engine.Tests.Architecture;

/// <summary>
/// The engine's modules (its folders and namespaces) in layers: each may use only the modules its row
/// names, all of them below it, so no two modules use each other, directly or round a loop.
/// docs/architecture.md draws this table.
/// </summary>
public sealed class ModuleLayeringTests
{
    public static readonly IReadOnlyDictionary<string, string[]> Allowed = new Dictionary<string, string[]>
    {
        ["Core"] = [],
        ["Storage"] = ["Core"],
        ["Logging"] = ["Core", "Storage"],
        ["Pooling"] = ["Core"],
        ["Input"] = ["Core"],
        ["Physics"] = ["Core"],
        ["Navigation"] = ["Core"],
        ["Animation"] = ["Core"],
        ["Tweening"] = ["Core"],
        // The sound written to a file (--audio-out) is written like every other file of the game.
        ["Audio"] = ["Core", "Storage"],
        ["Content"] = ["Core", "Storage"],
        ["Scenes"] = ["Core", "Content"],
        ["Analytics"] = ["Core", "Storage"],
        // A figure is posed from its animator's clip: the renderer reads animation, never the reverse.
        ["Rendering"] = ["Core", "Animation"],
        // World-space text and pointers project through the main camera; buttons hear taps; fades are tweens.
        ["UI"] = ["Core", "Input", "Rendering", "Tweening"],
    };

    [Fact]
    public void EveryModule_UsesOnlyTheModulesItsRowAllows()
    {
        var unknown = ModuleGraph.Engine.GetTypes().Select(ModuleGraph.ModuleOf).OfType<string>().Distinct()
            .Where(m => !Allowed.ContainsKey(m)).ToList();
        Assert.True(unknown.Count == 0, "Modules with no row in the table (give each its place): " + string.Join(", ", unknown));

        var wrong = ModuleGraph.Edges()
            .Where(e => !Allowed[e.Key.From].Contains(e.Key.To))
            .Select(e => $"{e.Key.From} -> {e.Key.To}: {e.Value}")
            .ToList();
        Assert.True(wrong.Count == 0, "Module edges the table does not allow:\n" + string.Join("\n", wrong));
    }

    [Fact]
    public void TheTable_HasCoreAtTheBottom_AndNoLoop_AndARowForEveryFolder()
    {
        Assert.Empty(Allowed["Core"]);
        foreach (var (module, uses) in Allowed)
            foreach (var used in uses)
                Assert.True(Allowed.ContainsKey(used), $"{module} names {used}, which has no row");

        // Peel off the modules whose uses are all peeled already; a loop leaves some behind.
        var placed = new HashSet<string>();
        bool progress = true;
        while (progress)
        {
            progress = false;
            foreach (var (module, uses) in Allowed)
                if (!placed.Contains(module) && uses.All(placed.Contains)) progress = placed.Add(module) | progress;
        }
        Assert.True(placed.Count == Allowed.Count, "Modules in a loop: " + string.Join(", ", Allowed.Keys.Where(m => !placed.Contains(m))));

        var folders = EngineSources.Files().Select(f => f.Module).Distinct().Order().ToArray();
        Assert.Equal(Allowed.Keys.Order().ToArray(), folders);
    }

    [Fact]
    public void ModuleEdges_AreReadFromTheCompiledCode_PartlyQualifiedNamesAndMethodBodiesIncluded()
    {
        // A known edge made only inside a method body and a base type, to show the walk sees both.
        var edges = ModuleGraph.Edges();
        Assert.Contains(("UI", "Rendering"), edges.Keys);  // MainCameraProjector asks Camera.MainOf in its bodies
        Assert.Contains(("Physics", "Core"), edges.Keys);  // Collider derives from Component
    }
}
