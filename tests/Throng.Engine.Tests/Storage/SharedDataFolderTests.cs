/*
 * Checks how saves behave when the data folder is not this run's alone: a save that may not be
 * read, a store opened read-only, and the lock that tells a second run the folder is taken. The
 * two refused reads, one through FakeFileSystem and one through real permissions, share the checks
 * in ItIsLeftAlone. The rule behind them is that a store which may not read or write the save
 * leaves it as it was.
 */
using Throng.Engine.Logging;
using Throng.Engine.Storage;
using Throng.Engine.Core;

namespace Throng.Engine.Tests.Storage;

/// <summary>A data folder shared with someone else: another user's save, another run of the game.</summary>
public sealed class SharedDataFolderTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly Logger _logger = new();
    private readonly MemoryLogSink _log = new();

    public SharedDataFolderTests() => _logger.AddSink(_log);

    public void Dispose() => _folder.Dispose();

    private string SavePath => _folder.File(SaveStore.FileName);

    /// <summary>
    /// 7 differs from the defaults passed to Get, 0 and 1, so the value returned tells whether the
    /// file was read.
    /// </summary>
    private const string Saved = "{\"Progress\": 7}";

    [Fact]
    public void ASaveThisUserMayNotRead_IsLeftInPlace_AndNeverSavedOver()
    {
        File.WriteAllText(SavePath, Saved);
        var store = SaveStore.Open(_folder.Path, _logger, new FakeFileSystem { ReadsDenied = true });
        ItIsLeftAlone(store, "cannot be read");
    }

    [NotRootFact]
    public void ASaveOfAnotherUser_IsLeftInPlace_AndNeverSavedOver()
    {
        if (!OperatingSystem.IsLinux()) return;
        File.WriteAllText(SavePath, Saved);
        File.SetUnixFileMode(SavePath, UnixFileMode.None);
        try
        {
            ItIsLeftAlone(SaveStore.Open(_folder.Path, _logger), "cannot be read");
        }
        finally
        {
            File.SetUnixFileMode(SavePath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
    }

    [Fact]
    public void AStoreOfAFolderInUse_ReadsItsFile_ButNeverWrites_NorMovesADamagedOneAside()
    {
        File.WriteAllText(SavePath, Saved);
        var store = SaveStore.Open(_folder.Path, _logger, readOnlyBecause: "the data folder is in use by another run of the game");
        Assert.Equal(7, store.Get("Progress", 0));
        store.Set("Progress", 8);
        Assert.False(store.Save());
        Assert.Equal(Saved, File.ReadAllText(SavePath));

        // Text that does not parse gives the default, and the folder still holds one name, so no
        // copy was set aside.
        File.WriteAllText(SavePath, "{ damaged");
        var again = SaveStore.Open(_folder.Path, _logger, readOnlyBecause: "in use");
        Assert.Equal(0, again.Get("Progress", 0));
        Assert.Equal([SaveStore.FileName], _folder.Names());
    }

    private void ItIsLeftAlone(SaveStore store, string said)
    {
        var failures = new List<string>();
        // Subscribed before the two saves below: both return false, yet the event is raised once.
        store.SaveFailing += failures.Add;

        Assert.Equal(1, store.Get("Progress", 1));
        store.Set("Progress", 2);
        Assert.False(store.Save());
        Assert.False(store.Save());

        Assert.Equal([SaveStore.FileName], _folder.Names());
        Assert.Equal(Saved, File.ReadAllText(SavePath));
        string warning = Assert.Single(_log.Lines(LogLevel.Warning));
        Assert.Contains(said, warning);
        Assert.Contains("left", warning);
        Assert.DoesNotContain("damaged", warning);
        Assert.Single(failures);
        Assert.NotNull(store.SaveFailure);
    }

    [Fact]
    public void TheDataFolder_IsHeldByOneRunAtATime_AndIsFreeAgainWhenThatRunEnds()
    {
        using (var first = DataFolderLock.Take(_folder.Path))
        {
            Assert.False(first.InUse);
            // Taken while the first lock is still held, so it is refused, and without an
            // exception. Both are let go at the closing brace, the second before the first.
            using var second = DataFolderLock.Take(_folder.Path);
            Assert.True(second.InUse);
            Assert.Contains("in use", second.Problem);
        }
        using var third = DataFolderLock.Take(_folder.Path);
        Assert.False(third.InUse);
        Assert.Null(third.Problem);
    }

    [Fact]
    public void AFolderWhereNoLockCanBeMade_IsNotTakenForOneInUse()
    {
        // A plain file where the folder should be makes locking fail for another reason. Problem
        // is set but InUse is not, so a caller can tell the two apart.
        string notAFolder = _folder.File("occupied");
        File.WriteAllText(notAFolder, "");
        using var held = DataFolderLock.Take(notAFolder);
        Assert.False(held.InUse);
        Assert.NotNull(held.Problem);
    }
}

/// <summary>A fact skipped when the tests run as root, who may read every file whatever its permissions.</summary>
public sealed class NotRootFactAttribute : FactAttribute
{
    /// <summary>
    /// xUnit skips a test whose attribute has Skip set. Leaving it null lets the test run, as
    /// happens for other users and on systems other than Linux.
    /// </summary>
    public NotRootFactAttribute()
    {
        if (OperatingSystem.IsLinux() && Environment.UserName == "root") Skip = "running as root, who reads every file whatever its permissions; the same case runs through a refused read";
    }
}
