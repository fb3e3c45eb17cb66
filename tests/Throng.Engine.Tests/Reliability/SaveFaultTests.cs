/*
 * Runs the save store on a temporary folder through a file system that fails chosen operations,
 * then checks the log, the disk and the values in memory. The theory makes one good save, turns
 * the faults on for two failing saves, then clears them and saves again. The other test makes
 * setting a damaged file aside fail while the store opens. xUnit builds a new instance for each
 * case, so the folder and the warning count start empty.
 */
using Throng.Engine.Logging;
using Throng.Engine.Storage;
using Throng.Engine.Tests.Storage;
using Throng.Engine.Core;

namespace Throng.Engine.Tests.Reliability;

/// <summary>Faults of the disk at save time: a warning, the game goes on, and the last good save is intact.</summary>
public sealed class SaveFaultTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly Logger _logger = new();
    private readonly MemoryLogSink _log = new();

    public SaveFaultTests() => _logger.AddSink(_log);

    public void Dispose() => _folder.Dispose();

    private string SavePath => _folder.File(SaveStore.FileName);

    public static TheoryData<string, string[], int, string> Faults => new()
    {
        // name, failing operations, bytes a failing write leaves, the exception's message
        { "disk full before the first byte", ["WriteDurably"], 0, "No space left on device" },
        { "disk full midway", ["WriteDurably"], 25, "No space left on device" },
        { "disk full, and the partial file cannot be removed", ["WriteDurably", "Delete"], 25, "No space left on device" },
        { "rename refused", ["Replace"], 0, "Invalid cross-device link" },
        { "folder cannot be made", ["CreateDirectory"], 0, "Read-only file system" },
        { "read-only folder", ["CreateDirectory", "WriteDurably", "Replace", "Delete", "Move", "Copy"], 0, "Read-only file system" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void AFaultAtSaveTime_IsOneWarning_TheGameGoesOn_AndTheLastGoodSaveIsIntact(string name, string[] failing, int partialBytes, string message)
    {
        var files = new FaultyFileSystem { PartialBytes = partialBytes };
        // The message picks the exception type: "Read-only file system" is thrown as
        // UnauthorizedAccessException, "No space left on device" as IOException.
        files.Fault = message.StartsWith("Read-only", StringComparison.Ordinal)
            ? () => new UnauthorizedAccessException(message)
            : () => new IOException(message);
        var store = SaveStore.Open(_folder.Path, _logger, files);
        store.Set("Progress", new[] { 3, 1, 0, 2, 5 });
        store.Set("Name", "good");
        Assert.True(store.Save(), name);
        var lastGood = File.ReadAllBytes(SavePath);

        store.Set("Progress", new[] { 4, 1, 1, 2, 6 });
        store.Set("Padding", new string('x', 500));
        // Faults start only now, after the good save whose bytes are the reference; the open store
        // holds this same object, so it meets them without reopening.
        files.Failing.UnionWith(failing);
        Assert.False(store.Save(), name);
        Assert.False(store.Save(), name); // the game may try again at the next level

        // One warning per failed attempt, so two saves give two.
        Assert.Equal(2, _log.Lines(LogLevel.Warning).Count());
        Assert.All(_log.Lines(LogLevel.Warning), w => Assert.Contains(message, w));
        Assert.Empty(_log.Lines(LogLevel.Error));
        Assert.Equal(lastGood, File.ReadAllBytes(SavePath));
        // A separate logger keeps this reopening out of the shared log, which is counted again at
        // the end.
        Assert.Equal([3, 1, 0, 2, 5], SaveStore.Open(_folder.Path, new Logger()).Get<int[]>("Progress", []));
        // Disk and memory differ here: the file still holds level 3, the open store keeps 4.
        Assert.Equal([4, 1, 1, 2, 6], store.Get<int[]>("Progress", []));
        Assert.True(store.HasUnsavedChanges);

        files.Failing.Clear();
        // Nothing is set again, so this save must write the changes left pending by the failed
        // ones.
        Assert.True(store.Save(), name);
        var reopened = SaveStore.Open(_folder.Path, _logger);
        Assert.Equal([4, 1, 1, 2, 6], reopened.Get<int[]>("Progress", []));
        Assert.Equal("good", reopened.Get("Name", ""));
        // A partial temporary file left by the fault is overwritten by the good save, never read as the save.
        Assert.Equal([SaveStore.FileName], _folder.Names());
        Assert.Equal(2, _log.Lines(LogLevel.Warning).Count());
    }

    [Fact]
    public void ADamagedFileThatCannotBeMovedAside_IsAWarning_AndDefaults()
    {
        // The text stops after the colon, so it is not valid JSON.
        File.WriteAllText(SavePath, "{ \"Progress\": ");
        var files = new FaultyFileSystem { Fault = () => new UnauthorizedAccessException("Read-only file system") };
        // Both operations fail, so falling back from one to the other cannot help.
        files.Failing.UnionWith(["Move", "Copy"]);

        var store = SaveStore.Open(_folder.Path, _logger, files);
        Assert.Equal(1, store.Get("Progress", 1));
        Assert.Contains("could not be kept aside (Read-only file system)", Assert.Single(_log.Lines(LogLevel.Warning)));
        // With no copy aside, this file is the only one left, so opening must not alter it.
        Assert.Equal("{ \"Progress\": ", File.ReadAllText(SavePath));
    }
}
