using System.Buffers;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Throng.Engine.Core;

namespace Throng.Engine.Storage;

/// <summary>
/// The key-value save store: JSON values under text keys, kept in memory and written to one file,
/// <c>save.json</c> in the data folder, by <see cref="Save"/>. Writes are atomic (temporary file,
/// flushed to the disk, renamed over the old one), so a crash or a full disk mid-write never loses
/// the last good save; the temporary file is made exclusively, so a link planted at its name is
/// never written through. A file that cannot be read (damaged, a pipe, a device, a link to one,
/// larger than <see cref="AtomicFile.MaxFileBytes"/>) is kept aside as
/// <c>save.json.damaged-YYYYMMDD-HHMMSS</c> with a warning, and the store starts empty, so every
/// reader gets its default. Values read from the file and not set again are written back as they
/// were read, byte for byte, so a file read within the size limit stays within it; keys the game
/// never asks for are dropped, with a warning, only when they alone would carry the file past it.
/// </summary>
public sealed partial class SaveStore
{
    /// <summary>The name of the save file in the data folder.</summary>
    public const string FileName = "save.json";

    private readonly SortedDictionary<string, StoredValue> _values = new(StringComparer.Ordinal);
    private readonly ArrayBufferWriter<byte> _buffer = new();
    private readonly ISaveFileSystem? _files;
    private readonly Logger? _logger;
    private readonly Func<DateTime> _clock;
    private bool _copyKeptAside;
    private readonly HashSet<string> _warnedKeys = new(StringComparer.Ordinal);

    private SaveStore(string? folder, ISaveFileSystem? files, Logger? logger, Func<DateTime>? clock, string fileName = FileName)
    {
        Folder = folder;
        FilePath = folder is null ? null : Path.Combine(folder, fileName);
        _files = files;
        _logger = logger;
        _clock = clock ?? (() => DateTime.Now);
    }

    /// <summary>
    /// Opens the store of <paramref name="folder"/>, reading its <c>save.json</c> if there is one.
    /// Never throws for a bad or unreadable file: that is a warning and an empty store.
    /// </summary>
    /// <param name="logger">Where warnings go; the current log when null.</param>
    /// <param name="fileSystem">The file system; the machine's own when null.</param>
    /// <param name="clock">Gives the time stamp of a damaged file's new name; local time when null.</param>
    /// <param name="fileName">The file in the folder: <see cref="FileName"/>, or another store written the same way (the settings).</param>
    /// <param name="readOnlyBecause">
    /// When given, the store reads its file but never writes to the folder (no save, no damaged file
    /// moved aside): the folder is someone else's to write, for the reason given.
    /// </param>
    public static SaveStore Open(string folder, Logger? logger = null, ISaveFileSystem? fileSystem = null, Func<DateTime>? clock = null, string fileName = FileName, string? readOnlyBecause = null)
    {
        if (fileName.Length == 0 || Path.GetFileName(fileName) != fileName) throw new ArgumentException($"'{fileName}' is not a plain file name", nameof(fileName));
        var store = new SaveStore(folder, fileSystem ?? LocalFileSystem.Instance, logger, clock, fileName) { ReadOnlyReason = readOnlyBecause };
        store.Load();
        return store;
    }

    /// <summary>Why this store never writes its file (another user's file it may not read, a folder in use), or null when it does.</summary>
    public string? ReadOnlyReason { get; private set; }

    /// <summary>A store that keeps its values in memory only (tests, runs without a data folder).</summary>
    public static SaveStore InMemory(Logger? logger = null) => new(null, null, logger, null);

    /// <summary>The runtime's save store; an in-memory one is made on first use when the host set none.</summary>
    public static SaveStore Of(Runtime runtime) => runtime.GetOrAddService(static r => InMemory(r.Logger));

    /// <summary>The data folder, or null for an in-memory store.</summary>
    public string? Folder { get; }

    /// <summary>The save file, or null for an in-memory store.</summary>
    public string? FilePath { get; }

    /// <summary>True when values changed since the last successful save.</summary>
    public bool HasUnsavedChanges { get; private set; }

    public IReadOnlyCollection<string> Keys => _values.Keys;

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>The value under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none or it does not fit <typeparamref name="T"/>.</summary>
    public T Get<T>(string key, T defaultValue) => TryGet<T>(key, out var value) ? value : defaultValue;

    /// <summary>
    /// Reads the value under <paramref name="key"/>. False when the key is absent, or when its value
    /// does not fit <typeparamref name="T"/> (a warning; the file is copied aside once so nothing is lost).
    /// </summary>
    public bool TryGet<T>(string key, out T value)
    {
        value = default!;
        if (!_values.TryGetValue(key, out var stored)) return false;
        stored.Asked = true;
        try
        {
            if (stored.IsNull)
            {
                // A stored null fits only a type that can hold it.
                if (default(T) is not null) throw new JsonException("the stored value is null");
                return true;
            }
            value = stored.Read<T>();
            return true;
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException or FormatException or ArgumentException)
        {
            // Once per key: the game may read a setting every frame.
            if (!_warnedKeys.Add(key)) return false;
            string copy = KeepCopyAside();
            Warn($"{Describe()}: the value of \"{key}\" is not a {typeof(T).Name} ({ex.Message}); using the default{copy}");
            return false;
        }
    }

