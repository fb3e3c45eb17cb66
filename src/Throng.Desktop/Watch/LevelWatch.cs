using Throng.Engine.Content;
using Throng.Engine.Core;

namespace Throng.Desktop.Watch;

/// <summary>
/// <c>--watch</c>: looks at the files of the level being played (its level and environment scenes and
/// the templates and assets they use) four times a second of game time. A change that passes the
/// content check reloads the level in place; one that does not keeps the last good level and holds
/// its errors for the screen and the log until the next change.
/// </summary>
public sealed class LevelWatch
{
    /// <summary>How often the files are looked at, in seconds of unscaled game time.</summary>
    public const double PollSeconds = 0.25;

    private readonly Runtime _runtime;
    private readonly Logger _logger;
    private readonly Func<Runtime, (string Level, string Environment)?> _currentScenes;
    private readonly Func<Runtime, bool> _reload;
    private readonly Dictionary<string, (DateTime Written, long Length)> _stamps = new(StringComparer.Ordinal);
    // A new list for each result, so whoever shows the errors sees when they changed.
    private IReadOnlyList<string> _errors = [];
    private (string Level, string Environment)? _watched;
    private double _lastPoll = double.NegativeInfinity;
    private bool _reloadPending;
    private string _changed = "";

    /// <param name="currentScenes">The level and environment scenes being played, or null while there are none.</param>
    /// <param name="reload">Starts reloading them; false when it cannot now (a scene set still loading).</param>
    public LevelWatch(Runtime runtime, Logger logger, Func<Runtime, (string Level, string Environment)?> currentScenes, Func<Runtime, bool> reload)
    {
        _runtime = runtime;
        _logger = logger;
        _currentScenes = currentScenes;
        _reload = reload;
    }

    /// <summary>The errors of the last change that did not pass the check; empty once a change passes or the level moves on.</summary>
    public IReadOnlyList<string> Errors => _errors;

    /// <summary>False while the level being watched has not loaded since the game came to it (its files were refused from the start).</summary>
    public bool HasGoodLevel { get; private set; } = true;

    /// <summary>The level scene the errors belong to.</summary>
    public string? Level => _watched?.Level;

    /// <summary>How many times the level was reloaded.</summary>
    public int Reloads { get; private set; }

    /// <summary>The files being watched, full paths.</summary>
    public IReadOnlyCollection<string> Files => _stamps.Keys;

    /// <summary>Called once a frame; looks at the files when <see cref="PollSeconds"/> have passed.</summary>
    public void Poll()
    {
        double now = _runtime.Time.UnscaledTime;
        if (now - _lastPoll < PollSeconds - 1e-6) return;
        _lastPoll = now;
        var library = ContentLibrary.Find(_runtime);
        var current = _currentScenes(_runtime);
        if (library is null || current is null) return;
        if (current != _watched)
        {
            // A new level (the game moved on): watch its files from how they are now. One that the
            // loader refused (the run started on it) shows why on screen; the loader has logged it.
            _watched = current;
            _reloadPending = false;
            _stamps.Clear();
            TakeStamps(library, current.Value);
            _errors = Judge(library, current.Value);
            HasGoodLevel = _errors.Count == 0;
            return;
        }

        var changed = ChangedFiles(library);
        if (changed.Count > 0)
        {
            _changed = string.Join(", ", changed);
            TakeStamps(library, current.Value);
            if (!Passes(library, current.Value)) return;
            _reloadPending = true;
        }
        if (_reloadPending) TryReload(library, current.Value);
    }

    private bool Passes(ContentLibrary library, (string Level, string Environment) scenes)
    {
        var found = Judge(library, scenes);
        _errors = found;
        if (found.Count == 0) return true;
        _reloadPending = false;
        foreach (var line in found) _logger.Error($"watch: {line}");
        _logger.Warning($"watch: {scenes.Level} not reloaded after the change of {_changed}: {found.Count} error{(found.Count == 1 ? "" : "s")}; the last good level stays");
        return false;
    }

    // A library of its own reads every file afresh, by the game's rules as the loader and the check
    // read them; the game's keeps its caches until the change is known good.
    private static List<string> Judge(ContentLibrary library, (string Level, string Environment) scenes)
    {
        var fresh = library.Afresh();
        return fresh.ReadScene(scenes.Level).Errors.Concat(fresh.ReadScene(scenes.Environment).Errors)
            .Select(e => e.ToString()).Distinct().ToList();
    }

    private void TryReload(ContentLibrary library, (string Level, string Environment) scenes)
    {
        library.ForgetCached();
        if (!_reload(_runtime)) return;
        _reloadPending = false;
        HasGoodLevel = true;
        Reloads++;
        _logger.Info($"watch: reloaded {scenes.Level} with {scenes.Environment} after the change of {_changed}");
    }

    private List<string> ChangedFiles(ContentLibrary library)
    {
        var changed = new List<string>();
        foreach (var (file, stamp) in _stamps)
            if (Stamp(file) != stamp) changed.Add(library.Display(Path.GetRelativePath(library.RootPath, file).Replace(Path.DirectorySeparatorChar, '/')));
        return changed;
    }

    // Files the level named before stay watched too: taking a template out and putting it back is a change.
    private void TakeStamps(ContentLibrary library, (string Level, string Environment) scenes)
    {
        foreach (var file in ContentDependencies.OfScene(library, scenes.Level).Concat(ContentDependencies.OfScene(library, scenes.Environment)))
            _stamps[file] = default;
        foreach (var file in _stamps.Keys.ToList()) _stamps[file] = Stamp(file);
    }

    private static (DateTime, long) Stamp(string file)
    {
        try
        {
            var info = new FileInfo(file);
            return info.Exists ? (info.LastWriteTimeUtc, info.Length) : (DateTime.MinValue, -1);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return (DateTime.MinValue, -2);
        }
    }
}
