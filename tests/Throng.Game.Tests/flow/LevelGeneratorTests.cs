/*
 * Checks the level generator on its own, without playing a level: the form of its names, its
 * repeatability, the validity of what it builds and the rise in difficulty with depth. A level's
 * count and seed are carried in its scene name, and Build turns count, seed and depth into scene
 * text. The validity test reads levels by name through the game's own content library, while the
 * difficulty test parses the built text and compares averages.
 */
using System.Text.Json;
using Managers.Level;
using Throng.Engine.Core;
using Throng.Game.Tests.Support;

namespace Throng.Game.Tests.Flow;

public sealed class LevelGeneratorTests
{
    /// <summary>
    /// A level has a single accepted spelling: the count starts at 1 and has no leading zero, and
    /// the seed is present and not negative. Generated-016-seed-5 is refused because NameFor would
    /// write 16, so the name would not survive the way there and back.
    /// </summary>
    [Theory]
    [InlineData("Generated-16-seed-81739", true, 16, 81739)]
    [InlineData("Generated-1-seed-0", true, 1, 0)]
    [InlineData("Generated-0-seed-5", false, 0, 0)]
    [InlineData("Generated-016-seed-5", false, 0, 0)]
    [InlineData("Generated-16-seed-", false, 0, 0)]
    [InlineData("Generated-16-seed--5", false, 0, 0)]
    [InlineData("Generated-16", false, 0, 0)]
    [InlineData("Level01", false, 0, 0)]
    public void Names_CarryTheCountAndSeed_AndOnlyTheirOwnFormReadsBack(string name, bool reads, int count, int seed)
    {
        Assert.Equal(reads, LevelGenerator.TryParse(name, out int c, out int s));
        if (reads) Assert.Equal((count, seed, name), (c, s, LevelGenerator.NameFor(c, s)));
    }

    [Fact]
    public void TheSameCountAndSeed_BuildTheSameLevel_AndTriesDiffer()
    {
        Assert.Equal(LevelGenerator.Build(30, 7, 15), LevelGenerator.Build(30, 7, 15));
        // The seed alone differs here, 7 against 8, with count and depth unchanged.
        Assert.NotEqual(LevelGenerator.Build(30, 7, 15), LevelGenerator.Build(30, 8, 15));
        Assert.Equal(LevelGenerator.SeedFor(30, 1), LevelGenerator.SeedFor(30, 1));
        Assert.NotEqual(LevelGenerator.SeedFor(30, 0), LevelGenerator.SeedFor(30, 1));
    }

    [Fact]
    public void GeneratedLevels_PassTheShippedContentsChecks_AtEveryDepth()
    {
        var runtime = new Runtime();
        var library = GameStartup.CreateLibrary(FlowContent.Shipped(), runtime.Layers);
        var problems = new List<string>();
        // Eleven depths with three tries each give 33 levels. The level count follows the depth,
        // so depth 1 is read as level 101.
        foreach (int depth in new[] { 1, 2, 3, 5, 8, 13, 21, 34, 55, 89, 150 })
        for (int attempt = 0; attempt < 3; attempt++)
        {
            string name = LevelGenerator.NameFor(100 + depth, LevelGenerator.SeedFor(100 + depth, attempt));
            var scene = library.ReadScene(name);
            problems.AddRange(scene.Errors.Select(e => e.ToString()));
            // A scene could come back empty without an error, so that is counted as a problem too.
            // Problems are gathered so that one run reports them all.
            if (scene.Roots.Count == 0) problems.Add($"{name}: nothing built");
        }
        Assert.Empty(problems);
    }

    [Fact]
    public void DeeperLevels_HaveMoreHazards_MoreGroups_AndALastGroupNearerTheCrowd()
    {
        static (double Hazards, double Groups, double LastShare) Mean(int depth)
        {
            // Averages over twelve seeds, since a single seed could go against the trend. Count
            // and seeds are the same for both depths, so the depth alone makes the difference.
            var figures = Enumerable.Range(0, 12).Select(seed => Figures(LevelGenerator.Build(100, seed, depth))).ToList();
            return (figures.Average(f => f.Hazards), figures.Average(f => f.Groups), figures.Average(f => f.LastShare));
        }
        var easy = Mean(1);
        var hard = Mean(30);
        Assert.True(hard.Hazards > easy.Hazards, $"hazards {easy.Hazards} -> {hard.Hazards}");
        Assert.True(hard.Groups > easy.Groups, $"groups {easy.Groups} -> {hard.Groups}");
        Assert.True(hard.LastShare > easy.LastShare, $"last share {easy.LastShare} -> {hard.LastShare}");
    }

    // Hazards placed, enemy groups, and the last group's size over the crowd's before it.
    private static (int Hazards, int Groups, double LastShare) Figures(string text)
    {
        // JsonDocument refuses comments by default, so they have to be skipped for scene text that
        // contains them.
        using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        var children = doc.RootElement.GetProperty("objects")[0].GetProperty("children");
        int hazards = 0, player = 0;
        var groups = new List<int>();
        foreach (var child in children.EnumerateArray())
        {
            var template = child.TryGetProperty("template", out var t) ? t.GetString()! : "";
            // Templates in the hazards folder whose name ends in Volume are not counted as
            // hazards.
            if (template.StartsWith("Prefabs/Hazards/", StringComparison.Ordinal) && !template.EndsWith("Volume", StringComparison.Ordinal)) hazards++;
            if (template == "Prefabs/PlayerCrowd") player = Count(child);
            // Children of a child are taken as enemy groups, in file order, and each one must
            // carry the crowd override that Count reads.
            if (child.TryGetProperty("children", out var enemies))
                groups.AddRange(enemies.EnumerateArray().Select(Count));
        }
        // The crowd before the last fight is taken as the player's start plus the groups before
        // the last. With a player of 10 and groups of 5, 8 and 12 that is 23, and the share is 12
        // / 23, about 0.52. At least one group is needed.
        int before = player + groups.Take(groups.Count - 1).Sum();
        return (hazards, groups.Count, groups[^1] / (double)before);
    }

    /// <summary>
    /// GetProperty throws when a name is missing, so a crowd without its own starting count fails
    /// the test and is not read as zero.
    /// </summary>
    private static int Count(JsonElement crowd) => crowd.GetProperty("override").GetProperty("PlayerHandler").GetProperty("initialPlayerCount").GetInt32();
}
