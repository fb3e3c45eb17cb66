using Throng.Engine.Core;

namespace UI.Menus;

/// <summary>
/// Whether the pause or settings panel is open, and whether a panel's button took this frame's tap:
/// such taps are the panels' own and must not reach the ground as a move of the crowd.
/// </summary>
public sealed class MenuState
{
    private readonly Runtime _runtime;
    private long _tapFrame = -1;

    private MenuState(Runtime runtime) => _runtime = runtime;

    public static MenuState Of(Runtime runtime) => runtime.GetOrAddService(static r => new MenuState(r));

    public bool PauseOpen { get; internal set; }

    public bool SettingsOpen { get; internal set; }

    /// <summary>True while the level map is open.</summary>
    public bool MapOpen { get; internal set; }

    public bool AnyOpen => PauseOpen || SettingsOpen || MapOpen;

    /// <summary>True when the taps of this frame belong to the panels: one is open, or its button was just pressed.</summary>
    public bool TakesTaps => AnyOpen || _tapFrame == _runtime.Time.FrameCount;

    /// <summary>Marks this frame's tap as the panels' own.</summary>
    public void TakeTap() => _tapFrame = _runtime.Time.FrameCount;
}
