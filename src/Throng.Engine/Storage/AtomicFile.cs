namespace Throng.Engine.Storage;

/// <summary>
/// Replaces a small file of the data folder (the save, the settings) in one step: the new content
/// goes to a temporary file made exclusively (never through a link planted there), flushed to the
/// disk, renamed over the old file, and the folder is flushed too. A crash or a full disk midway
/// leaves the old file whole.
/// </summary>
public static class AtomicFile
{
    /// <summary>Files of the data folder above this size are not read: no save or settings file comes near it.</summary>
    public const long MaxFileBytes = 4L << 20;

    /// <summary>The ending of the temporary file beside the file it replaces.</summary>
    public const string TemporarySuffix = ".tmp";

    /// <summary>
    /// Writes <paramref name="data"/> to <paramref name="path"/> atomically, making its folder if
    /// needed. Throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when it
    /// fails (data larger than <see cref="MaxFileBytes"/> too); then the old file is as it was and no temporary file is left.
    /// </summary>
    public static void Write(ISaveFileSystem files, string path, ReadOnlySpan<byte> data)
    {
        // Never a file that the next start would refuse to read.
        if (data.Length > MaxFileBytes) throw new IOException($"it would be larger than {SafeFile.SizeText(MaxFileBytes)}, the most a data file may be");
        string folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        files.CreateDirectory(folder);
        string temp = FreeTemporaryName(files, path);
        try
        {
            files.WriteDurably(temp, data);
            files.Replace(temp, path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            TryDelete(files, temp);
            throw;
        }
        files.SyncFolder(folder);
        if (temp == path + TemporarySuffix) RemoveOwnTemporaries(files, folder, Path.GetFileName(path) + TemporarySuffix + "-");
    }

    /// <summary>Names of the store's own taken while an obstacle stood at <c>PATH.tmp</c> and left by a failed write.</summary>
    private static void RemoveOwnTemporaries(ISaveFileSystem files, string folder, string prefix)
    {
        try
        {
            foreach (var entry in files.EntriesStartingWith(folder, prefix).ToList()) TryDelete(files, entry);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Left for the next write.
        }
    }

    /// <summary>
    /// <c>PATH.tmp</c>, cleared of whatever a crash or someone else left there (a file or a link is
    /// removed, never written through); when that cannot be cleared (a folder, a file that will not
    /// go), a name of the store's own beside it, so one obstacle never stops every later write.
    /// </summary>
    private static string FreeTemporaryName(ISaveFileSystem files, string path)
    {
        string temp = path + TemporarySuffix;
        var kind = files.KindOf(temp);
        if (kind == FileKind.None) return temp;
        if (kind != FileKind.Directory)
        {
            try { files.Delete(temp); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { /* taken below */ }
            if (files.KindOf(temp) == FileKind.None) return temp;
        }
        for (int attempt = 0; ; attempt++)
        {
            string own = $"{temp}-{Environment.ProcessId}-{Random.Shared.Next():x8}";
            if (files.KindOf(own) == FileKind.None || attempt >= 8) return own;
        }
    }

    private static void TryDelete(ISaveFileSystem files, string path)
    {
        try
        {
            if (files.KindOf(path) is FileKind.Regular or FileKind.Link) files.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A stray temporary file is harmless: the next write clears it first.
        }
    }
}
