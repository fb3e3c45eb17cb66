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

    byte[] ReadAllBytes(string path);

    /// <summary>Creates or truncates <paramref name="path"/>, writes <paramref name="data"/> and flushes it to the disk before returning.</summary>
    void WriteDurably(string path, ReadOnlySpan<byte> data);

    /// <summary>Renames <paramref name="source"/> over <paramref name="destination"/> in one step (replacing it if it exists).</summary>
    void Replace(string source, string destination);

    /// <summary>Renames the file or folder <paramref name="source"/> to <paramref name="destination"/>, which must not exist.</summary>
    void Move(string source, string destination);

    void Copy(string source, string destination);

    void Delete(string path);

    void CreateDirectory(string path);
}
