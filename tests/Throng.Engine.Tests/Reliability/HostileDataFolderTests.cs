/*
 * Plants awkward entries in a temporary folder and checks what SaveStore and SafeFile.ReadBounded
 * do when they meet them. Each theory takes the entry's name as a string, and a switch creates the
 * entry before the code under test runs. Saves are judged by opening a second store on the same
 * folder, while failures are judged through the store's event and property. The failure test needs
 * no planted entry: FaultyFileSystem makes single operations fail on demand.
 */
using System.Runtime.InteropServices;
using Throng.Engine.Logging;
using Throng.Engine.Storage;
using Throng.Engine.Tests.Storage;
using Throng.Engine.Core;

namespace Throng.Engine.Tests.Reliability;

/// <summary>
/// Things planted in the data folder that the store must neither follow nor be stopped by, and the
/// files the game reads that are not regular files. The command-line table in the desktop tests runs
/// the same attacks through the program; these pin the store's and the reader's own rules.
/// </summary>
public sealed class HostileDataFolderTests
{
    private const string VictimText = "not the game's\n";

    /// <summary>
    /// Each string must match a case label in the test's switch, which has no default: an unmatched
    /// one would plant nothing and test an ordinary save.
    /// </summary>
    public static TheoryData<string> Obstacles => new() { "link to a file", "dangling link", "folder", "folder with files", "named pipe", "read-only file" };

    [Theory]
    [MemberData(nameof(Obstacles))]
    public void AnObstacleAtTheTemporaryName_NeitherStopsNorRedirectsSaves(string obstacle)
    {
        // Elsewhere the cases pass without checking anything, since they need mkfifo and Unix file
        // modes.
        if (!OperatingSystem.IsLinux()) return;
        using var folder = new TempFolder();
        string data = folder.File("data"), victim = folder.File("victim.txt"), temp = Path.Combine(data, "save.json.tmp");
        Directory.CreateDirectory(data);
        File.WriteAllText(victim, VictimText);
        switch (obstacle)
        {
            case "link to a file": File.CreateSymbolicLink(temp, victim); break;
            case "dangling link": File.CreateSymbolicLink(temp, folder.File("made-through-the-link.txt")); break;
            case "folder": Directory.CreateDirectory(temp); break;
            case "folder with files": Directory.CreateDirectory(temp); File.WriteAllText(Path.Combine(temp, "keep.txt"), "x"); break;
            // The mode is octal 644. mkfifo returns 0 on success, so the assert keeps the case
            // from running without its pipe.
            case "named pipe": Assert.Equal(0, mkfifo(temp, 0b110_100_100)); break;
            case "read-only file": File.WriteAllText(temp, "old"); File.SetUnixFileMode(temp, UnixFileMode.UserRead); break;
        }
        var log = new MemoryLogSink();
        var logger = new Logger();
        logger.AddSink(log);
        var store = SaveStore.Open(data, logger);
        string? failure = null;
        store.SaveFailing += reason => failure = reason;

        // The first save finds no save file and the later two replace one. The value changes each
        // round and the default is 0, so neither a stale nor a missing file can pass.
        for (int level = 1; level <= 3; level++)
        {
            store.Set("Level", level);
            Assert.True(store.Save(), string.Join("\n", log.Lines()));
            Assert.Equal(level, SaveStore.Open(data, new Logger()).Get("Level", 0));
        }
        Assert.Null(failure);
        Assert.Empty(log.Lines());
        Assert.Equal(VictimText, File.ReadAllText(victim));
        Assert.False(File.Exists(folder.File("made-through-the-link.txt")));
        // The planted entry has no dash after "tmp", so this matches only leftovers under longer
        // temporary names.
        Assert.Empty(Directory.GetFileSystemEntries(data, "save.json.tmp-*"));
        if (obstacle.StartsWith("folder", StringComparison.Ordinal)) Assert.True(Directory.Exists(temp));
    }

    [Fact]
    public void SaveFailing_IsRaisedOncePerRunOfFailures()
    {
        using var folder = new TempFolder();
        var files = new FaultyFileSystem { FlushToDisk = false };
        var store = SaveStore.Open(folder.Path, new Logger(), files);
        var raised = new List<string>();
        store.SaveFailing += raised.Add;

        files.Failing.Add("Replace");
        store.Set("Level", 1);
        Assert.False(store.Save());
        Assert.False(store.Save());
        Assert.Single(raised);
        Assert.NotNull(store.SaveFailure);

        files.Failing.Clear();
        Assert.True(store.Save());
        Assert.Null(store.SaveFailure);
        files.Failing.Add("WriteDurably");
        // No Set follows the good save, so this also shows that Save writes when nothing has
        // changed.
        Assert.False(store.Save());
        Assert.Equal(2, raised.Count);
    }

    public static TheoryData<string, string> NotRegular => new()
    {
        { "/dev/zero", "it is a character device, not a regular file" },
        { "/dev/urandom", "it is a character device, not a regular file" },
        { "pipe", "it is a named pipe, not a regular file" },
        { "folder", "it is a folder, not a regular file" },
        { "link to /dev/zero", "it is a link to a character device, not a regular file" },
        { "too large", "it is larger than 1 KB" },
    };

    [Theory]
    [MemberData(nameof(NotRegular))]
    public void ABoundedRead_RefusesWhatIsNotASmallRegularFile(string what, string message)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var folder = new TempFolder();
        string path = folder.File("file");
        switch (what)
        {
            case "pipe": Assert.Equal(0, mkfifo(path, 0b110_100_100)); break;
            case "folder": Directory.CreateDirectory(path); break;
            case "link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            // One byte over the limit of 1024 passed below.
            case "too large": File.WriteAllBytes(path, new byte[1025]); break;
            default: path = what; break;
        }
        // A device that never ends or a pipe without a writer would hang a plain read, so the
        // refusal has to come before reading to the end.
        var ex = Assert.ThrowsAny<IOException>(() => SafeFile.ReadBounded(path, 1024));
        Assert.Equal(message, ex.Message);
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);
}
