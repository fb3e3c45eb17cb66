using Throng.Engine.Core;

namespace Throng.Engine.Storage;

/// <summary>
/// The player's choices that are not progress: volumes, mute, fullscreen, vsync. They live in
/// <c>settings.json</c> in the data folder, one key each, written like the save (atomic; a damaged
/// file is kept aside with a warning and the defaults are used). A change is written at once.
/// Another setting is one more key and property here.
/// </summary>
public sealed class UserSettings
{
    /// <summary>The name of the settings file in the data folder.</summary>
    public const string FileName = "settings.json";

    public const float DefaultSoundVolume = 0.8f;
    public const float DefaultMusicVolume = 0.5f;

    private const string SoundVolumeKey = "soundVolume";
    private const string MusicVolumeKey = "musicVolume";
    private const string MutedKey = "muted";
    private const string FullscreenKey = "fullscreen";
    private const string VsyncKey = "vsync";
    private const string WindowKey = "window";

    private readonly SaveStore _store;
    private readonly Logger? _logger;
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    private UserSettings(SaveStore store, Logger? logger)
    {
        _store = store;
        _logger = logger;
    }

    /// <summary>Reads <c>settings.json</c> of <paramref name="folder"/>; never throws for a bad file (a warning, and the defaults).</summary>
    /// <param name="readOnlyBecause">When given, changes are kept in memory and never written (see <see cref="SaveStore.Open"/>).</param>
    public static UserSettings Open(string folder, Logger? logger = null, ISaveFileSystem? fileSystem = null, Func<DateTime>? clock = null, string? readOnlyBecause = null) =>
        new(SaveStore.Open(folder, logger, fileSystem, clock, FileName, readOnlyBecause), logger);

    /// <summary>Settings kept in memory only (tests, the autoplay, which must not change the player's).</summary>
    public static UserSettings InMemory(Logger? logger = null) => new(SaveStore.InMemory(logger), logger);

    /// <summary>The runtime's settings; in-memory defaults when the host set none.</summary>
    public static UserSettings Of(Runtime runtime) => runtime.GetOrAddService(static r => InMemory(r.Logger));

    /// <summary>The settings file, or null in memory.</summary>
    public string? FilePath => _store.FilePath;

    /// <summary>Goes up by one at every change, so a reader can see a change with one comparison a frame.</summary>
    public int Version { get; private set; }

    /// <summary>Effects volume, 0 to 1.</summary>
    public float SoundVolume
    {
        get => Volume(SoundVolumeKey, DefaultSoundVolume);
        set => Put(SoundVolumeKey, Math.Clamp(Round(value), 0f, 1f));
    }

    /// <summary>Music volume, 0 to 1; 0 turns the music off.</summary>
    public float MusicVolume
    {
        get => Volume(MusicVolumeKey, DefaultMusicVolume);
        set => Put(MusicVolumeKey, Math.Clamp(Round(value), 0f, 1f));
    }

    public bool Muted
    {
        get => _store.Get(MutedKey, false);
        set => Put(MutedKey, value);
    }

    public bool Fullscreen
    {
        get => _store.Get(FullscreenKey, false);
        set => Put(FullscreenKey, value);
    }

    public bool Vsync
    {
        get => _store.Get(VsyncKey, true);
        set => Put(VsyncKey, value);
    }

    /// <summary>
    /// The window's place and size the last time it was closed (its windowed place when it was closed in
    /// fullscreen); null before the first. Not a choice the game applies: setting it leaves <see cref="Version"/> as it is.
    /// </summary>
    public WindowPlacement? Window
    {
        get => _store.TryGet<WindowPlacement>(WindowKey, out var placement) ? placement : null;
        set
        {
            if (value is not { } placement || Window == placement) return;
            _store.Set(WindowKey, placement);
            _store.Save();
        }
    }

    private float Volume(string key, float fallback)
    {
        float v = _store.Get(key, fallback);
        if (v is >= 0f and <= 1f) return v;
        if (_warned.Add(key)) (_logger ?? Log.Current).Warning($"{FilePath ?? "settings"}: \"{key}\" is {v}, outside 0 to 1; using {fallback}");
        return fallback;
    }

    // Steps of a hundredth: 0.1 added eight times reads back as 0.8, not 0.80000007.
    private static float Round(float v) => float.IsFinite(v) ? MathF.Round(v * 100f) / 100f : 0f;

    private void Put<T>(string key, T value)
    {
        if (_store.TryGet<T>(key, out var old) && EqualityComparer<T>.Default.Equals(old, value)) return;
        _store.Set(key, value);
        _warned.Remove(key);
        Version++;
        _store.Save();
    }
}
