using Settings;
using Throng.Engine.Core;
using Utilities;

namespace Managers;

/// <summary>Holds the game's settings assets for the whole run.</summary>
public class SettingsManager : Singleton<SettingsManager>
{
    [Designer] private LevelSettings? _levelSettings = null;

    public static LevelSettings? LevelSettings => Instance?._levelSettings;

    protected override void OnCreate() => base.OnCreate();
}
