/*
 * Checks that SaveStore keeps values across a save and reopen, and that bad files or failing disks
 * cost neither the player's data nor the running game. Each test works in its own temporary
 * folder, removed by Dispose, with log lines caught in a sink. Tests usually write or save a file,
 * open a store on it, then compare the returned values, the exact file names in the folder and the
 * warnings. FakeFileSystem supplies faults that a real disk would not give on demand.
 */
using System.Numerics;
using Throng.Engine.Core;
using Throng.Engine.Logging;
using Throng.Engine.Storage;

namespace Throng.Engine.Tests.Storage;

public sealed class SaveStoreTests : IDisposable
{
    /// <summary>
    /// A fixed clock makes the names of files kept aside predictable: this moment becomes the
    /// suffix 20260102-030405.
    /// </summary>
    private static readonly DateTime Now = new(2026, 1, 2, 3, 4, 5);
    private readonly TempFolder _folder = new();
    private readonly Logger _logger = new();
    private readonly MemoryLogSink _log = new();

    public SaveStoreTests() => _logger.AddSink(_log);

    public void Dispose() => _folder.Dispose();

    /// <summary>A value record in the way game code writes one: private fields marked stored, read through properties.</summary>
    private readonly struct Progress
    {
        [Stored] private readonly int _level;
        [Stored] private readonly int _streak;

        public Progress(int level, int streak) { _level = level; _streak = streak; }

        public int Level => _level;
        public int Streak => _streak;
    }

    /// <summary>
    /// Has one public field and one property, so a round trip covers both kinds of member.
    /// </summary>
    private sealed class Settings
    {
        public string Name = "";
        public List<int> Scores { get; set; } = new();
    }

    /// <summary>
    /// Each call makes a new store that reads the folder again, so values seen through a second
    /// store came from disk.
    /// </summary>
    private SaveStore Open(ISaveFileSystem? files = null) => SaveStore.Open(_folder.Path, _logger, files, () => Now);

    private string SavePath => _folder.File(SaveStore.FileName);

    [Fact]
    public void Values_SurviveSaveAndReopen()
    {
        var store = Open();
        store.Set("Progress", new Progress(4, 2));
        store.Set("Volume", 0.5f);
        store.Set("Spot", new Vector3(1, 2, 3));
        store.Set("Settings", new Settings { Name = "x", Scores = [3, 1] });
        store.Set("Gone", 1);
        // Deleted before the save, so the key must be missing from the reopened store too.
        Assert.True(store.DeleteKey("Gone"));
        Assert.True(store.Save());
        Assert.False(store.HasUnsavedChanges);

        var again = Open();
        var p = again.Get("Progress", new Progress(1, 0));
        Assert.Equal((4, 2), (p.Level, p.Streak));
        Assert.Equal(0.5f, again.Get("Volume", 1f));
        Assert.Equal(new Vector3(1, 2, 3), again.Get("Spot", Vector3.Zero));
        var s = again.Get<Settings?>("Settings", null);
        Assert.Equal("x", s!.Name);
        Assert.Equal([3, 1], s.Scores);
        Assert.False(again.HasKey("Gone"));
        Assert.Empty(_log.Entries);

        // The marked fields are the whole stored content of the record.
        string json = File.ReadAllText(SavePath);
        Assert.Contains("\"_level\": 4", json);
        Assert.DoesNotContain("\"Level\"", json);
        // The save file is alone in the folder, so a successful save leaves no temporary file
        // behind.
        Assert.Equal([SaveStore.FileName], _folder.Names());
    }

    /// <summary>
    /// A missing file is a normal first run: no warning is logged, and neither opening nor reading
    /// creates a file.
    /// </summary>
    [Fact]
    public void MissingFileOrKey_GivesTheDefault()
    {
        var store = Open();
        Assert.Equal(7, store.Get("Progress", 7));
        Assert.False(store.TryGet<int>("Progress", out _));
        Assert.Empty(store.Keys);
        Assert.Empty(_log.Entries);
        Assert.Empty(_folder.Names());
    }

    /// <summary>
    /// Covers text cut short, valid JSON whose root is not an object, an empty file, control
    /// characters and a repeated key. Each makes the whole file count as damaged, not just one
    /// value.
    /// </summary>
    [Theory]
    [InlineData("{\"Progress\": ")]
    [InlineData("[1, 2]")]
    [InlineData("42")]
    [InlineData("")]
    [InlineData("\u0000\u0001\u0002 not json")]
    [InlineData("{\"a\": 1, \"a\": 2}")]
    public void DamagedFile_IsKeptAside_AndDefaultsAreUsed(string contents)
    {
        File.WriteAllText(SavePath, contents);
        var store = Open();

        Assert.Equal(5, store.Get("Progress", 5));
        Assert.Empty(store.Keys);
        string kept = "save.json.damaged-20260102-030405";
        // The damaged file was moved, not copied: save.json itself is no longer there.
        Assert.Equal([kept], _folder.Names());
        Assert.Equal(contents, File.ReadAllText(_folder.File(kept)));
        var warning = Assert.Single(_log.Lines(LogLevel.Warning));
        Assert.Contains(kept, warning);

        // The game goes on and its next save is a good file again.
        store.Set("Progress", 2);
        Assert.True(store.Save());
        Assert.Equal(2, Open().Get("Progress", 0));
    }

