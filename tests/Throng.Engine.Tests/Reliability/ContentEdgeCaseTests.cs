/*
 * Feeds the content reader hand-written bad files and pins the error text, including the file and
 * the JSON path it names. Small scene cases go through SceneErrors, which writes one scene to a
 * temporary folder and reads it back; tests with several files build their own TempContent and use
 * its library directly. The cases cover broken unicode, control characters in messages, numbers
 * too large for a float, limits on errors, lists and objects, and chains of templates that nest
 * too deeply. Expected texts are compared literally, so rewording a message in the reader means
 * changing them here too.
 */
using System.Text;
using Throng.Engine.Content;
using Throng.Engine.Tests.Content;

namespace Throng.Engine.Tests.Reliability;

/// <summary>Damaged files that once got past the reader, each pinned with the error it now gives.</summary>
public sealed class ContentEdgeCaseTests
{
    /// <summary>
    /// Error lines name files from "content/" down, wherever the temporary folder really is.
    /// </summary>
    private const string Scene = "content/Scenes/T.scene.json";

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>The text with the bytes put where "##" stands.</summary>
    private static byte[] WithBytes(string text, params byte[] raw)
    {
        // The text must hold the mark: without it the index is -1 and the slice throws. The parts
        // on either side are encoded separately, so the raw bytes reach the file untouched, which
        // a string could not do for broken UTF-8.
        int at = text.IndexOf("##", StringComparison.Ordinal);
        return [.. Utf8(text[..at]), .. raw, .. Utf8(text[(at + 2)..])];
    }

