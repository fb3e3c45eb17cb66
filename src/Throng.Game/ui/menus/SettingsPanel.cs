using Throng.Engine.Core;
using Throng.Engine.Storage;
using Throng.Engine.UI;

namespace UI.Menus;

/// <summary>
/// The settings panel: sound and music volume in tenths, fullscreen and vsync. Every change is kept
/// in the player's settings at once; the host applies them to the mix and the window.
/// </summary>
public class SettingsPanel : Component
{
    public Canvas? panel;
    public UiText? soundValue;
    public UiText? musicValue;
    public UiText? fullscreenValue;
    public UiText? vsyncValue;
    public float step = 0.1f;

    private Action? _onClose;
    private int _shownVersion = -1;

    public bool IsOpen { get; private set; }

    private UserSettings Settings => UserSettings.Of(Runtime);

    private MenuState State => MenuState.Of(Runtime);

    protected override void OnFirstFrame()
    {
        if (panel is not null) panel.Enabled = false;
    }

    protected override void OnUpdate()
    {
        // Fullscreen can also change by its key while the panel is open.
        if (IsOpen && Settings.Version != _shownVersion) Refresh();
    }

    /// <summary>Opens the panel; <paramref name="onClose"/> runs when it closes.</summary>
    public void Open(Action? onClose)
    {
        State.TakeTap();
        if (IsOpen) return;
        IsOpen = true;
        State.SettingsOpen = true;
        _onClose = onClose;
        if (panel is not null) panel.Enabled = true;
        Refresh();
    }

    /// <summary>The start screen's Settings button.</summary>
    public void Open() => Open(null);

    /// <summary>The Back button, and Escape.</summary>
    public void Close()
    {
        State.TakeTap();
        if (!IsOpen) return;
        IsOpen = false;
        State.SettingsOpen = false;
        if (panel is not null) panel.Enabled = false;
        var then = _onClose;
        _onClose = null;
        then?.Invoke();
    }

    public void SoundDown() => Change(() => Settings.SoundVolume -= step);

    public void SoundUp() => Change(() => Settings.SoundVolume += step);

    public void MusicDown() => Change(() => Settings.MusicVolume -= step);

    public void MusicUp() => Change(() => Settings.MusicVolume += step);

    public void ToggleFullscreen() => Change(() => Settings.Fullscreen = !Settings.Fullscreen);

    public void ToggleVsync() => Change(() => Settings.Vsync = !Settings.Vsync);

    private void Change(Action change)
    {
        State.TakeTap();
        if (!IsOpen) return;
        change();
        Refresh();
    }

    private void Refresh()
    {
        var s = Settings;
        _shownVersion = s.Version;
        if (soundValue is not null) soundValue.text = Percent(s.SoundVolume);
        if (musicValue is not null) musicValue.text = s.MusicVolume <= 0f ? "OFF" : Percent(s.MusicVolume);
        if (fullscreenValue is not null) fullscreenValue.text = s.Fullscreen ? "ON" : "OFF";
        if (vsyncValue is not null) vsyncValue.text = s.Vsync ? "ON" : "OFF";
    }

    private static string Percent(float v) => $"{(int)MathF.Round(v * 100f)}%";
}
