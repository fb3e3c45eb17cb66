/*
 * Carries out the save store's file operations on the real disk, each handed straight to File,
 * Directory, FileKinds or SafeFile, whose exceptions reach the caller.
 */
namespace Throng.Engine.Storage;

/// <summary>The machine's own file system.</summary>
public sealed class LocalFileSystem : ISaveFileSystem
{
    public static LocalFileSystem Instance { get; } = new();

    private LocalFileSystem() { }

    public bool FileExists(string path) => File.Exists(path);

    public bool DirectoryExists(string path) => Directory.Exists(path);

    /// <summary>
    /// Links are not followed, so a link is reported as a link, even where its target is missing.
    /// </summary>
    public FileKind KindOf(string path) => FileKinds.Of(path, followLinks: false);

    public byte[] ReadAllBytes(string path) => SafeFile.ReadBounded(path, AtomicFile.MaxFileBytes);

    public void WriteDurably(string path, ReadOnlySpan<byte> data) => SafeFile.CreateExclusive(path, data);

    public void SyncFolder(string path) => SafeFile.SyncFolder(path);

    public void Replace(string source, string destination) => File.Move(source, destination, overwrite: true);

    /// <summary>
    /// The source may be a folder, since a folder found at the save path is moved aside too; an
    /// existing destination makes the move fail.
    /// </summary>
    public void Move(string source, string destination)
    {
        if (Directory.Exists(source)) Directory.Move(source, destination);
        else File.Move(source, destination, overwrite: false);
    }

    public void Copy(string source, string destination) => File.Copy(source, destination, overwrite: false);

    public void Delete(string path) => File.Delete(path);

    public void CreateDirectory(string path) => Directory.CreateDirectory(path);
}
