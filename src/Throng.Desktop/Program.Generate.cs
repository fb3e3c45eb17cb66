/*
 * Copies the content folder to a target folder and adds generated levels that follow on from its
 * level list. For each level number, GenerateLevels writes a candidate scene into the copy, lets
 * the bot play it there, and keeps the file only if the bot wins. A lost candidate is deleted and
 * another seed is tried, up to a fixed number of attempts. The original content is only read.
 */
using Managers.Level;

namespace Throng.Desktop;

// --generate N DIR: the levels the game offers past the end of its list, written out as content files.
public static partial class Program
{
    /// <summary>
    /// Returns 0 when all levels were written, 1 when the content has no level list or some level
    /// found no winnable try, and 2 when the folders cannot be used.
    /// </summary>
    private static int GenerateLevels(string? content, int count, string folder, TextWriter output, TextWriter error)
    {
        if (content is null)
        {
            error.WriteLine("Throng.Desktop: --generate: no content folder found; name one with --content DIR");
            return 2;
        }
        string target = Path.GetFullPath(folder);
        // Trailing separators are cut off first, so "out/" and "out" count as the same folder.
        if (string.Equals(target.TrimEnd(Path.DirectorySeparatorChar), content.TrimEnd(Path.DirectorySeparatorChar), StringComparison.Ordinal))
        {
            error.WriteLine("Throng.Desktop: --generate: the folder is the content folder itself; name another one");
            return 2;
        }
        int listLength;
        try
        {
            // A content folder of its own, so that --content DIR plays and checks the levels written into it.
            CopyFolder(content, target);
            // Read from the copy, so the numbering fits the folder the levels are written to.
            listLength = GameSetup.ListLength(target);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error.WriteLine($"Throng.Desktop: --generate: cannot write to {target}: {ex.Message}");
            return 2;
        }
        if (listLength == 0)
        {
            error.WriteLine("Throng.Desktop: --generate: the content has no level list to go on from");
            return 1;
        }
        int failed = 0;
        // Numbering goes on after the list: with 10 listed levels and a count of 3, this makes
        // levels 11, 12 and 13.
        for (int level = listLength + 1; level <= listLength + count; level++)
        {
            string? won = null;
            for (int attempt = 0; attempt < GeneratedLevels.MaxAttempts && won is null; attempt++)
            {
                // The attempt number goes into the seed, so that a retry of the same level asks
                // for a different seed.
                string name = LevelGenerator.NameFor(level, LevelGenerator.SeedFor(level, attempt));
                string file = Path.Combine(target, "Scenes", name + ".scene.json");
                // The scene must be on disk before the proof, which is given only the folder and
                // the name.
                File.WriteAllText(file, LevelGenerator.SceneText(name, listLength));
                if (Autoplay.LevelProof.Won(target, name)) won = name;
                else
                {
                    output.WriteLine($"generate: level {level}: {name} was not won by the bot; trying another");
                    // Leaves no lost level behind in the folder.
                    File.Delete(file);
                }
            }
            if (won is null) failed++;
            output.WriteLine(won is null
                ? $"generate: level {level}: no try was won by the bot"
                : $"generate: level {level}: wrote Scenes/{won}.scene.json (won by the bot); play it with --content {target} --level {won}");
        }
        output.WriteLine($"generate: {count - failed} of {count} levels written to {target}");
        return failed == 0 ? 0 : 1;
    }

    private static void CopyFolder(string from, string to)
    {
        // Folders come first because File.Copy does not create a missing parent. Files already in
        // the target are overwritten when the source has them too, and otherwise stay.
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)), overwrite: true);
    }
}
