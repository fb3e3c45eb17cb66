using System.Text.RegularExpressions;

namespace Throng.Game.Tests.Architecture;

/// <summary>
/// The game's code reaches the runtime it works for through a component's own runtime, never through
/// the one current on the thread: with two runtimes in one process (the tests, a background proof) the
/// current one is the wrong one or none. The static doors the game keeps for its content and tools
/// (the hubs, the managers' Instance, the scene and save helpers) are the only readers of it, and the
/// game's own code does not go through them.
/// </summary>
public sealed class OwnRuntimeTests
{
    // The files behind the static doors, by name (they may move between folders).
    private static readonly HashSet<string> Doors =
    [
        "ProgressionEvents.cs", "ProgressionState.cs", "LevelEvents.cs", "LevelEventsState.cs",
        "Singleton.cs", "UIManager.cs", "SettingsManager.cs", "Scenes.cs", "DataUtility.cs",
        "AnalyticsManager.cs", "GAEventHandler.cs", "FBEventHandler.cs",
    ];

    public static TheoryData<string, string> Ambient() => new()
    {
        { "reads the current runtime", @"\bRuntime\s*\.\s*Current\b" },
        { "uses a static hub door (take ProgressionState.Of(Runtime) or LevelEventsState.Of(Runtime))", @"\b(ProgressionEvents|LevelEvents)\s*\." },
        { "asks a manager's Instance (take Of(Runtime), or EnsureInstance(Runtime) where one must exist)", @"\b(LevelManager|DataManager|SettingsManager|GameManager|AnalyticsManager|UIManager)\s*\.\s*Instance\b" },
        { "reads the settings through the current runtime (take LevelSettingsOf(Runtime))", @"\bSettingsManager\s*\.\s*LevelSettings\b" },
        { "writes to the current runtime's log (take the component's Logger)", @"(?<![\w.])Log\s*\.\s*(Info|Warning|Error)\s*\(" },
        { "makes an object in the current runtime (pass the runtime)", @"\bnew\s+SceneObject\s*\(\s*[^,()]*\)" },
    };

    [Theory]
    [MemberData(nameof(Ambient))]
    public void NoGameSourceOutsideTheDoors_GoesThroughTheCurrentRuntime(string what, string pattern)
    {
        var regex = new Regex(pattern);
        var found = new List<string>();
        foreach (var (path, lines) in GameSources.Files())
        {
            if (Doors.Contains(Path.GetFileName(path))) continue;
            for (int i = 0; i < lines.Length; i++)
                if (regex.IsMatch(GameSources.Code(lines[i]))) found.Add($"src/Throng.Game/{path}:{i + 1}: {lines[i].Trim()}");
        }
        Assert.True(found.Count == 0, $"Game code that {what}:\n" + string.Join("\n", found));
    }

    [Fact]
    public void NoGameSource_AddsAListenerByHand()
    {
        // Listeners go on through Component.Listen, which takes them off when the component goes off.
        var regex = new Regex(@"\b(On[A-Z]\w*|Tapped|Clicked|SceneLoaded|SceneUnloaded|SetReady|SetFailed)\s*[+-]=");
        var found = new List<string>();
        foreach (var (path, lines) in GameSources.Files())
            for (int i = 0; i < lines.Length; i++)
                if (regex.IsMatch(GameSources.Code(lines[i]))) found.Add($"src/Throng.Game/{path}:{i + 1}: {lines[i].Trim()}");
        Assert.True(found.Count == 0, "Listeners added or taken off by hand:\n" + string.Join("\n", found));
    }
}
