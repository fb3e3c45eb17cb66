/*
 * Writes small content files into temporary folders and checks that the reader refuses those that
 * reach too far, with an error naming the file and the place. Most tests read straight through a
 * library; two install it in a runtime and load through the scene manager, to see what a caller of
 * the game's own load gets. WiredTarget offers the methods that events try to name, and Wired
 * builds the object that names them. Accepted cases stand beside the refused ones, so a reader
 * that turned everything down would fail too.
 */
using Throng.Engine.Content;
using Throng.Engine.Core;
using Throng.Engine.Logging;
using Throng.Engine.Scenes;
using Throng.Engine.Tests.Content;

namespace Throng.Engine.Tests.Reliability;

/// <summary>A component with every kind of method a wired event could try to name.</summary>
public sealed class WiredTarget : Component
{
    /// <summary>
    /// Each method moves it by a different amount: from 0, one call of Fire leaves 1, one of
    /// Generic 100 and one of Hidden -1, so the value tells which one ran.
    /// </summary>
    [RuntimeOnly] public int fired;

    /// <summary>
    /// Static, so it is shared by the whole test process and is not set back between tests. The
    /// check for 0 holds only while nothing runs Reset.
    /// </summary>
    public static int StaticCalls;

    /// <summary>
    /// Here for its accessors: to reflection get_Level is a public instance method without
    /// arguments, so only a rule against accessors keeps it out. set_Level takes one argument.
    /// </summary>
    public int Level { get; set; }

    /// <summary>
    /// Gives the type a public add_Changed method, which takes the handler as its argument.
    /// </summary>
    public event Action? Changed;

    /// <summary>
    /// Public, on the instance, with no parameters and no type parameters: the shape that both
    /// wired events and clip events accept.
    /// </summary>
    public void Fire() => fired++;

    /// <summary>
    /// Public and without arguments, but static, so it does not act on the component the event
    /// targets.
    /// </summary>
    public static void Reset() => StaticCalls++;

    /// <summary>
    /// Takes no arguments, yet cannot be called without a type argument, which content has no way
    /// to give.
    /// </summary>
    public void Generic<T>() => fired += 100;

    internal void Hidden() => fired--;

    public void Raise() => Changed?.Invoke();
}

/// <summary>
/// Content is outside input: it may name only the component and asset types of the registered
/// assemblies, only public methods without arguments of a component in wired events, and only files
/// inside the content folder. Each row is a way to try for more.
/// </summary>
public sealed class HostileContentTests
{
    /// <summary>
    /// This name hides System.IO.File inside the class, which is why the tests write the full name
    /// when they touch the disk.
    /// </summary>
    private const string File = "content/Scenes/T.scene.json";

    /// <summary>
    /// With two dollar signs only the double braces are filled in; single braces stay as JSON. The
    /// event targets its own object through "#a". Probe is the second component, so errors about
    /// the method are placed at components[1].onPing[0].
    /// </summary>
    private static string Wired(string method) =>
        $$"""{ "id": "a", "components": [ { "type": "WiredTarget" }, { "type": "Probe", "onPing": [ { "target": "#a", "component": "WiredTarget", "method": "{{method}}" } ] } ] }""";

