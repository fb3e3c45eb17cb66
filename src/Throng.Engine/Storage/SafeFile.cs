using System.Runtime.InteropServices;

namespace Throng.Engine.Storage;

/// <summary>
/// Reading and writing files that a player's machine or a shared folder may have replaced with
/// something hostile: reads take only regular files of a bounded size; writes never follow a link
/// they did not make. Failures are <see cref="IOException"/>s whose message says what stood there.
/// </summary>
public static class SafeFile
{
    /// <summary>
    /// The bytes of the regular file at <paramref name="path"/> (links followed), at most
    /// <paramref name="maxBytes"/> of them. A pipe, a device, a folder or a larger file is refused
    /// without reading it.
    /// </summary>
    public static byte[] ReadBounded(string path, long maxBytes)
    {
        var kind = FileKinds.Of(path);
        if (kind == FileKind.None) throw new FileNotFoundException($"there is no file at {path}", path);
        if (kind != FileKind.Regular)
        {
            string link = FileKinds.Of(path, followLinks: false) == FileKind.Link ? "a link to " : "";
            throw new IOException($"it is {link}{FileKinds.Describe(kind)}, not a regular file");
        }
        // Pipes and devices show a length of 0: where the kind could not be told apart, such a file is
        // never opened (a pipe would wait for a writer), and an empty regular file reads as nothing anyway.
        if (new FileInfo(path).Length == 0) return [];
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.SequentialScan);
        if (stream.Length > maxBytes) throw TooLarge(maxBytes);
        // The length may change while reading: read at most one byte past the limit to know.
        var buffer = new byte[Math.Min(stream.Length, maxBytes) + 1];
        int filled = 0;
        while (true)
        {
            if (filled == buffer.Length)
            {
                if (buffer.Length > maxBytes) throw TooLarge(maxBytes);
                Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1, (long)buffer.Length * 2));
            }
            int read = stream.Read(buffer, filled, buffer.Length - filled);
            if (read == 0) break;
            filled += read;
        }
        if (filled > maxBytes) throw TooLarge(maxBytes);
        return filled == buffer.Length ? buffer : buffer[..filled];
    }

    private static IOException TooLarge(long maxBytes) => new($"it is larger than {SizeText(maxBytes)}");

    /// <summary>"8 MB", "64 KB", "100 bytes".</summary>
    public static string SizeText(long bytes) =>
        bytes >= 1 << 20 && bytes % (1 << 20) == 0 ? $"{bytes >> 20} MB"
        : bytes >= 1 << 10 && bytes % (1 << 10) == 0 ? $"{bytes >> 10} KB"
        : $"{bytes} bytes";

    /// <summary>
    /// Makes a new file at <paramref name="path"/>, which must not exist (not even as a link: the
    /// creation is exclusive, so a link planted there is never written through), writes
    /// <paramref name="data"/> and flushes it to the disk.
    /// </summary>
    public static void CreateExclusive(string path, ReadOnlySpan<byte> data)
    {
        using var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        stream.Write(data);
        // Down to the disk, not just the OS cache: the rename that follows must never expose a file
        // whose contents a power cut could still lose.
        stream.Flush(flushToDisk: true);
    }

    /// <summary>
    /// Opens <paramref name="path"/> to append to: made new (exclusively) when absent, else only when
    /// it is a regular file and not a link. Anything else is refused rather than written through.
    /// </summary>
    public static FileStream OpenAppend(string path)
    {
        var kind = FileKinds.Of(path, followLinks: false);
        FileStream stream;
        if (kind == FileKind.None) stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        else if (kind == FileKind.Regular) stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        else throw new IOException($"{path} is {FileKinds.Describe(kind)}, not a regular file; it is not written through");
        // A link swapped in between the look and the open: give the stream up before writing a byte.
        if (FileKinds.Of(path, followLinks: false) != FileKind.Regular)
        {
            stream.Dispose();
            throw new IOException($"{path} changed into something other than a regular file while it was opened; it is not written through");
        }
        return stream;
    }

    /// <summary>
    /// Flushes a folder's entries to the disk, so that a rename into it survives a power cut. Where
    /// the system cannot (another platform, a file system without it) this does nothing.
    /// </summary>
    public static void SyncFolder(string folder)
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            int fd = NativeOpen(folder, 0); // read-only; a folder can be opened so on every Unix
            if (fd < 0) return;
            try { NativeFsync(fd); }
            finally { NativeClose(fd); }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // No C library to ask: the rename itself is still atomic.
        }
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int NativeOpen([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int NativeFsync(int fd);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int NativeClose(int fd);
}
