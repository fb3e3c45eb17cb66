/*
 * Feeds faulty scenes, templates and assets to ContentLibrary and checks the error lines it gives,
 * which name a content file, usually a JSON path in it, and what was expected there. The snippet
 * theories go through SceneErrors, which puts a few object entries into scene T of a fresh folder,
 * reads the scene and hands back its errors as text. Tests that need whole files, assets or
 * templates fill a folder from Folder() themselves, and two read the ready-made folder
 * TestContentFolders.Broken. Where a message goes to the log instead, a Runtime with a
 * MemoryLogSink is made current before the library is called. The tests share constants and
 * helpers but no state that changes.
 */
using Throng.Engine.Content;
using Throng.Engine.Core;
using Throng.Engine.Logging;

namespace Throng.Engine.Tests.Content;

public sealed class ContentErrorTests
{
    /// <summary>
    /// The path as errors print it: "content/" and then the path given to Write. It must stay a
    /// const, since the InlineData attributes build their expected texts from it. Inside this class
    /// the name hides System.IO.File, so that type needs its full name here.
    /// </summary>
    private const string File = "content/Scenes/T.scene.json";

    /// <summary>
    /// A new folder at each call, which the caller disposes. The snippets lean on its contents: Box
    /// has a Probe on its root but its StepRecorderHolder only on the child Inner, so a reference
    /// to a holder on the root fails while the override key "Inner:StepRecorderHolder" finds one.
    /// Settings/Other is a sound asset of a type that a ProbeSettings field must refuse. Adding
    /// files with similar names could change the "did you mean" guesses.
    /// </summary>
    private static TempContent Folder() => new TempContent()
        .Write("Resources/Prefabs/Box.template.json",
            """{ "components": [ { "type": "Probe" } ], "children": [ { "name": "Inner", "components": [ { "type": "StepRecorderHolder" } ] } ] }""")
        .Write("Settings/Other.asset.json", """{ "type": "OtherSettings", "volume": 1 }""");

    /// <summary>
    /// Takes the inside of the "objects" array, so a snippet may hold several entries parted by
    /// commas, as the one with the id "x" used twice does. The folder is its own: files a test
    /// wrote into another folder are not seen here.
    /// </summary>
    private static IReadOnlyList<string> SceneErrors(string objects)
    {
        using var folder = Folder();
        // With two dollar signs only the doubled braces are filled in; the single ones are plain
        // JSON.
        folder.Write("Scenes/T.scene.json", $$"""{ "objects": [ {{objects}} ] }""");
        var content = folder.Library().ReadScene("T");
        // Runs for each snippet passed in: a scene with an error must give no objects at all, not
        // just leave out the faulty one. A sound snippet with an object in it would therefore fail
        // here, before its errors are looked at.
        Assert.Empty(content.Roots);
        return content.Errors.Select(e => e.ToString()).ToList();
    }

    /// <summary>
    /// Wraps bare fields, written without their outer braces, in one object with one Probe. That is
    /// why the paths expected for these rows begin with $.objects[0].components[0]. The method
    /// shares its name with the component type; typeof(Probe) and GetComponent&lt;Probe&gt;() still
    /// mean the type.
    /// </summary>
    private static string Probe(string fields) => $$"""{ "components": [ { "type": "Probe", {{fields}} } ] }""";

