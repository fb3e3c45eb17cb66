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

    /// <summary>
    /// A copy of the shipped content whose level list is <paramref name="levels"/>, with a level
    /// "Hopeless" that no one can win: a crowd of 3 before a group of 12.
    /// </summary>
    public static string WithHopelessLevel(string target, params string[] levels)
    {
        string content = CopyTo(target);
        string list = string.Join(", ", levels.Select(l => $"\"{l}\""));
        File.WriteAllText(Path.Combine(content, "Settings", "LevelSettings.asset.json"),
            $$"""
            { "type": "LevelSettings", "mainScenes": ["Core", "Main"], "levels": [{{list}}], "environments": ["Environment01"] }
            """);
        File.WriteAllText(Path.Combine(content, "Scenes", "Hopeless.scene.json"), """
            { "objects": [ { "name": "Hopeless", "children": [
              { "name": "SplashParent" },
              { "template": "Prefabs/Ground", "name": "Ground", "position": [0, 0, 10], "scale": [12, 1, 40] },
              { "template": "Prefabs/PlayerCrowd", "name": "PlayerCrowd", "override": { "PlayerHandler": { "initialPlayerCount": 3 } } },
              { "name": "Enemies", "components": [ { "type": "EnemyParent" } ], "children": [
                { "template": "Prefabs/EnemyCrowd", "name": "Wall", "position": [0, 0, 14], "override": { "PlayerHandler": { "initialPlayerCount": 12 } } } ] } ] } ] }
            """);
        return content;
    }
}