    /// <summary>
    /// Writes the bytes as scene T, reads it and returns its errors as printed lines. It also
    /// asserts that no roots came back, so each test that calls it checks that a refused scene is
    /// not half loaded.
    /// </summary>
    private static List<string> SceneErrors(byte[] file)
    {
        using var folder = new TempContent();
        var full = Path.Combine(folder.Root, "Scenes", "T.scene.json");
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, file);
        var content = folder.Library().ReadScene("T");
        Assert.Empty(content.Roots);
        return content.Errors.Select(e => e.ToString()).ToList();
    }

    public static TheoryData<byte[], string> BadText => new()
    {
        { Utf8("""{ "objects": [ { "name": "\ud800" } ] }"""), $"{Scene}: $.objects[0].name: the text is not valid unicode" },
        { Utf8("""{ "objects": [ { "name": "a\udc00b" } ] }"""), $"{Scene}: $.objects[0].name: the text is not valid unicode" },
        { Utf8("""{ "objects": [ { "\ud83d": 1 } ] }"""), $"{Scene}: $.objects[0]: a key is not valid unicode" },
        { Utf8("""{ "\ud800": [], "objects": [] }"""), $"{Scene}: $: a key is not valid unicode" },
        { WithBytes("""{ "objects": [ { "name": "a##b" } ] }""", 0xED, 0xA0, 0x80), $"{Scene}: $.objects[0].name: the text is not valid unicode" },
        { WithBytes("""{ "objects": [ { "components": [ { "type": "Probe", "names": ["##"] } ] } ] }""", 0xC3, 0x28),
            $"{Scene}: $.objects[0].components[0].names[0]: the text is not valid unicode" },
    };

    [Theory]
    [MemberData(nameof(BadText))]
    public void TextThatIsNotValidUnicode_IsRefusedWithItsPlace(byte[] file, string expected)
    {
        var errors = SceneErrors(file);
        // Only the start is compared, as the message goes on with an explanation in brackets; the
        // asset test below pins the full text.
        Assert.Contains(errors, e => e.StartsWith(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void AnAssetWithABadKeyBeforeItsType_IsRefused()
    {
        using var folder = new TempContent();
        // The bad key stands ahead of "type", so it comes up before the file has said what kind of
        // asset it is.
        folder.Write("Settings/A.asset.json", """{ "\ud800": 1, "type": "ProbeSettings" }""");
        Assert.False(folder.Library().TryLoadAsset("Settings/A", out var asset, out var errors));
        Assert.Null(asset);
        Assert.Equal("content/Settings/A.asset.json: $: a key is not valid unicode (a lone surrogate escape or a broken UTF-8 sequence)", Assert.Single(errors).ToString());
    }

    public static TheoryData<byte[], string> ControlCharacters => new()
    {
        // An escape sequence in a key would colour or move the terminal's cursor in the printed error.
        { Utf8("""{ "objects": [ { "\u001b[2J": 1 } ] }"""), $"{Scene}: $.objects[0]['\\u001b[2J']: unknown key" },
        { Utf8("""{ "objects": [ { "name": "x", "it's\u0007": 1 } ] }"""), $"{Scene}: $.objects[0]['it\\'s\\u0007']: unknown key" },
        // A C1 control character may stand unescaped in JSON text and comes back in a quoted array.
        { Utf8("{ \"objects\": [ { \"position\": [\"\u009b31m\"] } ] }"), $"{Scene}: $.objects[0].position: expected [x, y, z], got [\"?31m\"]" },
    };

    [Theory]
    [MemberData(nameof(ControlCharacters))]
    public void ErrorLines_CarryNoControlCharactersFromTheFile(byte[] file, string expected)
    {
        var errors = SceneErrors(file);
        Assert.Contains(errors, e => e.StartsWith(expected, StringComparison.Ordinal));
        // Checks the whole list, so a control character in a second error would fail the test too.
        Assert.All(errors, e => Assert.DoesNotContain(e, char.IsControl));
    }

    /// <summary>
    /// The largest float is about 3.4e38. 1e39 and -3.5e38 fit a double but not a float and get the
    /// range message; 1e400 is beyond a double as well and is refused as no number at all. A quoted
    /// "2" is not taken as a number, so the message asks for a vector.
    /// </summary>
    [Theory]
    [InlineData("1e39", "expected a number within the range of a float, got 1e39")]
    [InlineData("-3.5e38", "expected a number within the range of a float, got -3.5e38")]
    [InlineData("1e400", "expected a number, got 1e400")]
    [InlineData("\"2\"", "expected [x, y, z], got \"2\"")]
    public void AUniformScaleOutsideTheFloats_IsRefused_NotReadAsInfinity(string scale, string expected)
    {
        var errors = SceneErrors(Utf8($$"""{ "objects": [ { "scale": {{scale}} } ] }"""));
        Assert.Contains($"{Scene}: $.objects[0].scale: {expected}", errors);
    }

    [Fact]
    public void AFileOfManyBadValues_ListsTheFirstHundred_AndItsUsersRepeatThemOnce()
    {
        using var folder = new TempContent();
        // Each number stands where a text is wanted, giving 20,000 errors: 100 are listed and one
        // closing line counts the other 19,900, hence 101.
        var scenes = string.Join(", ", Enumerable.Repeat("1", 20_000));
        folder.Write("Settings/Many.asset.json", $$"""{ "type": "ProbeSettings", "scenes": [{{scenes}}] }""")
            .Write("Scenes/A.scene.json", """{ "objects": [ { "components": [ { "type": "Probe", "settings": "@Settings/Many" } ] } ] }""")
            .Write("Scenes/B.scene.json", """{ "objects": [ { "components": [ { "type": "Probe", "settings": "@Settings/Many" } ] } ] }""");
        var library = folder.Library();

        Assert.False(library.TryLoadAsset("Settings/Many", out _, out var errors));
        Assert.Equal(101, errors.Count);
        Assert.Equal("content/Settings/Many.asset.json: $.scenes[0]: expected a text in quotes, got 1", errors[0].ToString());
        Assert.Equal("content/Settings/Many.asset.json: $: 19900 more errors of this file are not shown", errors[^1].ToString());

        var scene = library.ReadScene("A").Errors;
        // One line for the scene's own reference, then the 101 of the asset it uses.
        Assert.Equal(102, scene.Count);
        Assert.StartsWith("content/Scenes/A.scene.json: $.objects[0].components[0].settings: the asset \"Settings/Many\" cannot be used", scene[0].ToString());
        Assert.Equal(102, library.ReadScene("B").Errors.Count);
        // A check of the whole folder lists the asset's 101 lines once and adds one line for each
        // of the two scenes, not 102 for each.
        Assert.Equal(101 + 2, library.CheckAll().Count);
    }

    [Theory]
    [InlineData("numbers", "1")]
    [InlineData("spans", "{}")]
    [InlineData("onPing", "{}")]
    public void AListLongerThanTheLimit_IsRefused(string field, string item)
    {
        // One item over the limit. The single expected error shows that the list is refused as a
        // whole, with no further error for its items.
        var items = string.Join(",", Enumerable.Repeat(item, ContentLibrary.MaxListItems + 1));
        var errors = SceneErrors(Utf8($$"""{ "objects": [ { "components": [ { "type": "Probe", "{{field}}": [{{items}}] } ] } ] }"""));
        Assert.Equal($"{Scene}: $.objects[0].components[0].{field}: expected at most {ContentLibrary.MaxListItems} items, got {ContentLibrary.MaxListItems + 1}", Assert.Single(errors));
    }

    [Fact]
    public void AnObjectListLongerThanTheLimit_IsRefused()
    {
        var items = string.Join(",", Enumerable.Repeat("{}", ContentLibrary.MaxListItems + 1));
        var errors = SceneErrors(Utf8($$"""{ "objects": [{{items}}] }"""));
        Assert.Equal($"{Scene}: $.objects: expected at most {ContentLibrary.MaxListItems} items, got {ContentLibrary.MaxListItems + 1}", Assert.Single(errors));
    }

    [Fact]
    public void TemplatesThatMultiplyIntoTooManyObjects_AreRefused_AndTheFilesUsingThem()
    {
        // 1,000 objects in the leaf, 1,000 copies of it in the branch, 1,000 of those in the scene: a billion objects.
        using var folder = new TempContent();
        // 999 entries and the object that holds them make 1,000 in each template.
        string Many(string entry) => string.Join(",", Enumerable.Repeat(entry, 999));
        var leaves = Many("{}");
        var leafCopies = Many("""{ "template": "Bomb/Leaf" }""");
        var branchCopies = Many("""{ "template": "Bomb/Branch" }""");
        folder.Write("Resources/Bomb/Leaf.template.json", $$"""{ "children": [{{leaves}}] }""")
            .Write("Resources/Bomb/Branch.template.json", $$"""{ "children": [{{leafCopies}}] }""")
            .Write("Scenes/T.scene.json", $$"""{ "objects": [{{branchCopies}}] }""");
        var library = folder.Library();

        Assert.True(library.TryLoadTemplate("Bomb/Leaf", out _, out _));
        Assert.False(library.TryLoadTemplate("Bomb/Branch", out _, out var errors));
        // The branch's own object and 99 copies of 1,000 make 99,001; the copy at index 99 would
        // bring it to 100,001, one object past the limit. Reading stops there, so this is the only
        // error.
        Assert.Equal($"content/Resources/Bomb/Branch.template.json: $.children[99]: the file would hold more than {ContentLibrary.MaxObjectsPerFile} objects, counting those its template instances copy",
            Assert.Single(errors).ToString());
        var scene = library.ReadScene("T");
        Assert.Empty(scene.Roots);
        Assert.StartsWith($"{Scene}: $.objects[0].template: the template \"Bomb/Branch\" cannot be used", scene.Errors[0].ToString());
    }

    [Fact]
    public void InstancesUpToTheLimit_AreRead()
    {
        using var folder = new TempContent();
        var leaves = string.Join(",", Enumerable.Repeat("{}", 999));
        // 100 copies of a leaf with 1 + 999 objects make exactly 100,000, which is still accepted.
        var copies = string.Join(",", Enumerable.Repeat("""{ "template": "Leaf" }""", 100));
        folder.Write("Resources/Leaf.template.json", $$"""{ "children": [{{leaves}}] }""")
            .Write("Scenes/T.scene.json", $$"""{ "objects": [{{copies}}] }""");
        var scene = folder.Library().ReadScene("T");
        Assert.Empty(scene.Errors);
        Assert.Equal(100, scene.Roots.Count);
    }

    [Fact]
    public void AChainOfTemplatesDeeperThanTheLimit_IsRefused_InsteadOfOverflowingTheStack()
    {
        // Thousands of templates each instancing the next once took the whole program down.
        using var folder = new TempContent();
        const int count = 3000;
        for (int i = 0; i < count; i++)
            folder.Write($"Resources/Chain/T{i}.template.json", i == count - 1 ? "{}" : $$"""{ "children": [ { "template": "Chain/T{{i + 1}}" } ] }""");
        folder.Write("Settings/A0.asset.json", """{ "type": "ProbeSettings", "prefab": "@Chain/T0" }""");
        var library = folder.Library();

        // Starts as true, so the check below passes only if the thread has really stored a
        // refusal.
        bool loaded = true;
        IReadOnlyList<ContentError> errors = [];
        // A fixed stack of 1 MiB keeps the test independent of the runner's own thread. A stack
        // overflow cannot be caught and would end the whole test process, so the depth limit has
        // to act first. Join must come before the results are read.
        var reader = new Thread(() => loaded = library.TryLoadTemplate("Chain/T0", out _, out errors), 1 << 20);
        reader.Start();
        reader.Join();

        Assert.False(loaded);
        // T0 is the first file of the chain, so the template numbered MaxNestedFiles is the first
        // one past the limit.
        Assert.Contains(errors, e => e.ToString() == $"content/Resources/Chain/T{ContentLibrary.MaxNestedFiles}.template.json: the file is nested more than {ContentLibrary.MaxNestedFiles} files deep (templates and assets that use each other)");
        Assert.StartsWith("content/Resources/Chain/T0.template.json: $.children[0].template: the template \"Chain/T1\" cannot be used", errors[0].ToString());
        // From this template to the end of the chain there are exactly MaxNestedFiles files, the
        // deepest chain that still loads.
        Assert.True(library.TryLoadTemplate($"Chain/T{count - ContentLibrary.MaxNestedFiles}", out _, out _));
        Assert.False(library.TryLoadAsset("Settings/A0", out _, out _));
    }

    [Fact]
    public void AFileRefusedOnlyForItsDepth_IsFineReadFromNearer()
    {
        using var folder = new TempContent();
        // Eight files too many when read from T0. From T10 on, MaxNestedFiles - 2 files remain, so
        // the chain fits.
        int count = ContentLibrary.MaxNestedFiles + 8;
        for (int i = 0; i < count; i++)
            folder.Write($"Resources/Chain/T{i}.template.json", i == count - 1 ? "{}" : $$"""{ "children": [ { "template": "Chain/T{{i + 1}}" } ] }""");
        var library = folder.Library();

        Assert.False(library.TryLoadTemplate("Chain/T0", out _, out _));
        // T10 was refused within the read of T0; on its own it is well within the limit.
        Assert.True(library.TryLoadTemplate("Chain/T10", out var t10, out var errors), string.Join("\n", errors));
        // The successful read is kept: asking again gives the same object, not a second copy.
        Assert.Same(t10, library.LoadTemplate("Chain/T10"));
    }
}