    /// <summary>
    /// Pairs of object entries and a text that one error must contain, so an expected text may stop
    /// early or leave out the file name. Positions are checked where the object ends up in the
    /// world, not only as written: 9000 under a parent at 9000 gives 18000, and -6000 under a
    /// parent of scale 2 gives -12000, both past 10000 although neither written number is. In
    /// paths, a key with a colon in it is put in brackets and quotes, as in override['Nope:Probe'],
    /// while a plain key follows a dot.
    /// </summary>
    public static TheoryData<string, string> BrokenSnippets => new()
    {
        // values by field type
        { Probe("\"speed\": \"wide\""), $"{File}: $.objects[0].components[0].speed: expected a number, got \"wide\"" },
        { Probe("\"count\": 1.5"), "$.objects[0].components[0].count: expected a whole number, got 1.5" },
        { Probe("\"small\": 300"), "$.objects[0].components[0].small: expected a whole number from 0 to 255, got 300" },
        { Probe("\"flag\": \"yes\""), "$.objects[0].components[0].flag: expected true or false, got \"yes\"" },
        { Probe("\"label\": 5"), "$.objects[0].components[0].label: expected a text in quotes, got 5" },
        { Probe("\"side\": \"Ally\""), "$.objects[0].components[0].side: expected one of Player, Enemy, got \"Ally\"" },
        { Probe("\"side\": \"1\""), "$.objects[0].components[0].side: expected one of Player, Enemy, got \"1\"" },
        { Probe("\"offset\": [1, 2]"), "$.objects[0].components[0].offset: expected [x, y, z], got [1, 2]" },
        { Probe("\"tint\": \"red\""), "$.objects[0].components[0].tint: expected a colour \"#RRGGBB\"" },
        { Probe("\"numbers\": [1, \"x\"]"), "$.objects[0].components[0].numbers[1]: expected a whole number, got \"x\"" },
        { Probe("\"span\": { \"mn\": 1 }"), "$.objects[0].components[0].span.mn: Span has no field \"mn\" (did you mean \"min\"?)" },
        { Probe("\"spans\": [5]"), "$.objects[0].components[0].spans[0]: expected an object of Span fields, got 5" },
        { Probe("\"cuont\": 2"), "$.objects[0].components[0].cuont: Probe has no field \"cuont\" (did you mean \"count\"?)" },
        { Probe("\"edits\": 2"), "$.objects[0].components[0].edits: Probe has no field \"edits\"" },
        { Probe("\"table\": {}"), "$.objects[0].components[0].table: a field of type Dictionary<String, Int32> cannot be set from content" },
        // references
        { Probe("\"other\": \"#ghost\""), "$.objects[0].components[0].other: no object with the id \"ghost\" in this file" },
        { Probe("\"other\": \"ghost\""), "$.objects[0].components[0].other: expected \"#id\" of an object in this file or \"@Prefabs/Path\" of a template, got \"ghost\"" },
        { """{ "id": "a", "components": [ { "type": "StepRecorderHolder" }, { "type": "Probe", "peer": "#a/StepRecorderHolder" } ] }""",
            "$.objects[0].components[1].peer: expected a Probe, but \"#a/StepRecorderHolder\" is a StepRecorderHolder" },
        { """{ "id": "a", "components": [ { "type": "Probe", "holder": "#a" } ] }""", "$.objects[0].components[0].holder: the object \"#a\" has no StepRecorderHolder" },
        { Probe("\"settings\": \"@Settings/Other\""), "$.objects[0].components[0].settings: expected a ProbeSettings asset, but \"Settings/Other\" is a OtherSettings" },
        { Probe("\"settings\": \"Settings/Other\""), "$.objects[0].components[0].settings: expected a ProbeSettings asset path like \"@Settings/Name\", got \"Settings/Other\"" },
        { Probe("\"prefab\": \"@Prefabs/Nope\""), "$.objects[0].components[0].prefab: the template \"Prefabs/Nope\" cannot be used: content/Resources/Prefabs/Nope.template.json: there is no such file" },
        { Probe("\"holder\": \"@Prefabs/Box\""), "$.objects[0].components[0].holder: the template \"Prefabs/Box\" has no StepRecorderHolder on its root" },
        // wired events
        { """{ "id": "a", "components": [ { "type": "Probe", "onPing": [ { "target": "#a", "component": "Probe", "method": "Secret" } ] } ] }""",
            "$.objects[0].components[0].onPing[0].method: Probe has no public method \"Secret\" without arguments" },
        { """{ "id": "a", "components": [ { "type": "Probe", "onPing": [ { "target": "#a", "component": "Probe", "method": "PingWith" } ] } ] }""",
            "$.objects[0].components[0].onPing[0].method: Probe has no public method \"PingWith\" without arguments" },
        { """{ "id": "a", "components": [ { "type": "Probe", "onPing": [ { "target": "#b", "component": "Probe", "method": "Ping" } ] } ] }, { "id": "b", "name": "B" }""",
            "$.objects[0].components[0].onPing[0].component: the target 'B' has no Probe" },
        { """{ "id": "a", "components": [ { "type": "Probe", "onPing": [ { "target": "#a", "component": "System.IO.File", "method": "Delete" } ] } ] }""",
            "$.objects[0].components[0].onPing[0].component: unknown component type \"System.IO.File\"" },
        { """{ "id": "a", "components": [ { "type": "Probe", "onPing": [ { "target": "#a", "method": "Ping", "args": 1 } ] } ] }""",
            "$.objects[0].components[0].onPing[0].args: unknown key" },
        // component types: only concrete components of the registered assemblies
        { """{ "components": [ { "type": "System.IO.File" } ] }""", "$.objects[0].components[0].type: unknown component type \"System.IO.File\"" },
        { """{ "components": [ { "type": "System.Diagnostics.Process, System" } ] }""", "$.objects[0].components[0].type: unknown component type" },
        { """{ "components": [ { "type": "Throng.Engine.Core.Component" } ] }""", "$.objects[0].components[0].type: unknown component type \"Throng.Engine.Core.Component\"" },
        { """{ "components": [ { "type": "Span" } ] }""", "$.objects[0].components[0].type: unknown component type \"Span\"" },
        { """{ "components": [ { "type": "ProbeSettings" } ] }""", "$.objects[0].components[0].type: unknown component type \"ProbeSettings\"" },
        { """{ "components": [ { "type": "probe" } ] }""", "$.objects[0].components[0].type: unknown component type \"probe\" (did you mean \"Probe\"?)" },
        { """{ "components": [ { "type": "Twin" } ] }""", "$.objects[0].components[0].type: the component type name \"Twin\" is ambiguous: use one of Throng.Engine.Tests.Content.Left.Twin, Throng.Engine.Tests.Content.Right.Twin" },
        { """{ "components": [ { "count": 1 } ] }""", "$.objects[0].components[0]: expected a \"type\" naming the component type" },
        // object entries
        { """{ "colour": "red" }""", "$.objects[0].colour: unknown key (expected one of id, name, tag, layer, active" },
        { """{ "layer": "Nowhere" }""", "$.objects[0].layer: unknown layer \"Nowhere\" (known layers: Default)" },
        { """{ "layer": 40 }""", "$.objects[0].layer: expected a layer number from 0 to 31 or a layer name, got 40" },
        { """{ "position": [0, "up", 0] }""", "$.objects[0].position: expected [x, y, z], got [0, \"up\", 0]" },
        { """{ "children": 3 }""", "$.objects[0].children: expected an array of object entries, got 3" },
        { """{ "id": "x" }, { "id": "x" }""", "$.objects[1].id: the id \"x\" is used twice in this file" },
        { """{ "name": "a", "name": "b" }""", "$.objects[0].name: this key is given twice" },
        { "7", "$.objects[0]: expected an object entry, got 7" },
        // placement inside the world (10000 of 0 on each axis)
        { """{ "position": [0, 0, 1e20] }""", "$.objects[0].position: expected coordinates within 10000 of 0 on each axis (the size of a world), got [0, 0, 1E+20]" },
        { """{ "scale": [1, 1, 20000] }""", "$.objects[0].scale: expected a scale within 10000 of 0 on each axis" },
        { """{ "scale": -1e7 }""", "$.objects[0].scale: expected a scale within 10000 of 0 on each axis" },
        { """{ "position": [9000, 0, 0], "children": [ { "name": "Far", "position": [9000, 0, 0] } ] }""",
            "$.objects[0].children[0]: the object 'Far' would stand at [18000, 0, 0], outside the world" },
        { """{ "scale": 2, "children": [ { "template": "Prefabs/Box", "position": [0, -6000, 0] } ] }""",
            "$.objects[0].children[0]: the object 'Box' would stand at [0, -12000, 0], outside the world" },
        // template instances
        { """{ "template": "Prefabs/Box", "override": { "Animatr": {} } }""", "$.objects[0].override.Animatr: unknown component type \"Animatr\"" },
        { """{ "template": "Prefabs/Box", "override": { "StepRecorderHolder": {} } }""", "$.objects[0].override.StepRecorderHolder: the template's object 'Box' has no StepRecorderHolder to override" },
        { """{ "template": "Prefabs/Box", "override": { "Nope:Probe": {} } }""", "$.objects[0].override['Nope:Probe']: the template has no child \"Nope\" below its root" },
        { """{ "template": "Prefabs/Box", "override": { "Probe": { "cuont": 1 } } }""", "$.objects[0].override.Probe.cuont: Probe has no field \"cuont\"" },
        { """{ "template": "Prefabs/Box", "override": { "Inner:StepRecorderHolder": { "value": "x" } } }""", "$.objects[0].override['Inner:StepRecorderHolder'].value: expected a whole number, got \"x\"" },
        { """{ "template": "Prefabs/Box", "children": [ { "bad": 1 } ] }""", "$.objects[0].children[0].bad: unknown key" },
        // paths that leave the content folder
        { """{ "template": "../Secrets/Key" }""", "$.objects[0].template: the template path \"../Secrets/Key\" is refused: '.' and '..' are not allowed" },
        { """{ "template": "Prefabs/../../Key" }""", "$.objects[0].template: the template path \"Prefabs/../../Key\" is refused" },
        { """{ "template": "/etc/passwd" }""", "$.objects[0].template: the template path \"/etc/passwd\" is refused: absolute paths are not allowed" },
        { """{ "template": "C:/Windows/win" }""", "$.objects[0].template: the template path \"C:/Windows/win\" is refused" },
        { """{ "template": "Prefabs\\Box" }""", "$.objects[0].template: the template path \"Prefabs\\Box\" is refused" },
        { Probe("\"settings\": \"@../../etc/Key\""), "$.objects[0].components[0].settings: the asset path \"../../etc/Key\" is refused" },
        { Probe("\"prefab\": \"@/tmp/Key\""), "$.objects[0].components[0].prefab: the template path \"/tmp/Key\" is refused" },
    };

