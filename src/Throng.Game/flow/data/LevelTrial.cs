using Settings;

namespace Managers.Data;

/// <summary>
/// A run that starts on one level to try it out (a runtime service): the progress starts at that level
/// and its environment, moves on in memory as usual, and is never written to the save.
/// </summary>
public sealed class LevelTrial
{
    /// <summary>The level settings asset whose level list names the levels.</summary>
    public const string LevelSettingsPath = "Settings/LevelSettings";

    private LevelTrial(string scene, ProgressionData start)
    {
        Scene = scene;
        Start = start;
    }

    /// <summary>The level scene the run starts on (a generated one is played as this scene, not proven again).</summary>
    public string Scene { get; }

    /// <summary>The progress the run starts from: the level's place in the list, the environment it is played with.</summary>
    public ProgressionData Start { get; }

    /// <summary>
    /// The trial of <paramref name="scene"/>, which must be in the level list; its environment is the one
    /// the game pairs it with when it reaches it from the first level (both lists step together).
    /// </summary>
    public static LevelTrial? For(LevelSettings settings, string scene, out string? problem)
    {
        problem = null;
        int index = settings.Levels.IndexOf(scene);
        if (index < 0 && Managers.Level.LevelGenerator.TryParse(scene, out int count, out _) && settings.Levels.Count > 0)
        {
            // A generated level is played as the count its name carries, with the environment that count has.
            int envs = settings.Environments.Count;
            return new LevelTrial(scene, new ProgressionData(count, (count - 1) % settings.Levels.Count, envs == 0 ? 0 : (count - 1) % envs, 0, 0));
        }
        if (index < 0)
        {
            problem = settings.Levels.Count == 0
                ? $"there is no level '{scene}': the level list of {LevelSettingsPath} is empty"
                : $"there is no level '{scene}' in the level list of {LevelSettingsPath} (the levels: {string.Join(", ", settings.Levels)})";
            return null;
        }
        int environments = settings.Environments.Count;
        int environment = environments == 0 ? 0 : index % environments;
        return new LevelTrial(scene, new ProgressionData(index + 1, index, environment, 0, 0));
    }
}
