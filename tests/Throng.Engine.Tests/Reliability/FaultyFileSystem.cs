using Throng.Engine.Storage;

namespace Throng.Engine.Tests.Reliability;

/// <summary>
/// The machine's file system with one operation made to fail, the way a full disk, a read-only
/// folder or a failing rename fails: the exception is thrown after any partial write it leaves.
/// </summary>
internal sealed class FaultyFileSystem : ISaveFileSystem
{
    private readonly ISaveFileSystem _real = LocalFileSystem.Instance;

    /// <summary>The operations that fail ("CreateDirectory", "WriteDurably", "Replace", "Move", "Copy", "Delete").</summary>
    public HashSet<string> Failing { get; } = new(StringComparer.Ordinal);

    public Func<Exception> Fault { get; set; } = () => new IOException("No space left on device");

    /// <summary>A failing write first puts this many bytes into the file, as a disk that fills up midway does.</summary>
    public int PartialBytes { get; set; }

    /// <summary>False to skip the flush to the disk where many cases write many files.</summary>
    public bool FlushToDisk { get; init; } = true;

    public bool FileExists(string path) => _real.FileExists(path);

    public bool DirectoryExists(string path) => _real.DirectoryExists(path);

    public byte[] ReadAllBytes(string path) => _real.ReadAllBytes(path);

    public void WriteDurably(string path, ReadOnlySpan<byte> data)
    {
        if (Failing.Contains(nameof(WriteDurably)))
        {
            _real.WriteDurably(path, data[..Math.Min(PartialBytes, data.Length)]);
            throw Fault();
        }
        if (FlushToDisk) _real.WriteDurably(path, data);
        else File.WriteAllBytes(path, data.ToArray());
    }

    public void Replace(string source, string destination) { Check(nameof(Replace)); _real.Replace(source, destination); }

    public void Move(string source, string destination) { Check(nameof(Move)); _real.Move(source, destination); }

    public void Copy(string source, string destination) { Check(nameof(Copy)); _real.Copy(source, destination); }

    public void Delete(string path) { Check(nameof(Delete)); _real.Delete(path); }

    public void CreateDirectory(string path) { Check(nameof(CreateDirectory)); _real.CreateDirectory(path); }

    private void Check(string operation)
    {
        if (Failing.Contains(operation)) throw Fault();
    }
}