    [Theory]
    [MemberData(nameof(BrokenSnippets))]
    public void BrokenSnippet_GivesAnErrorNamingFilePathAndExpectation(string objects, string expected)
    {
        var errors = SceneErrors(objects);
        // Both conditions must hold for the same error, so the right text reported against another
        // file does not count. Further errors beside it are let through; the theory on misspelt
        // names is the stricter one.
        Assert.Contains(errors, e => e.StartsWith(File + ": ", StringComparison.Ordinal) && e.Contains(expected, StringComparison.Ordinal));
    }

    /// <summary>
    /// Here the expected text is the whole message after the file name, guess included. The guesses
    /// cover swapped letters (Bxo for Box), a missing letter (StepRecorderHoldr), a doubled one
    /// (speeed) and wrong case (prefabs/box). That last row also shows that a path in the wrong
    /// case is refused rather than quietly matched.
    /// </summary>
    public static TheoryData<string, string> MisspeltNames => new()
    {
        { """{ "template": "Prefabs/Bxo" }""", "$.objects[0].template: the template \"Prefabs/Bxo\" cannot be used: content/Resources/Prefabs/Bxo.template.json: there is no such file (did you mean \"Prefabs/Box\"?)" },
        { Probe("\"prefab\": \"@prefabs/box\""), "$.objects[0].components[0].prefab: the template \"prefabs/box\" cannot be used: content/Resources/prefabs/box.template.json: there is no such file (did you mean \"Prefabs/Box\"?)" },
        { Probe("\"settings\": \"@Settings/Otehr\""), "$.objects[0].components[0].settings: the asset \"Settings/Otehr\" cannot be used: content/Settings/Otehr.asset.json: there is no such file (did you mean \"Settings/Other\"?)" },
        { """{ "components": [ { "type": "Prboe" } ] }""", "$.objects[0].components[0].type: unknown component type \"Prboe\" (did you mean \"Probe\"?)" },
        { """{ "template": "Prefabs/Box", "override": { "StepRecorderHoldr": {} } }""", "$.objects[0].override.StepRecorderHoldr: unknown component type \"StepRecorderHoldr\" (did you mean \"StepRecorderHolder\"?)" },
        { Probe("\"speeed\": 2"), "$.objects[0].components[0].speeed: Probe has no field \"speeed\" (did you mean \"speed\"?)" },
    };