    [Fact]
    public void UnreadableFile_IsKeptAside_WithoutOverwritingAnEarlierOne()
    {
        File.WriteAllText(SavePath, "{\"Progress\": 3}");
        File.WriteAllText(_folder.File("save.json.damaged-20260102-030405"), "older");
        // ReadsFail breaks only ReadAllBytes, so the store can still move the file it could not
        // read.
        var store = Open(new FakeFileSystem { ReadsFail = true });

        Assert.Equal(0, store.Get("Progress", 0));
        // The name for this second is already taken, so the new file gets "-2" and the older one
        // keeps its contents.
        Assert.Equal(["save.json.damaged-20260102-030405", "save.json.damaged-20260102-030405-2"], _folder.Names());
        Assert.Equal("older", File.ReadAllText(_folder.File("save.json.damaged-20260102-030405")));
        Assert.Contains("Input/output error", Assert.Single(_log.Lines(LogLevel.Warning)));
    }

    /// <summary>
    /// The file is sound JSON here, so only the values that do not fit fall back: the text under
    /// Progress and the null under Count. Volume is still read as 0.25.
    /// </summary>
    [Fact]
    public void ValueOfTheWrongShape_GivesTheDefault_AndTheFileIsCopiedAsideFirst()
    {
        File.WriteAllText(SavePath, "{\"Progress\": \"level four\", \"Volume\": 0.25, \"Count\": null}");
        var store = Open();

        var p = store.Get("Progress", new Progress(1, 0));
        Assert.Equal(1, p.Level);
        Assert.Equal(0.25f, store.Get("Volume", 1f));
        Assert.Equal(9, store.Get("Count", 9));
        Assert.Equal(2, _log.Lines(LogLevel.Warning).Count());
        Assert.Contains("\"Progress\"", _log.Lines(LogLevel.Warning).First());
        // One copy of the original, so replacing the bad value on the next save loses nothing.
        Assert.Equal(["save.json", "save.json.damaged-20260102-030405"], _folder.Names());
        Assert.Contains("level four", File.ReadAllText(_folder.File("save.json.damaged-20260102-030405")));
    }

    [Fact]
    public void FullDisk_FailsTheSave_AndKeepsTheLastGoodFile()
    {
        var files = new FakeFileSystem();
        var store = Open(files);
        store.Set("Progress", new Progress(3, 1));
        Assert.True(store.Save());

        store.Set("Progress", new Progress(9, 9));
        store.Set("Padding", new string('x', 1000));
        // The new data is well over 20 bytes because of Padding, so the fake writes the first 20
        // and then throws.
        files.DiskFullAfterBytes = 20;
        Assert.False(store.Save());

        Assert.Contains("No space left on device", Assert.Single(_log.Lines(LogLevel.Warning)));
        Assert.True(store.HasUnsavedChanges);
        Assert.Equal([SaveStore.FileName], _folder.Names()); // the partial temporary file is gone
        // Opened without the fake and as a new store, so this reads what is really on disk: still
        // level 3.
        Assert.Equal(3, SaveStore.Open(_folder.Path, _logger).Get("Progress", new Progress()).Level);
        Assert.Equal(9, store.Get("Progress", new Progress()).Level); // the game still sees its values

        // The failed save left the changes pending, so saving again once there is room is enough;
        // nothing has to be set again.
        files.DiskFullAfterBytes = null;
        Assert.True(store.Save());
        Assert.Equal(9, SaveStore.Open(_folder.Path, _logger).Get("Progress", new Progress()).Level);
    }

    [Fact]
    public void ReadOnlyFolder_FailsTheSave_WithAWarning()
    {
        File.WriteAllText(SavePath, "{\"Progress\": 3}");
        // The fake throws UnauthorizedAccessException here, not the IOException of a full disk,
        // and Save must turn both into false and a warning. Reading still works.
        var store = Open(new FakeFileSystem { ReadOnly = true });
        Assert.Equal(3, store.Get("Progress", 0));
        store.Set("Progress", 4);

        Assert.False(store.Save());
        Assert.Contains("Read-only file system", Assert.Single(_log.Lines(LogLevel.Warning)));
        Assert.Equal("{\"Progress\": 3}", File.ReadAllText(SavePath));
    }

    [Fact]
    public void DataFolderThatIsAFile_FailsTheSave_WithAWarning()
    {
        string notAFolder = _folder.File("occupied");
        File.WriteAllText(notAFolder, "");
        // Opening must not throw or warn even though the path is a file; the single warning comes
        // by the end of the failed save.
        var store = SaveStore.Open(notAFolder, _logger);
        store.Set("Progress", 1);

        Assert.False(store.Save());
        Assert.Single(_log.Lines(LogLevel.Warning));
    }

    /// <summary>
    /// The in-memory store has no path, its Save still reports success, and later calls to Of
    /// return the same instance.
    /// </summary>
    [Fact]
    public void RuntimeService_IsInMemoryUnlessTheHostSetsOne()
    {
        var runtime = new Runtime(1, _logger);
        using var current = runtime.MakeCurrent();
        var store = SaveStore.Of(runtime);
        Assert.Null(store.FilePath);
        Assert.Same(store, SaveStore.Of(runtime));
        store.Set("k", 1);
        Assert.True(store.Save());

        var other = new Runtime(1, _logger);
        using var otherCurrent = other.MakeCurrent();
        var onDisk = Open();
        // Set before the first call to Of for this runtime, so Of returns the host's store.
        other.SetService(onDisk);
        Assert.Same(onDisk, SaveStore.Of(other));
    }
}
