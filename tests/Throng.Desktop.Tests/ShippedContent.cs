using Throng.Desktop.Hosting;

namespace Throng.Desktop.Tests;

/// <summary>Copies of the shipped content folder, for tests that change a file of it.</summary>
internal static class ShippedContent
{
    /// <summary>Copies every shipped content file into <paramref name="target"/> and returns it.</summary>
    public static string CopyTo(string target)
    {
        string shipped = ContentFolder.FindDefault() ?? throw new InvalidOperationException("no shipped content folder");
        foreach (var file in Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories))
        {
            string copy = Path.Combine(target, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
        return target;
    }
}