    [Theory]
    [MemberData(nameof(MisspeltNames))]
    public void AMisspeltName_GivesOneErrorWithTheNearestName(string objects, string expected)
    {
        var errors = SceneErrors(objects);
        // Single and Equal together demand one error, word for word: a misspelt name must not set
        // off follow-up errors.
        Assert.Equal($"{File}: {expected}", Assert.Single(errors));
    }

    /// <summary>
    /// Nothing in the folder or among the component types is close to these names. The error must
    /// still come, and come once, but without a misleading suggestion.
    /// </summary>
    [Theory]
    [InlineData("""{ "template": "Prefabs/Elsewhere" }""")]
    [InlineData("""{ "components": [ { "type": "Teleporter" } ] }""")]
    public void AFarName_GetsNoGuess(string objects) =>
        Assert.DoesNotContain("did you mean", Assert.Single(SceneErrors(objects)));

    [Theory]
    [InlineData("""{ "objects": [ { "name": "x", } ,, ] }""", $"{File}: not valid JSON at line 1")]
    [InlineData("""[]""", $"{File}: $: expected an object, got []")]
    [InlineData("""{ "things": [] }""", $"{File}: $: expected an \"objects\" array of object entries")]
    [InlineData("""{ "objects": {} }""", $"{File}: $.objects: expected an array, got an object")]
    public void BrokenSceneFile_IsReportedAsAWhole(string json, string expected)
    {
        using var folder = Folder();
        folder.Write("Scenes/T.scene.json", json);
        var errors = folder.Library().ReadScene("T").Errors.Select(e => e.ToString());
        // Roots are not looked at here, unlike in SceneErrors.
        Assert.Contains(errors, e => e.StartsWith(expected, StringComparison.Ordinal));
    }

