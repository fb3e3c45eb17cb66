using Throng.Engine.Content;
using Throng.Engine.Core;
using Throng.Engine.Scenes;

namespace Throng.Game.Tests.Support;

/// <summary>
/// A small content folder for the flow: a core scene with the managers and a scene controller, the
/// level settings with the given lists, and one tiny scene per listed name (its root object is
/// called "NAME root").
/// </summary>
internal sealed class FlowContent
{
    private readonly string _root;

    public FlowContent(string folder) => _root = Path.Combine(folder, "content");

    public string Root => _root;

    public FlowContent Write(string relative, string json)
    {
        var full = Path.Combine(_root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, json);
        return this;
    }

    public FlowContent Scene(string name, string objects = "") =>
        Write($"Scenes/{name}.scene.json", $$"""{ "objects": [ { "name": "{{name}} root" }{{(objects == "" ? "" : ", " + objects)}} ] }""");

    /// <summary>The level settings, a scene for each name in them (but "Core"), and the core scene.</summary>
    public FlowContent Game(string[] main, string[] levels, string[] environments, bool logs = true, string coreExtras = "")
    {
        static string List(string[] names) => "[" + string.Join(", ", names.Select(n => $"\"{n}\"")) + "]";
        Write("Settings/LevelSettings.asset.json",
            $$"""{ "type": "LevelSettings", "mainScenes": {{List(main)}}, "levels": {{List(levels)}}, "environments": {{List(environments)}} }""");
        foreach (var name in main.Concat(levels).Concat(environments).Distinct())
            if (name != "Core") Scene(name);
        Write("Scenes/Core.scene.json", $$"""
            { "objects": [
                { "name": "LevelManager", "components": [ { "type": "SceneController", "logs": {{(logs ? "true" : "false")}} } ] },
                { "name": "DataManager", "components": [ { "type": "DataManager" } ] },
                { "name": "SettingsManager", "components": [ { "type": "SettingsManager", "_levelSettings": "@Settings/LevelSettings" } ] }
                {{coreExtras}}
            ] }
            """);
        return this;
    }

    /// <summary>Installs a content reader over the folder that knows the game's and the tests' component types.</summary>
    public ContentLibrary Install(Runtime runtime) =>
        new ContentLibrary(_root, runtime.Layers, Throng.Game.GameAssembly.Assembly, typeof(FlowContent).Assembly).Install(runtime);

    /// <summary>Loads a scene in single mode and steps until it is active.</summary>
    public static void LoadAndWait(Runtime runtime, string scene)
    {
        var op = SceneManager.Of(runtime).LoadSceneAsync(scene, LoadSceneMode.Single);
        Assert.True(runtime.AdvanceUntil(() => op.IsDone, 30), $"{scene} did not load");
        Assert.False(op.Failed, $"{scene} failed to load");
    }

    /// <summary>The shipped content folder of the source tree.</summary>
    public static string Shipped()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Throng.sln"))) return Path.Combine(dir.FullName, "content");
        throw new InvalidOperationException("The source tree's content folder was not found.");
    }
}
