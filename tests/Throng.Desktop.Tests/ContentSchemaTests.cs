/*
 * Has the program write its JSON schemas, then judges content with the Json.Schema library instead
 * of the program's own checker. The Written fixture runs --write-schema once and loads the three
 * schemas, which the tests then share. Problems turns a validation into a list of "place: message"
 * strings, and an empty list means valid. The tests use it to show that shipped files pass and
 * that small mistakes are marked at the right spot.
 */
using System.Text.Json;
using Json.Schema;
using Throng.Desktop.Hosting;

namespace Throng.Desktop.Tests;

/// <summary>The schemas <c>--write-schema</c> writes, checked with an independent validator against the shipped content and against broken entries.</summary>
public sealed class ContentSchemaTests : IClassFixture<ContentSchemaTests.Written>
{
    /// <summary>
    /// Lets comments and trailing commas through, which JsonDocument refuses by default, so that
    /// content using them can be parsed before it is validated.
    /// </summary>
    private static readonly JsonDocumentOptions ContentJson = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private readonly Written _schemas;

    /// <summary>
    /// xUnit builds a new test object for each test case but hands each the same fixture, so the
    /// schemas are written only once.
    /// </summary>
    public ContentSchemaTests(Written schemas) => _schemas = schemas;

    /// <summary>The schemas written once by the program into a temporary folder.</summary>
    public sealed class Written : IDisposable
    {
        private readonly TempFolder _folder = new();

        public Written()
        {
            var output = new StringWriter();
            int code = Program.Run(["--write-schema", _folder.Path], output, new StringWriter());
            // Stops here with the program's own output, so that a failed write is not met later as
            // a missing schema file.
            if (code != 0) throw new InvalidOperationException($"--write-schema exited {code}: {output}");
            Output = output.ToString();
            Scene = JsonSchema.FromFile(Path.Combine(_folder.Path, "scene.schema.json"));
            Template = JsonSchema.FromFile(Path.Combine(_folder.Path, "template.schema.json"));
            Asset = JsonSchema.FromFile(Path.Combine(_folder.Path, "asset.schema.json"));
        }

        public string Output { get; }
        public JsonSchema Scene { get; }
        public JsonSchema Template { get; }
        public JsonSchema Asset { get; }

        /// <summary>
        /// Chooses by the double ending of the name: "Level01.scene.json" goes to the scene schema,
        /// and a name with neither of the first two endings falls to the asset schema.
        /// </summary>
        public JsonSchema For(string file) =>
            file.EndsWith(".scene.json", StringComparison.Ordinal) ? Scene
            : file.EndsWith(".template.json", StringComparison.Ordinal) ? Template
            : Asset;

        /// <summary>
        /// xUnit disposes the fixture after the last test of the class, so the folder stays in
        /// place while the tests run.
        /// </summary>
        public void Dispose() => _folder.Dispose();
    }