    /// <summary>
    /// CheckingProbe can complain in two places. A refusal of its own is reported at the component
    /// in the scene; a complaint about the asset it uses is reported at the key in the asset's
    /// file, with the component that asked named in brackets.
    /// </summary>
    [Fact]
    public void AComponentsContentCheck_RefusesTheFile_AtItsPlaceOrInTheAssetItUses()
    {
        using var folder = Folder();
        folder.Write("Settings/Low.asset.json", """{ "type": "ProbeSettings", "level": -1 }""")
            .Write("Resources/Prefabs/Checked.template.json", """{ "children": [ { "components": [ { "type": "CheckingProbe", "settings": "@Settings/Low" } ] } ] }""");
        // SceneErrors makes its own folder, so the Low asset and the Checked template written
        // above play no part in this half.
        Assert.Equal($"{File}: $.objects[0].components[0]: refused by its own check",
            Assert.Single(SceneErrors("""{ "components": [ { "type": "CheckingProbe", "refuse": true } ] }""")));

        var library = folder.Library();
        Assert.True(library.TryLoadAsset("Settings/Low", out _, out _)); // sound on its own
        // The same library has just loaded Low without complaint. The template is refused all the
        // same, because the level of -1 is turned down by the check of the component that uses it,
        // not by the loading of the asset.
        Assert.False(library.TryLoadTemplate("Prefabs/Checked", out _, out var errors));
        Assert.Equal("content/Settings/Low.asset.json: $.level: a level below zero is of no use here (for the CheckingProbe at content/Resources/Prefabs/Checked.template.json: $.children[0].components[0])",
            Assert.Single(errors).ToString());
    }

    /// <summary>
    /// A rule added to a library applies to later reads, and Afresh() hands it on to the new
    /// library. Without that, a reader made afresh would accept scenes that the first one refuses.
    /// </summary>
    [Fact]
    public void ASceneRule_RefusesTheScene_AndAFreshLibraryKeepsIt()
    {
        using var folder = Folder();
        folder.Write("Scenes/T.scene.json", """{ "objects": [ { "name": "Two" }, { "name": "Two" } ] }""");
        var library = folder.Library();
        // Read once before the rule exists: two roots of the same name are fine in themselves, so
        // the refusal below can come only from the rule. It also shows that an earlier good read
        // does not shield the scene from a rule added later.
        Assert.Equal(2, library.ReadScene("T").Roots.Count);
        library.AddSceneRule(scene => scene.Roots.Count > 1 ? [new ContentError(scene.File, "$.objects[1]", "one root at most")] : []);
        foreach (var reader in new[] { library, library.Afresh() })
        {
            var content = reader.ReadScene("T");
            Assert.Empty(content.Roots);
            Assert.Equal($"{File}: $.objects[1]: one root at most", Assert.Single(content.Errors).ToString());
            // CheckAllLines applies the rule as well. Since this is its only line, the Box
            // template and the Other asset from Folder() must be free of errors too.
            Assert.Equal($"{File}: $.objects[1]: one root at most", Assert.Single(reader.CheckAllLines()));
        }
    }

