namespace Throng.Engine.Storage;

/// <summary>
/// Keeps a data folder to one run of the game at a time, so that two runs never write over each
/// other's save: an exclusive lock of the system on <c>throng.lock</c> in the folder, held while the
/// run lasts. The system lets it go when the process ends however it ends, a crash included, so a
/// lock is never left behind (unlike a file naming a process).
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>The lock file's name in the data folder.</summary>
    public const string FileName = "throng.lock";

    private FileStream? _stream;

    private DataFolderLock(FileStream? stream, bool inUse, string? problem)
    {
        _stream = stream;
        InUse = inUse;
        Problem = problem;
    }

    /// <summary>True when another run holds the folder: this one must leave its files alone.</summary>
    public bool InUse { get; }

    /// <summary>Why the folder is not held by this run (in use, or no lock could be made there), or null when it is.</summary>
    public string? Problem { get; }

    /// <summary>
    /// Takes the lock of <paramref name="folder"/>, making the folder if needed. Never throws: a folder
    /// where no lock can be made (read-only, not a folder) is not held, and not in use either, so the
    /// run's own writes then fail with their own warnings.
    /// </summary>
    public static DataFolderLock Take(string folder)
    {
        string path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            var kind = FileKinds.Of(path, followLinks: false);
            if (kind is not (FileKind.None or FileKind.Regular))
                return new DataFolderLock(null, false, $"{path} is {FileKinds.Describe(kind)}, not a lock file");
            // No sharing: on Windows an open that no other may share, elsewhere an exclusive flock that the runtime takes for it.
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None), false, null);
        }
        catch (IOException ex) when (IsSharingViolation(ex))
        {
            return new DataFolderLock(null, true, $"the data folder {folder} is in use by another run of the game");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return new DataFolderLock(null, false, $"{path}: {ex.Message}");
        }
    }

    // The lock held elsewhere: ERROR_SHARING_VIOLATION or ERROR_LOCK_VIOLATION on Windows; elsewhere the
    // runtime gives flock's EWOULDBLOCK as it is (11 on Linux, 35 on macOS and the BSDs).
    private static bool IsSharingViolation(IOException ex) =>
        OperatingSystem.IsWindows() ? (ex.HResult & 0xFFFF) is 32 or 33
        : ex.HResult == (OperatingSystem.IsLinux() ? 11 : 35);

    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
    }
}