    /// <summary>
    /// Puts <paramref name="value"/> under <paramref name="key"/>, in memory; <see cref="Save"/> writes it.
    /// A value that cannot be stored (a NaN or infinite number) is a warning and the earlier value stays.
    /// </summary>
    public void Set<T>(string key, T value)
    {
        ArgumentNullException.ThrowIfNull(key);
        JsonNode? node;
        try { node = JsonSerializer.SerializeToNode(value, SaveJson.Options); }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or InvalidOperationException or JsonException)
        {
            Warn($"{Describe()}: the value for \"{key}\" cannot be stored ({ex.Message}); the earlier value is kept");
            return;
        }
        _values[key] = StoredValue.Set(node);
        _warnedKeys.Remove(key);
        HasUnsavedChanges = true;
    }

    /// <summary>Removes the key; false when it was not there.</summary>
    public bool DeleteKey(string key)
    {
        if (!_values.Remove(key)) return false;
        _warnedKeys.Remove(key);
        HasUnsavedChanges = true;
        return true;
    }

    /// <summary>
    /// Writes every value to the save file atomically. A failure (full disk, read-only folder) is a
    /// warning and gives false; the last good file stays as it was and the values stay in memory.
    /// </summary>
    public bool Save()
    {
        if (FilePath is null || _files is null)
        {
            HasUnsavedChanges = false;
            return true;
        }
        if (ReadOnlyReason is { } readOnly)
        {
            // Said once when the store was opened; the player hears it through the failure.
            Fail(readOnly);
            return false;
        }
        ReadOnlySpan<byte> data;
        try { data = SerializeWithinLimit(); }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or NotSupportedException or JsonException)
        {
            Warn($"Could not save {FilePath}: a value cannot be written ({ex.Message}); the last saved file is kept and the game goes on");
            Fail($"a value cannot be written ({ex.Message})");
            return false;
        }
        if (data.Length > AtomicFile.MaxFileBytes)
        {
            string reason = $"it would be larger than {SafeFile.SizeText(AtomicFile.MaxFileBytes)}, the most a data file may be, with the values the game keeps alone";
            Warn($"Could not save {FilePath}: {reason}; the last saved file is kept and the game goes on");
            Fail(reason);
            return false;
        }
        try
        {
            AtomicFile.Write(_files, FilePath, data);
            HasUnsavedChanges = false;
            SaveFailure = null;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Warn($"Could not save {FilePath}: {ex.Message}; the last saved file is kept and the game goes on");
            Fail(ex.Message);
            return false;
        }
    }

    /// <summary>Why the last save failed, or null when it succeeded (or none was tried).</summary>
    public string? SaveFailure { get; private set; }

    /// <summary>
    /// Raised with the reason when a save fails after the last one succeeded (or as the first), so
    /// the game can tell the player once that progress is not being kept; not again while saves keep failing.
    /// </summary>
    public event Action<string>? SaveFailing;

    private void Fail(string reason)
    {
        bool first = SaveFailure is null;
        SaveFailure = reason;
        if (!first) return;
        try { SaveFailing?.Invoke(reason); }
        catch (Exception ex) { (_logger ?? Log.Current).Error($"A save-failure listener failed: {ex.GetType().Name}: {ex.Message}"); }
    }

    /// <summary>
    /// The file's bytes. Past the size limit, keys the game has not asked for nor set in this run go,
    /// largest first, until the rest fits (the file as it was is copied aside first); what the game keeps always stays.
    /// </summary>
    private ReadOnlySpan<byte> SerializeWithinLimit()
    {
        Serialize();
        if (_buffer.WrittenCount <= AtomicFile.MaxFileBytes) return _buffer.WrittenSpan;
        var unknown = _values.Where(p => p.Value.IsUnasked).OrderByDescending(p => p.Value.Length).ThenBy(p => p.Key, StringComparer.Ordinal).ToList();
        var dropped = new List<string>();
        string copy = "";
        while (_buffer.WrittenCount > AtomicFile.MaxFileBytes && dropped.Count < unknown.Count)
        {
            if (dropped.Count == 0) copy = KeepCopyAside();
            long over = _buffer.WrittenCount - AtomicFile.MaxFileBytes;
            while (over > 0 && dropped.Count < unknown.Count)
            {
                var (key, value) = unknown[dropped.Count];
                dropped.Add(key);
                _values.Remove(key);
                over -= value.Length + key.Length + 8; // the key, its quotes, the colon, the comma and the indent
            }
            Serialize();
        }
        if (dropped.Count > 0)
            Warn($"{Describe()}: the keys {string.Join(", ", dropped.Select(k => $"\"{k}\""))}, which this game does not use, would carry the file past {SafeFile.SizeText(AtomicFile.MaxFileBytes)}; they are left out{copy}");
        return _buffer.WrittenSpan;
    }

    // Into a buffer kept between saves: a setting changed a hundred times writes its file a hundred times.
    private void Serialize()
    {
        _buffer.ResetWrittenCount();
        using (var json = new Utf8JsonWriter(_buffer, new JsonWriterOptions { Indented = true, Encoder = SaveJson.Options.Encoder }))
        {
            json.WriteStartObject();
            foreach (var (key, value) in _values)
            {
                json.WritePropertyName(key);
                value.WriteTo(json);
            }
            json.WriteEndObject();
        }
        _buffer.Write("\n"u8);
    }

    private string Describe() => FilePath ?? "save store";

    private void Warn(string text) => (_logger ?? Log.Current).Warning(text);

    private string DamagedName()
    {
        string stamp = _clock().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string name = $"{FilePath}.damaged-{stamp}";
        for (int n = 2; _files!.KindOf(name) != FileKind.None; n++) name = $"{FilePath}.damaged-{stamp}-{n}";
        return name;
    }
}