    public static TheoryData<string, string> Refused => new()
    {
        // types: wherever content names one
        { """{ "components": [ { "type": "Throng.Engine.Tests.Content.Probe, Throng.Engine.Tests" } ] }""", "$.objects[0].components[0].type: unknown component type" },
        { """{ "components": [ { "type": "System.Collections.Generic.List`1[[Probe]]" } ] }""", "$.objects[0].components[0].type: unknown component type" },
        { """{ "components": [ { "type": "Throng.Engine.Content.ContentLibrary" } ] }""", "$.objects[0].components[0].type: unknown component type" },
        { """{ "components": [ { "type": "Throng.Engine.Core.Asset" } ] }""", "$.objects[0].components[0].type: unknown component type" },
        { """{ "template": "Prefabs/Box", "override": { "System.IO.File": { "x": 1 } } }""", "$.objects[0].override['System.IO.File']: unknown component type \"System.IO.File\"" },
        { """{ "template": "Prefabs/Box", "override": { "Inner:System.Diagnostics.Process": {} } }""", "$.objects[0].override['Inner:System.Diagnostics.Process']: unknown component type" },
        { """{ "id": "a", "components": [ { "type": "Probe", "peer": "#a/System.IO.File" } ] }""", "$.objects[0].components[0].peer: unknown component type \"System.IO.File\"" },
        // wired events: only public methods without arguments, of a component
        { Wired("Hidden"), "$.objects[0].components[1].onPing[0].method: WiredTarget has no public method \"Hidden\" without arguments" },
        { Wired("Reset"), "method: WiredTarget has no public method \"Reset\" without arguments" },
        { Wired("Generic"), "method: WiredTarget has no public method \"Generic\" without arguments" },
        { Wired("get_Level"), "method: WiredTarget has no public method \"get_Level\" without arguments" },
        { Wired("set_Level"), "method: WiredTarget has no public method \"set_Level\" without arguments" },
        { Wired("add_Changed"), "method: WiredTarget has no public method \"add_Changed\" without arguments" },
        { Wired(".ctor"), "method: WiredTarget has no public method \".ctor\" without arguments" },
        { Wired("GetType"), "method: WiredTarget has no public method \"GetType\" without arguments" },
        { Wired("MemberwiseClone"), "method: WiredTarget has no public method \"MemberwiseClone\" without arguments" },
        { Wired("Finalize"), "method: WiredTarget has no public method \"Finalize\" without arguments" },
        { Wired("OnDesignerEdit"), "method: \"OnDesignerEdit\" is a lifecycle step of WiredTarget" },
        { Wired("OnUpdate"), "method: \"OnUpdate\" is a lifecycle step of WiredTarget" },
        { Wired("StopAllRoutines"), "method: WiredTarget has no public method \"StopAllRoutines\" without arguments" },
        { Wired("CancelAllCalls"), "method: WiredTarget has no public method \"CancelAllCalls\" without arguments" },
        { Wired("fire"), "method: WiredTarget has no public method \"fire\" without arguments" },
        { Wired("Fire "), "method: WiredTarget has no public method \"Fire \" without arguments" },
        { Wired(""), "method: expected a method name, got \"\"" },
        // paths: never out of the content folder, never decoded into something else
        { """{ "template": "\\\\server\\share\\Box" }""", "$.objects[0].template: the template path \"\\\\server\\share\\Box\" is refused" },
        { """{ "template": "//server/share/Box" }""", "$.objects[0].template: the template path \"//server/share/Box\" is refused: absolute paths are not allowed" },
        { """{ "template": "./Prefabs/Box" }""", "$.objects[0].template: the template path \"./Prefabs/Box\" is refused: '.' and '..' are not allowed" },
        { """{ "template": "Prefabs/./Box" }""", "$.objects[0].template: the template path \"Prefabs/./Box\" is refused: '.' and '..' are not allowed" },
        { """{ "template": "Prefabs/Box/" }""", "$.objects[0].template: the template path \"Prefabs/Box/\" is refused: the path has an empty part" },
        { """{ "template": "Prefabs/Box\u0000.json" }""", "$.objects[0].template: the template path \"Prefabs/Box?.json\" is refused: the path holds a control character" },
        { """{ "template": "%2e%2e/%2e%2e/Outside" }""", "$.objects[0].template: the template \"%2e%2e/%2e%2e/Outside\" cannot be used: content/Resources/%2e%2e/%2e%2e/Outside.template.json: there is no such file" },
        { """{ "template": "~/Outside" }""", "$.objects[0].template: the template \"~/Outside\" cannot be used: content/Resources/~/Outside.template.json: there is no such file" },
        { """{ "components": [ { "type": "Probe", "settings": "@..\\Outside" } ] }""", "$.objects[0].components[0].settings: the asset path \"..\\Outside\" is refused" },
        { """{ "components": [ { "type": "Probe", "settings": "@/etc/passwd" } ] }""", "$.objects[0].components[0].settings: the asset path \"/etc/passwd\" is refused: absolute paths are not allowed" },
        { """{ "components": [ { "type": "Probe", "prefabProbe": "@../Outside" } ] }""", "$.objects[0].components[0].prefabProbe: the template path \"../Outside\" is refused" },
    };

