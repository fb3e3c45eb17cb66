using Throng.Engine.Storage;

namespace Throng.Engine.Tests.Storage;

/// <summary>The real file system with faults to switch on: a disk that fills up, a read-only folder, unreadable files.</summary>
internal sealed class FakeFileSystem : ISaveFileSystem
{
    private readonly ISaveFileSystem _real = LocalFileSystem.Instance;

    /// <summary>Writes stop with "no space left" after this many bytes (a partial file stays behind, as on a real disk).</summary>
    public int? DiskFullAfterBytes { get; set; }

    public bool ReadOnly { get; set; }

    public bool ReadsFail { get; set; }

    /// <summary>Reads are refused as a file of another user's is: the test cannot make one when it runs as root.</summary>
    public bool ReadsDenied { get; set; }

    public bool FileExists(string path) => _real.FileExists(path);

    public byte[] ReadAllBytes(string path) =>
        ReadsDenied ? throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.")
        : ReadsFail ? throw new IOException("Input/output error")
        : _real.ReadAllBytes(path);

    public void WriteDurably(string path, ReadOnlySpan<byte> data)
    {
        Writable();
        if (DiskFullAfterBytes is int room && data.Length > room)
        {
            _real.WriteDurably(path, data[..room]);
            throw new IOException("No space left on device");
        }
        _real.WriteDurably(path, data);
    }

    public void Replace(string source, string destination) { Writable(); _real.Replace(source, destination); }

    public void Move(string source, string destination) { Writable(); _real.Move(source, destination); }

    public void Copy(string source, string destination) { Writable(); _real.Copy(source, destination); }

    public void Delete(string path) { Writable(); _real.Delete(path); }

    public void CreateDirectory(string path) { Writable(); _real.CreateDirectory(path); }

    private void Writable()
    {
        if (ReadOnly) throw new UnauthorizedAccessException("Read-only file system");
    }
}