    [Fact]
    public void EveryShippedContentFile_ValidatesAgainstTheWrittenSchemas()
    {
        var content = ContentFolder.FindDefault() ?? throw new InvalidOperationException("no shipped content");
        var files = Directory.EnumerateFiles(content, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToList();
        // These three checks make sure that each kind of file is present; otherwise a schema could
        // pass by never being used.
        Assert.Contains(files, f => f.EndsWith(".scene.json", StringComparison.Ordinal));
        Assert.Contains(files, f => f.EndsWith(".template.json", StringComparison.Ordinal));
        Assert.Contains(files, f => f.EndsWith(".asset.json", StringComparison.Ordinal));

        var failures = new List<string>();
        foreach (var file in files)
        {
            var problems = Problems(_schemas.For(file), File.ReadAllText(file));
            // Failures are gathered over all files and cut to three problems each, so one run
            // shows every bad file without flooding the message.
            if (problems.Count > 0) failures.Add($"{Path.GetRelativePath(content, file)}: {string.Join("; ", problems.Take(3))}");
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
        Assert.Contains("scene.schema.json", _schemas.Output);
    }

    // What an editor should mark as the designer types it, each with the place the validator names.
    [Theory]
    [InlineData("""{ "objects": [ { "template": "Prefabs/EnemyCrowd", "override": { "PlayerHandler": { "initialPlayerCount": 6 } } } ] }""", "")]
    [InlineData("""{ "objects": [ { "template": "Prefabs/EnemyCrowd", "override": { "PlayerHandler": { "initialPlayerCont": 6 } } } ] }""", "/objects/0/override/PlayerHandler/initialPlayerCont")]
    [InlineData("""{ "objects": [ { "components": [ { "type": "PlayerHandler", "initialPlayerCount": "six" } ] } ] }""", "/objects/0/components/0/initialPlayerCount")]
    [InlineData("""{ "objects": [ { "components": [ { "type": "NoSuchComponent" } ] } ] }""", "/objects/0/components/0")]
    [InlineData("""{ "objects": [ { "components": [ { "type": "SettingsManager", "_levelSettings": "Settings/LevelSettings" } ] } ] }""", "/objects/0/components/0/_levelSettings")]
    [InlineData("""{ "objects": [ { "name": "A", "layer": "NoSuchLayer" } ] }""", "/objects/0/layer")]
    [InlineData("""{ "objects": [ { "name": "A", "override": {} } ] }""", "/objects/0")]
    [InlineData("""{ "objects": [ { "nmae": "A" } ] }""", "/objects/0/nmae")]
    [InlineData("""{ "objects": [ { "template": "Prefabs/EnemyCrowd", "override": { "PlayerHandler": { "initialPlayerCount": -4 } } } ] }""", "/objects/0/override/PlayerHandler/initialPlayerCount")]
    [InlineData("""{ "objects": [ { "name": "A", "position": [0, 0, 1e20] } ] }""", "/objects/0/position/2")]
    [InlineData("""{ "objects": [ { "name": "A", "scale": 20000 } ] }""", "/objects/0/scale")]
    public void ABrokenEntry_IsMarkedWhereItIs(string scene, string where)
    {
        var problems = Problems(_schemas.Scene, scene);
        // A row with no place is a valid scene and must give no problem. Otherwise the match is by
        // prefix, so "/objects/0" is also met by a problem reported deeper inside that object.
        if (where.Length == 0) Assert.Empty(problems);
        else Assert.Contains(problems, p => p.StartsWith(where, StringComparison.Ordinal));
    }

    /// <summary>
    /// The schema must look at "type" to know which fields apply: "levels" as a list passes for
    /// LevelSettings and as a plain string fails, and an unknown type fails outright.
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "LevelSettings", "levels": ["Level01"] }""", true)]
    [InlineData("""{ "type": "LevelSettings", "levels": "Level01" }""", false)]
    [InlineData("""{ "type": "NoSuchAsset" }""", false)]
    public void Assets_AreCheckedByTheirType(string asset, bool valid) =>
        Assert.Equal(valid, Problems(_schemas.Asset, asset).Count == 0);

    private static List<string> Problems(JsonSchema schema, string json)
    {
        using var doc = JsonDocument.Parse(json, ContentJson);
        // The list format gives flat details, each with its own location, so no tree has to be
        // walked.
        var result = schema.Evaluate(doc.RootElement, new EvaluationOptions { OutputFormat = OutputFormat.List });
        // A valid verdict ends the work here, so the details are read only for failures.
        if (result.IsValid) return [];
        // A detail can carry several errors, one for each failed keyword, and each becomes its own
        // "place: message" string. The place comes first because the tests match on the start.
        // Distinct drops repeats, which arise when several branches of a schema complain alike
        // about one spot.
        return (result.Details ?? [])
            .Where(d => d.Errors is { Count: > 0 })
            .SelectMany(d => d.Errors!.Select(e => $"{d.InstanceLocation}: {e.Value}"))
            .Distinct()
            .ToList();
    }
}
