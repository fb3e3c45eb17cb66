using Characters;
using Settings.Core;
using Throng.Engine.Core;

namespace Settings;

/// <summary>The kind and speeds of every fighter that uses it (asset menu "Settings/CharacterSettings").</summary>
public class CharacterSettings : SettingsBase
{
    public CharacterType type = CharacterType.Player;
    [Designer] private float _runSpeed = 7f;
    [Designer] private float _fightSpeed = 5f;

    public CharacterType Type => type;

    /// <summary>Agent speed outside attack mode, world units per second.</summary>
    public float RunSpeed => _runSpeed;

    /// <summary>Agent speed in attack mode, world units per second.</summary>
    public float FightSpeed => _fightSpeed;
}
