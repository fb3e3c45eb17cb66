using System.Runtime.InteropServices;

namespace Throng.Engine.Storage;

/// <summary>
/// Tells regular files from folders, links, named pipes and devices before anything opens them:
/// opening a named pipe waits for a writer, and a device such as <c>/dev/zero</c> reads without end.
/// </summary>
public static class FileKinds
{
    private static bool _nativeMissing;

    /// <summary>What stands at <paramref name="path"/>; with <paramref name="followLinks"/> false a link is <see cref="FileKind.Link"/>.</summary>
    public static FileKind Of(string path, bool followLinks = true)
    {
        if (!OperatingSystem.IsWindows() && !_nativeMissing)
        {
            try { return OfUnix(path, followLinks); }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { _nativeMissing = true; }
        }
        return OfManaged(path, followLinks);
    }

    /// <summary>True when anything at all stands at <paramref name="path"/>, a broken link included.</summary>
    public static bool Exists(string path) => Of(path, followLinks: false) != FileKind.None;

    /// <summary>Words for an error line: "a named pipe", "a folder", ...</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.None => "missing",
        FileKind.Regular => "a regular file",
        FileKind.Directory => "a folder",
        FileKind.Link => "a link",
        FileKind.NamedPipe => "a named pipe",
        FileKind.CharacterDevice => "a character device",
        FileKind.BlockDevice => "a block device",
        FileKind.Socket => "a socket",
        _ => "not a regular file",
    };

    // The runtime's own native library, present wherever .NET runs on Unix; its status record starts
    // with two 32-bit fields (flags, mode) and the mode uses the classic S_IF* type bits.
    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern int NativeStat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, [Out] byte[] status);

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_LStat", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern int NativeLStat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, [Out] byte[] status);

    private static FileKind OfUnix(string path, bool followLinks)
    {
        var status = new byte[512]; // the record is about 130 bytes; room to spare if it grows
        int result = followLinks ? NativeStat(path, status) : NativeLStat(path, status);
        if (result != 0) return FileKind.None;
        int mode = BitConverter.ToInt32(status, 4);
        return (mode & 0xF000) switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Directory,
            0xA000 => FileKind.Link,
            0x1000 => FileKind.NamedPipe,
            0x2000 => FileKind.CharacterDevice,
            0x6000 => FileKind.BlockDevice,
            0xC000 => FileKind.Socket,
            _ => FileKind.Other,
        };
    }

    private static FileKind OfManaged(string path, bool followLinks)
    {
        try
        {
            FileSystemInfo info = Directory.Exists(path) ? new DirectoryInfo(path) : new FileInfo(path);
            if (!followLinks && info.LinkTarget is not null) return FileKind.Link;
            if (!info.Exists) return FileKind.None;
            return info is DirectoryInfo ? FileKind.Directory : FileKind.Regular;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return FileKind.None;
        }
    }
}
