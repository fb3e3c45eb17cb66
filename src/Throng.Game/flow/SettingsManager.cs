using Settings;
using Throng.Engine.Core;
using Utilities;

namespace Managers;

/// <summary>Holds the game's settings assets for the whole run.</summary>
public class SettingsManager : Singleton<SettingsManager>
{
    [Designer] private LevelSettings? _levelSettings = null;

    public static LevelSettings? LevelSettings => Instance?._levelSettings;

    /// <summary>The level settings of <paramref name="runtime"/>'s settings manager, the way components read them.</summary>
    public static LevelSettings? LevelSettingsOf(Runtime runtime) => Of(runtime)?._levelSettings;

    protected override void OnCreate() => base.OnCreate();
}