    /// <summary>
    /// Puts the snippet in a scene of its own and reads it directly, without a runtime.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refused))]
    public void HostileSnippet_IsRefused_WithTheFileAndPlace(string objects, string expected)
    {
        // The template and its child "Inner" must exist, or the override rows would fail over a
        // missing template or child before the type name is looked at.
        using var folder = new TempContent()
            .Write("Resources/Prefabs/Box.template.json", """{ "components": [ { "type": "Probe" } ], "children": [ { "name": "Inner" } ] }""")
            .Write("Scenes/T.scene.json", $$"""{ "objects": [ {{objects}} ] }""");
        // A real, readable template just outside the content folder. Without it, a path that got
        // out could still fail merely because nothing was there.
        System.IO.File.WriteAllText(Path.Combine(folder.Parent, "Outside.template.json"), """{ "components": [ { "type": "Probe" } ] }""");
        var content = folder.Library().ReadScene("T");
        // One bad name refuses the whole scene; the object is not kept without its faulty part.
        Assert.Empty(content.Roots);
        // A single error must meet both conditions. The line starts with the scene file even where
        // a template is at fault, because the scene holds the reference; the template's own path
        // then follows inside the message.
        Assert.Contains(content.Errors, e => e.ToString().StartsWith(File + ": ", StringComparison.Ordinal) && e.ToString().Contains(expected, StringComparison.Ordinal));
    }

    /// <summary>
    /// The first event is always the valid "Fire" and the second carries the method under test, so
    /// events[1] in the error proves that the right entry is blamed. A null expectation marks the
    /// accepted case. A clip event names no component, so its method is looked up across the
    /// component types.
    /// </summary>
    [Theory]
    [InlineData("OnDisable", "$.states[0].events[1].method: \"OnDisable\" is a lifecycle step")]
    [InlineData("OnDestroy", "$.states[0].events[1].method: \"OnDestroy\" is a lifecycle step")]
    [InlineData("OnCreate", "$.states[0].events[1].method: \"OnCreate\" is a lifecycle step")]
    [InlineData("Hidden", "$.states[0].events[1].method: no component type has a public designer method \"Hidden\"")]
    [InlineData("StopAllRoutines", "$.states[0].events[1].method: no component type has a public designer method \"StopAllRoutines\"")]
    [InlineData("Fire", null)]
    public void ClipEvents_NameOnlyPublicDesignerMethods(string method, string? expected)
    {
        using var folder = new TempContent().Write("Animation/C.asset.json", $$"""
            { "type": "AnimationControllerAsset", "states": [ { "name": "S", "length": 1,
              "events": [ { "time": 0.2, "method": "Fire" }, { "time": 0.5, "method": "{{method}}" } ] } ] }
            """);
        bool read = folder.Library().TryLoadAsset("Animation/C", out _, out var errors);
        if (expected is null)
        {
            // The joined errors are the failure message, so an unexpected refusal explains itself.
            Assert.True(read, string.Join("\n", errors));
            return;
        }
        Assert.False(read);
        Assert.Contains(errors, e => e.ToString().StartsWith("content/Animation/C.asset.json: " + expected, StringComparison.Ordinal));
    }

    /// <summary>
    /// The counterpart to the refused rows: a permitted method must be wired and must really run
    /// when the event is raised.
    /// </summary>
    [Fact]
    public void PublicMethodsWithoutArguments_AreTheOnesWired_AndRun()
    {
        using var folder = new TempContent().Write("Scenes/T.scene.json", $$"""{ "objects": [ {{Wired("Fire")}} ] }""");
        var rt = new Runtime();
        using var current = rt.MakeCurrent();
        // The library has to be installed before the load below, which is given only a scene name
        // and finds the file through the runtime.
        folder.Library(rt.Layers).Install(rt);
        var op = SceneManager.Of(rt).LoadScene("T", LoadSceneMode.Additive);
        rt.AdvanceFrames(1);
        Assert.False(op.Failed);
        // The snippet gives the object no name, so it is found under "Object".
        var target = rt.FindObject("Object")!;
        // Raising the event by hand once must call Fire once, taking the counter from 0 to 1.
        target.GetComponent<Probe>()!.onPing.Invoke();
        Assert.Equal(1, target.GetComponent<WiredTarget>()!.fired);
        Assert.Equal(0, WiredTarget.StaticCalls);
    }

    [Fact]
    public void ComponentTypesOfAnAssemblyThatIsNotRegistered_AreRefused()
    {
        // The tests' own components are known only to a library told of the tests' assembly.
        using var folder = new TempContent().Write("Scenes/T.scene.json", """{ "objects": [ { "components": [ { "type": "Probe" } ] } ] }""");
        // Built without naming an assembly, unlike the library the other tests get from the
        // folder.
        var content = new ContentLibrary(folder.Root).ReadScene("T");
        // Compares the complete line and allows just one error, so an unknown type must not set
        // off further complaints.
        Assert.Equal($"{File}: $.objects[0].components[0].type: unknown component type \"Probe\"", Assert.Single(content.Errors).ToString());
    }