    /// <summary>
    /// The three kinds of file, scene, template and asset, each begin with the UTF-8 mark EF BB BF,
    /// which a JSON reader given the raw bytes may refuse as an unexpected character.
    /// </summary>
    [Fact]
    public void FilesBeginningWithAByteOrderMark_AreRead()
    {
        using var folder = Folder();
        byte[] mark = [0xEF, 0xBB, 0xBF];
        // Writes raw bytes so that the mark is sure to come first. The path is relative to the
        // folder's root, without the "content/" that errors print.
        void WriteMarked(string relative, string json) =>
            System.IO.File.WriteAllBytes(Path.Combine(folder.Root, relative), [.. mark, .. System.Text.Encoding.UTF8.GetBytes(json)]);
        // WriteAllBytes creates no directories. Resources/Prefabs and Settings are already there
        // from the files Folder() wrote; Scenes is not.
        Directory.CreateDirectory(Path.Combine(folder.Root, "Scenes"));
        WriteMarked("Scenes/T.scene.json", """{ "objects": [ { "template": "Prefabs/Marked", "components": [ { "type": "Probe", "settings": "@Settings/Marked" } ] } ] }""");
        WriteMarked("Resources/Prefabs/Marked.template.json", """{ "name": "Marked" }""");
        WriteMarked("Settings/Marked.asset.json", """{ "type": "ProbeSettings", "level": 3 }""");
        var library = folder.Library();
        var content = library.ReadScene("T");
        Assert.Empty(content.Errors);
        // Reaching level 3 through the scene's component shows that the asset was really read, not
        // merely passed over without an error.
        Assert.Equal(3, Assert.Single(content.Roots).GetComponent<Probe>()!.settings!.level);
        Assert.Empty(library.CheckAllLines());
        Assert.Equal(3, ContentDependencies.OfScene(library, "T").Count); // what --watch looks at
    }

    /// <summary>
    /// Reads a scene with several faults at once: reading must go on after the first one. Objects 1
    /// to 4 have errors, object 1 two of them, and the broken template adds a line of its own,
    /// under its own file name, to the one at the place that uses it.
    /// </summary>
    [Fact]
    public void EveryErrorOfAFileIsCollected_AndTheFileGivesNoObjects()
    {
        var library = new ContentLibrary(TestContentFolders.Broken, typeof(Probe).Assembly);
        var content = library.ReadScene("Bad");
        Assert.Empty(content.Roots);
        var lines = content.Errors.Select(e => e.ToString()).ToList();
        string[] expected =
        [
            "content/Scenes/Bad.scene.json: $.objects[1].components[0].cuont: Probe has no field \"cuont\" (did you mean \"count\"?)",
            "content/Scenes/Bad.scene.json: $.objects[1].components[0].speed: expected a number, got \"fast\"",
            "content/Scenes/Bad.scene.json: $.objects[2].components[0].type: unknown component type \"System.IO.File\"",
            "content/Scenes/Bad.scene.json: $.objects[3].template: the template \"Prefabs/Broken\" cannot be used: content/Resources/Prefabs/Broken.template.json has an error",
            "content/Resources/Prefabs/Broken.template.json: $.components[0].side: expected one of Player, Enemy, got \"Ally\"",
            "content/Scenes/Bad.scene.json: $.objects[4].template: the template path \"../Secrets/Key\" is refused: '.' and '..' are not allowed",
        ];
        // Both sides are sorted, so the order of reporting is left open, but a missing, extra or
        // repeated line fails. A change to Bad.scene.json or Broken.template.json has to be
        // matched in the list above.
        Assert.Equal(expected.Order(), lines.Order());
    }

