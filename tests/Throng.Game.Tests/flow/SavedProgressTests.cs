/*
 * Checks how player progress survives between runs of the game, through a save file in a temporary
 * folder. Each test prepares the folder, starts a runtime on it with Run, and then asks
 * DataManager for its progress, which Values flattens to a tuple so that one assertion compares
 * all five numbers. Run has to come before EnsureInstance, because it opens the save store and
 * makes its runtime the current one. Bad files must lead to usable values and a warning, not to an
 * exception.
 */
using Managers.Data;
using Throng.Engine.Core;
using Throng.Engine.Storage;
using Throng.Game.Tests.Support;

namespace Throng.Game.Tests.Flow;

public sealed class SavedProgressTests : GameTest
{
    private static (int, int, int, int, int) Values(ProgressionData d) =>
        (d.LevelCount, d.LevelSceneIndex, d.EnvironmentSceneIndex, d.WinStreak, d.FailStreak);

    /// <summary>A run of the game on <paramref name="folder"/>: a fresh runtime with the save store of that folder.</summary>
    private Runtime Run(string folder)
    {
        var runtime = new Runtime(1, Logger);
        runtime.SetService(SaveStore.Open(folder, Logger));
        MakeCurrent(runtime);
        return runtime;
    }

    [Fact]
    public void FirstRun_GivesLevelOne()
    {
        Run(TempFolder());

        Assert.Equal((1, 0, 0, 0, 0), Values(DataManager.EnsureInstance()!.Progress));
    }

    [Fact]
    public void SavedProgress_IsReadByTheNextRun_UnderTheProgressKey()
    {
        var folder = TempFolder();
        Run(folder);
        DataManager.EnsureInstance()!.SaveProgress(new ProgressionData(4, 3, 1, 2, 0));

        // The folder is all that the second run is given from the first, so 4, 3, 1, 2, 0 must
        // have come back from disk.
        var next = Run(folder);

        Assert.Equal((4, 3, 1, 2, 0), Values(DataManager.EnsureInstance()!.Progress));
        Assert.True(SaveStore.Of(next).HasKey("Progress"));
        string file = File.ReadAllText(Path.Combine(folder, SaveStore.FileName));
        foreach (var field in new[] { "_levelCount", "_levelSceneIndex", "_enviSceneIndex", "_winStreak", "_failStreak" })
            Assert.Contains(field, file);
    }

    [Fact]
    public void SaveProgress_ChangesProgressAtOnce_EvenWhenTheFileCannotBeWritten()
    {
        var folder = TempFolder();
        // An ordinary file stands at the path used as the data folder, so nothing can be written
        // beneath it.
        var blocker = Path.Combine(folder, "blocked");
        File.WriteAllText(blocker, "a file where the data folder should be");
        Run(blocker);
        var manager = DataManager.EnsureInstance()!;

        manager.SaveProgress(new ProgressionData(2, 1, 1, 1, 0));

        Assert.Equal((2, 1, 1, 1, 0), Values(manager.Progress));
        Assert.Contains(Journal.Logs("warning"), line => line.StartsWith("Could not save", StringComparison.Ordinal));
    }

    [Fact]
    public void DamagedSave_GivesLevelOneWithAWarning_AndIsKeptBesideIt()
    {
        var folder = TempFolder();
        // The JSON breaks off after the count, so the 7 must not show up in the progress: a
        // damaged file is dropped whole, not read as far as it goes.
        File.WriteAllText(Path.Combine(folder, SaveStore.FileName), "{ \"Progress\": { \"_levelCount\": 7, ");

        Run(folder);

        Assert.Equal((1, 0, 0, 0, 0), Values(DataManager.EnsureInstance()!.Progress));
        Assert.Contains(Journal.Logs("warning"), line => line.Contains("is damaged", StringComparison.Ordinal));
        Assert.Contains(Directory.GetFiles(folder), f => Path.GetFileName(f).StartsWith("save.json.damaged-", StringComparison.Ordinal));
    }

    [Fact]
    public void ProgressOfTheWrongShape_GivesLevelOneWithAWarning()
    {
        var folder = TempFolder();
        // This is valid JSON, so the file itself is not damaged; the value under the key is a
        // string where an object belongs.
        File.WriteAllText(Path.Combine(folder, SaveStore.FileName), "{ \"Progress\": \"level nine\" }");

        Run(folder);

        Assert.Equal((1, 0, 0, 0, 0), Values(DataManager.EnsureInstance()!.Progress));
        Assert.Single(Journal.Logs("warning"));
    }

    /// <summary>
    /// Each row has two bad numbers and one good one. With -5, 2, -1 the count becomes 1 and the
    /// fail streak 0, while the win streak of 2 stays; both repairs share a single warning.
    /// </summary>
    [Theory]
    [InlineData(-5, 2, -1, 1, 2, 0)]
    [InlineData(0, -3, 4, 1, 0, 4)]
    public void UnsoundCounts_AreMendedInMemoryWithOneWarning(int count, int win, int fail, int mendedCount, int mendedWin, int mendedFail)
    {
        var folder = TempFolder();
        var json = $"{{ \"Progress\": {{ \"_levelCount\": {count}, \"_levelSceneIndex\": 0, \"_enviSceneIndex\": 0, \"_winStreak\": {win}, \"_failStreak\": {fail} }} }}";
        File.WriteAllText(Path.Combine(folder, SaveStore.FileName), json);

        Run(folder);

        Assert.Equal((mendedCount, 0, 0, mendedWin, mendedFail), Values(DataManager.EnsureInstance()!.Progress));
        Assert.Single(Journal.Logs("warning"));
        // Reading alone must not write the mended values back, so the file still holds the exact
        // text.
        Assert.Equal(json, File.ReadAllText(Path.Combine(folder, SaveStore.FileName)));
    }
}
