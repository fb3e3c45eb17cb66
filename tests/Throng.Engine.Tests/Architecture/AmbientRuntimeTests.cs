using System.Reflection;
using System.Text.RegularExpressions;
using Throng.Engine.Core;

namespace Throng.Engine.Tests.Architecture;

/// <summary>
/// Engine code outside Core reaches the runtime it works for explicitly (a component through its own
/// <see cref="Component.Runtime"/>, a service through the runtime it was made for), never through the
/// runtime that happens to be current on the thread: on another thread, or with two runtimes in one
/// process, that is the wrong one or none.
/// </summary>
public sealed partial class AmbientRuntimeTests
{
    [GeneratedRegex(@"\bRuntime\s*\.\s*Current\b")]
    private static partial Regex CurrentRead();

    [Fact]
    public void NoEngineSourceOutsideCore_ReadsRuntimeCurrent()
    {
        var reads = new List<string>();
        foreach (var (module, path, lines) in EngineSources.Files())
        {
            if (module == "Core") continue;
            for (int i = 0; i < lines.Length; i++)
                if (CurrentRead().IsMatch(EngineSources.Code(lines[i]))) reads.Add($"src/Throng.Engine/{path}:{i + 1}: {lines[i].Trim()}");
        }
        Assert.True(reads.Count == 0, "Runtime.Current read outside Core (take the component's or service's own runtime):\n" + string.Join("\n", reads));
    }

    // Core's doors to the current runtime: the property itself and the object constructor that takes it.
    private static readonly MethodBase[] AmbientDoors =
    [
        typeof(Runtime).GetProperty(nameof(Runtime.Current))!.GetMethod!,
        typeof(SceneObject).GetConstructor([typeof(string)])!,
    ];

    [Fact]
    public void NoCompiledEngineTypeOutsideCore_GoesThroughTheCurrentRuntime()
    {
        var uses = new List<string>();
        foreach (var type in ModuleGraph.Engine.GetTypes())
        {
            if (ModuleGraph.ModuleOf(type) is not { } module || module == "Core") continue;
            foreach (var (called, where) in TypeReferences.CallsOf(type))
                if (Array.Exists(AmbientDoors, door => door.Equals(called)))
                    uses.Add($"{type.FullName}.{where} calls {called.DeclaringType!.Name}.{called.Name}");
        }
        Assert.True(uses.Count == 0, "The current runtime reached outside Core:\n" + string.Join("\n", uses));
    }
}
