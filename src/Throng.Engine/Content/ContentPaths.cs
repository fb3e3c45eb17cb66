namespace Throng.Engine.Content;

/// <summary>
/// Keeps content paths inside the content folder. Content files are outside input: a path in one
/// may only name a file below the folder, never climb out of it, be absolute, or escape through a link.
/// </summary>
internal static class ContentPaths
{
    private static readonly char[] Forbidden = ['\\', ':', '*', '?', '"', '<', '>', '|'];

    /// <summary>Why a '/'-separated path relative to the content folder is refused, or null when it is fine.</summary>
    public static string? Problem(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return "the path is empty";
        if (path.StartsWith('/')) return "absolute paths are not allowed";
        if (path.IndexOfAny(Forbidden) >= 0) return "paths use '/' only, without '\\', ':' or wildcards";
        foreach (var segment in path.Split('/'))
        {
            if (segment.Length == 0) return "the path has an empty part";
            if (segment is "." or "..") return "'.' and '..' are not allowed";
            if (segment != segment.Trim()) return "a part of the path starts or ends with a space";
            foreach (var ch in segment)
                if (char.IsControl(ch)) return "the path holds a control character";
        }
        return null;
    }

    /// <summary>True for a name that is a plain file name: one path part, nothing that could climb or branch.</summary>
    public static bool IsPlainFileName(string name) => !name.Contains('/') && Problem(name) is null;

    /// <summary>True when <paramref name="fullPath"/>, with every link on the way resolved, lies below <paramref name="realRoot"/>.</summary>
    public static bool ResolvesInside(string fullPath, string realRoot)
    {
        string real;
        try { real = RealPath(fullPath); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return false; }
        return IsBelow(real, realRoot);
    }

    public static bool IsBelow(string fullPath, string root)
    {
        var prefix = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        var comparison = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        return fullPath.StartsWith(prefix, comparison);
    }

    /// <summary>The path with every symbolic link along it replaced by what it points at.</summary>
    public static string RealPath(string path) => RealPath(Path.GetFullPath(path), 0);

    private static string RealPath(string full, int depth)
    {
        if (depth > 32) throw new IOException("too many levels of links");
        var root = Path.GetPathRoot(full) ?? "";
        var current = root;
        var parts = full[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
        foreach (var part in parts)
        {
            var next = Path.Combine(current, part);
            FileSystemInfo info = Directory.Exists(next) ? new DirectoryInfo(next) : new FileInfo(next);
            if (info.LinkTarget is not null)
            {
                var target = info.LinkTarget;
                var targetFull = Path.IsPathRooted(target) ? target : Path.Combine(current, target);
                next = RealPath(Path.GetFullPath(targetFull), depth + 1);
            }
            current = next;
        }
        return current;
    }
}
