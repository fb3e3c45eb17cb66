using Settings.Core;
using Throng.Engine.Core;

namespace Settings;

/// <summary>The scene lists of the game (asset menu "Settings/LevelSettings"): main scenes, level layouts, environments.</summary>
public class LevelSettings : SettingsBase
{
    [Designer, Scene] private List<string> mainScenes = new();
    [Designer, Scene] private List<string> levels = new();
    [Designer, Scene] private List<string> environments = new();
    [Designer] private bool generateAfterLast;

    /// <summary>Scenes loaded once at start and kept for the whole run.</summary>
    public List<string> Main => mainScenes;

    /// <summary>Level layouts, played in order and then again from the start.</summary>
    public List<string> Levels => levels;

    /// <summary>Environments, one step per level.</summary>
    public List<string> Environments => environments;

    /// <summary>After the last level of the list, levels built by the game (each won by the bot before it is offered) rather than the list again.</summary>
    public bool GenerateAfterLast
    {
        get => generateAfterLast;
        set => generateAfterLast = value;
    }
}