    /// <summary>
    /// Broken.template.json is met twice in a full check, as a file of its own and through
    /// Bad.scene.json, which uses it. Its error must still be listed once.
    /// </summary>
    [Fact]
    public void CheckAll_ReportsEveryBrokenFileOnce()
    {
        var library = new ContentLibrary(TestContentFolders.Broken, typeof(Probe).Assembly);
        var lines = library.CheckAllLines();
        Assert.Single(lines, l => l.StartsWith("content/Resources/Prefabs/Broken.template.json: $.components[0].side", StringComparison.Ordinal));
        Assert.Contains("content/Settings/Bad.asset.json: $.level: expected a whole number, got 1.5", lines);
        Assert.Contains(lines, l => l.StartsWith("content/Scenes/Unparsable.scene.json: not valid JSON", StringComparison.Ordinal));
        // The total catches repeats that the lines above do not look for. It adds up from the five
        // lines of Bad.scene.json and the one of Broken.template.json listed in the test before,
        // one for Bad.asset.json and one for Unparsable.scene.json. A new faulty file in that
        // folder changes it.
        Assert.Equal(8, lines.Count);
    }

    /// <summary>
    /// An asset file is one object of fields, so its paths start right at $. A component type such
    /// as Probe is as unknown here as a type from outside the content, and "#x" can find nothing,
    /// as the file has no object with that id.
    /// </summary>
    [Theory]
    [InlineData("""{ "level": 1 }""", "$: expected a \"type\" naming the asset type")]
    [InlineData("""{ "type": "System.IO.File" }""", "$.type: unknown asset type \"System.IO.File\"")]
    [InlineData("""{ "type": "Probe" }""", "$.type: unknown asset type \"Probe\"")]
    [InlineData("""{ "type": "ProbeSettings", "levl": 1 }""", "$.levl: ProbeSettings has no field \"levl\" (did you mean \"level\"?)")]
    [InlineData("""{ "type": "ProbeSettings", "prefab": "#x" }""", "$.prefab: no object with the id \"x\" in this file")]
    [InlineData("""{ "type": "ProbeSettings", "next": "@Settings/Missing" }""", "$.next: the asset \"Settings/Missing\" cannot be used: content/Settings/Missing.asset.json: there is no such file")]
    public void BrokenAsset_IsRefusedWithItsErrors(string json, string expected)
    {
        using var folder = Folder();
        folder.Write("Settings/A.asset.json", json);
        var library = folder.Library();
        Assert.False(library.TryLoadAsset("Settings/A", out var asset, out var errors));
        // A failed load must not hand out a partly filled asset beside its errors.
        Assert.Null(asset);
        Assert.Contains(errors, e => e.ToString().StartsWith("content/Settings/A.asset.json: " + expected, StringComparison.Ordinal));
    }

    /// <summary>
    /// The asset is sound and only the type asked for is wrong. LoadAsset answers with null and a
    /// log line, where TryLoadAsset returns its errors to the caller.
    /// </summary>
    [Fact]
    public void LoadAsset_OfTheWrongType_IsNullWithALoggedError()
    {
        using var folder = Folder();
        var rt = new Runtime();
        // The library is never given this runtime, so it must be current, with the sink added,
        // before LoadAsset runs; otherwise the line would not reach the sink that is checked
        // below.
        using var current = rt.MakeCurrent();
        var sink = new MemoryLogSink();
        rt.Logger.AddSink(sink);
        Assert.Null(folder.Library().LoadAsset<ProbeSettings>("Settings/Other"));
        Assert.Contains("content/Settings/Other.asset.json: is a OtherSettings, not a ProbeSettings", sink.Lines(LogLevel.Error));
    }

