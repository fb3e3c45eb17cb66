namespace Throng.Desktop.Hosting;

/// <summary>Finds the shipped content folder.</summary>
public static class ContentFolder
{
    public const string Name = "content";

    /// <summary>The file that marks the source tree's root.</summary>
    public const string SolutionFile = "Throng.sln";

    /// <summary>
    /// The shipped <c>content/</c>: the one next to the executable (a published folder), else the one
    /// at the root of the source tree the executable was built in (<c>dotnet run</c>), found as the
    /// nearest folder above that holds <c>Throng.sln</c>. A <c>content</c> folder anywhere else is not taken.
    /// </summary>
    public static string? FindDefault(string? start = null)
    {
        var dir = new DirectoryInfo(start ?? AppContext.BaseDirectory);
        string beside = Path.Combine(dir.FullName, Name);
        if (Directory.Exists(beside)) return beside;
        for (; dir is not null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, SolutionFile))) continue;
            string atRoot = Path.Combine(dir.FullName, Name);
            return Directory.Exists(atRoot) ? atRoot : null;
        }
        return null;
    }
}
