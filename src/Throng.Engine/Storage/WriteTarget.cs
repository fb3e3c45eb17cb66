namespace Throng.Engine.Storage;

/// <summary>
/// What a writer may write over: nothing, or a regular file. The readers refuse named pipes,
/// devices and folders, and so do the writers: opening a pipe to write waits for a reader, and a
/// device takes whatever it is given.
/// </summary>
public static class WriteTarget
{
    /// <summary>
    /// Throws an <see cref="IOException"/> naming what stands at <paramref name="path"/> unless it is
    /// free or a regular file; with <paramref name="followLinks"/> false a link is refused too.
    /// </summary>
    public static void EnsureFreeOrRegular(string path, bool followLinks = true)
    {
        var kind = FileKinds.Of(path, followLinks);
        if (kind is FileKind.None or FileKind.Regular) return;
        throw new IOException($"{path} is {FileKinds.Describe(kind)}, not a regular file; it is not written");
    }
}