    [Fact]
    public void TemplatesThatInstanceEachOther_AreRefused_ButATemplateMayReferToItself()
    {
        using var folder = Folder();
        folder.Write("Resources/Loop/A.template.json", """{ "children": [ { "template": "Loop/B" } ] }""")
            .Write("Resources/Loop/B.template.json", """{ "children": [ { "template": "Loop/A" } ] }""")
            .Write("Resources/Self.template.json", """{ "components": [ { "type": "Probe", "prefab": "@Self", "prefabProbe": "@Self" } ] }""");
        var library = folder.Library();
        Assert.False(library.TryLoadTemplate("Loop/A", out _, out var errors));
        // Loading starts at A, goes into B and meets A again, so the error stands in B's file, at
        // the entry that closes the circle. Loop/A itself is the template that "would instance
        // itself".
        Assert.Contains(errors, e => e.ToString() == "content/Resources/Loop/B.template.json: $.children[0].template: the template \"Loop/A\" would instance itself");

        var self = library.LoadTemplate("Self")!;
        // In the loaded template the reference leads back to the very same object, not to a second
        // load of it.
        Assert.Same(self, self.GetComponent<Probe>()!.prefab);
        var rt = new Runtime();
        using var current = rt.MakeCurrent();
        var copy = rt.Instantiate(self);
        // Instantiate turns a reference to the template into one to the new copy. If it were left
        // alone, the copy would go on pointing at the shared template.
        Assert.Same(copy, copy.GetComponent<Probe>()!.prefab);
    }

    /// <summary>
    /// An exception thrown in a component's designer-edit step is not a content error: Errors stays
    /// empty and the object is kept. The log line must still carry the file and path, or nobody
    /// could tell which entry caused it.
    /// </summary>
    [Fact]
    public void AFailingDesignerEditStep_IsLoggedWithTheFile_AndTheSceneStillReads()
    {
        using var folder = Folder();
        folder.Write("Scenes/T.scene.json", """{ "objects": [ { "name": "x", "components": [ { "type": "FaultyEdit" } ] } ] }""");
        var rt = new Runtime();
        // Has to come before ReadScene, since the step runs, and its failure is logged, during the
        // read.
        using var current = rt.MakeCurrent();
        var sink = new MemoryLogSink();
        rt.Logger.AddSink(sink);
        var content = folder.Library().ReadScene("T");
        Assert.Empty(content.Errors);
        Assert.Single(content.Roots);
        Assert.Contains($"{File}: $.objects[0].components[0]: FaultyEdit failed in its designer-edit step: InvalidOperationException: bad edit", sink.Lines(LogLevel.Error));
    }

    /// <summary>
    /// Two pairs of assets that refer to each other, one sound and one with a wrong level in BadA.
    /// BadB has no fault of its own and can fail only through its reference.
    /// </summary>
    [Fact]
    public void AssetsThatReferToEachOther_AreShared_AndABrokenOneLeavesNoHalfBuiltCopyBehind()
    {
        using var folder = Folder();
        folder.Write("Settings/A.asset.json", """{ "type": "ProbeSettings", "level": 1, "next": "@Settings/B" }""")
            .Write("Settings/B.asset.json", """{ "type": "ProbeSettings", "level": 2, "next": "@Settings/A" }""")
            .Write("Settings/BadA.asset.json", """{ "type": "ProbeSettings", "level": "one", "next": "@Settings/BadB" }""")
            .Write("Settings/BadB.asset.json", """{ "type": "ProbeSettings", "next": "@Settings/BadA" }""");
        var library = folder.Library();
        var a = library.LoadAsset<ProbeSettings>("Settings/A")!;
        // From A to B and back must end at the same object, so the circle is closed with one copy
        // of each asset.
        Assert.Same(a, a.next!.next);
        // B was loaded on the way to A; asking for it by path gives that same object instead of
        // building another.
        Assert.Same(a.next, library.LoadAsset<ProbeSettings>("Settings/B"));

        Assert.False(library.TryLoadAsset("Settings/BadA", out _, out _));
        // The order matters: loading BadA first already brings in BadB, which points back at the
        // unfinished BadA. If BadB were kept from that failed attempt, this call would succeed and
        // hand out an asset tied to a half-built one.
        Assert.False(library.TryLoadAsset("Settings/BadB", out _, out var errors));
        Assert.Contains(errors, e => e.ToString() == "content/Settings/BadB.asset.json: $.next: the asset \"Settings/BadA\" cannot be used: content/Settings/BadA.asset.json has an error");
    }
}
