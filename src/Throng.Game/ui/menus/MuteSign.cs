using Throng.Engine.Core;
using Throng.Engine.Storage;
using Throng.Engine.UI;

namespace UI.Menus;

/// <summary>
/// A sign in a corner of the screen for as long as the sound is muted (by M, or kept from the last
/// run), so a silent game never looks broken; a tap on it turns the sound back on, and is the
/// sign's own: it never moves the crowd.
/// </summary>
public class MuteSign : Component
{
    /// <summary>The sign's canvas, drawn only while muted.</summary>
    public Canvas? sign;

    private int _shownVersion = -1;

    private UserSettings Settings => UserSettings.Of(Runtime);

    protected override void OnFirstFrame() => Refresh();

    // Muting can come from a key at any frame; one comparison a frame sees it.
    protected override void OnLateUpdate()
    {
        if (Settings.Version != _shownVersion) Refresh();
    }

    /// <summary>The sign's button.</summary>
    public void Unmute()
    {
        MenuState.Of(Runtime).TakeTap();
        if (!Settings.Muted) return;
        Settings.Muted = false;
        Runtime.Logger.Info("Sound on (the muted sign)");
        Refresh();
    }

    private void Refresh()
    {
        var s = Settings;
        _shownVersion = s.Version;
        if (sign is not null && sign.Enabled != s.Muted) sign.Enabled = s.Muted;
    }
}