    /// <summary>
    /// Covers a step up, an absolute path, a bare "..", and a name that goes down one folder and up
    /// two, which a check of the first part alone would let through.
    /// </summary>
    [Theory]
    [InlineData("../Outside")]
    [InlineData("/tmp/Outside")]
    [InlineData("..")]
    [InlineData("Sub/../../Outside")]
    public void ASceneNameThatLeavesTheFolder_FailsTheLoad_WithAnError_AndNoScene(string name)
    {
        using var folder = new TempContent();
        // The object's name is the tell-tale: if this scene were ever loaded, the search for
        // "Escaped" below would find it.
        System.IO.File.WriteAllText(Path.Combine(folder.Parent, "Outside.scene.json"), """{ "objects": [ { "name": "Escaped" } ] }""");
        var rt = new Runtime();
        using var current = rt.MakeCurrent();
        var log = new MemoryLogSink();
        // Attached before the load, since the sink can only hold lines logged after it was added.
        rt.Logger.AddSink(log);
        folder.Library(rt.Layers).Install(rt);

        // The call itself must not throw for a bad name. The refusal arrives through the finished
        // operation and the log.
        var op = SceneManager.Of(rt).LoadSceneAsync(name, LoadSceneMode.Additive);
        rt.AdvanceFrames(3);
        Assert.True(op.IsDone);
        Assert.True(op.Failed);
        Assert.Null(rt.FindObject("Escaped"));
        Assert.Contains(log.Lines(LogLevel.Error), l => l.StartsWith($"Cannot load the scene \"{name}\": a scene name is a plain file name", StringComparison.Ordinal));
    }

    [Fact]
    public void LinksThatLoopOrLeaveTheFolderStepByStep_AreRefused_AndAFolderReachedThroughALinkReadsWell()
    {
        using var folder = new TempContent().Write("Resources/Prefabs/Box.template.json", """{ "components": [ { "type": "Probe" } ] }""");
        System.IO.File.WriteAllText(Path.Combine(folder.Parent, "Outside.template.json"), """{ "components": [ { "type": "Probe" } ] }""");
        var prefabs = Path.Combine(folder.Root, "Resources", "Prefabs");
        // The two links name each other, so following them never reaches a file. A link may be
        // made before its target exists, and a relative target is taken from the link's own
        // folder.
        System.IO.File.CreateSymbolicLink(Path.Combine(prefabs, "LoopA.template.json"), "LoopB.template.json");
        System.IO.File.CreateSymbolicLink(Path.Combine(prefabs, "LoopB.template.json"), "LoopA.template.json");
        // Each link points inside the folder; only the last step leaves it.
        System.IO.File.CreateSymbolicLink(Path.Combine(prefabs, "Hop.template.json"), "Step.template.json");
        // Hop leads to Step and Step leads outside, so a check that followed only one link would
        // accept Hop.
        System.IO.File.CreateSymbolicLink(Path.Combine(prefabs, "Step.template.json"), Path.Combine(folder.Parent, "Outside.template.json"));

        var library = folder.Library();
        foreach (var path in new[] { "Prefabs/LoopA", "Prefabs/Hop", "Prefabs/Step" })
        {
            Assert.False(library.TryLoadTemplate(path, out _, out var errors), path);
            var error = Assert.Single(errors).ToString();
            Assert.StartsWith($"content/Resources/{path}.template.json: ", error);
            // Either ending will do for each path, so the test does not fix whether a loop counts
            // as missing or as leaving the folder.
            Assert.True(error.EndsWith("there is no such file", StringComparison.Ordinal) || error.EndsWith("resolves outside the content folder through a link", StringComparison.Ordinal), error);
        }

        // Here the root itself is a link. The real path of Box lies under folder.Root and not
        // under linked-content, so comparing it with the root as given would wrongly refuse it.
        var linkedRoot = Path.Combine(folder.Parent, "linked-content");
        Directory.CreateSymbolicLink(linkedRoot, folder.Root);
        Assert.True(new ContentLibrary(linkedRoot, typeof(Probe).Assembly).TryLoadTemplate("Prefabs/Box", out _, out _));
    }
}
