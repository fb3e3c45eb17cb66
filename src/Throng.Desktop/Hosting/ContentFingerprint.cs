using System.Security.Cryptography;
using System.Text;

namespace Throng.Desktop.Hosting;

/// <summary>
/// A short fingerprint of a content folder's files (names and bytes), so a recording can tell whether
/// it is replayed on the content it was made on, wherever that folder now lies.
/// </summary>
public static class ContentFingerprint
{
    /// <summary>Sixteen hex digits, or null when the folder cannot be read.</summary>
    public static string? Of(string folder)
    {
        try
        {
            var files = Directory.GetFiles(folder, "*", SearchOption.AllDirectories)
                .Select(f => (Name: Path.GetRelativePath(folder, f).Replace('\\', '/'), Full: f))
                .OrderBy(f => f.Name, StringComparer.Ordinal)
                .ToList();
            using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
            foreach (var (name, full) in files)
            {
                hash.AppendData(Encoding.UTF8.GetBytes(name + "\n"));
                hash.AppendData(File.ReadAllBytes(full));
            }
            return Convert.ToHexStringLower(hash.GetHashAndReset())[..16];
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
