using Throng.Engine.Core;

namespace Settings.Core;

/// <summary>Base of the game's settings assets.</summary>
public abstract class SettingsBase : Asset
{
}
