namespace Throng.Engine.Storage;

/// <summary>
/// The few file operations the save store needs, so tests can stand in a full disk or a read-only
/// folder. Every operation throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> on failure.
/// </summary>
public interface ISaveFileSystem
{
    bool FileExists(string path);

    /// <summary>True when a folder stands at <paramref name="path"/>; file systems that never have one there may keep this default.</summary>
    bool DirectoryExists(string path) => false;

    /// <summary>What stands at <paramref name="path"/>, a link not followed; file systems without links or devices may keep this default.</summary>
    FileKind KindOf(string path) => FileExists(path) ? FileKind.Regular : DirectoryExists(path) ? FileKind.Directory : FileKind.None;

    /// <summary>The bytes of a regular file of at most <see cref="AtomicFile.MaxFileBytes"/>; anything else (a pipe, a device, a larger file) throws.</summary>
    byte[] ReadAllBytes(string path);

    /// <summary>
    /// Creates <paramref name="path"/>, which must not exist, writes <paramref name="data"/> and flushes it to the
    /// disk before returning. The creation is exclusive: whatever stands there (a link above all) is never written through.
    /// </summary>
    void WriteDurably(string path, ReadOnlySpan<byte> data);

    /// <summary>The entries of <paramref name="folder"/> whose names start with <paramref name="prefix"/>, as full paths.</summary>
    IEnumerable<string> EntriesStartingWith(string folder, string prefix) =>
        Directory.Exists(folder) ? Directory.EnumerateFileSystemEntries(folder, prefix + "*") : [];

    /// <summary>Flushes the folder's entries to the disk after a rename; file systems that cannot may keep this default.</summary>
    void SyncFolder(string path) { }

    /// <summary>Renames <paramref name="source"/> over <paramref name="destination"/> in one step (replacing it if it exists).</summary>
    void Replace(string source, string destination);

    /// <summary>Renames the file or folder <paramref name="source"/> to <paramref name="destination"/>, which must not exist.</summary>
    void Move(string source, string destination);

    void Copy(string source, string destination);

    void Delete(string path);

    void CreateDirectory(string path);
}
