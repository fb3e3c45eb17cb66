using System.Text.Json;
using System.Text.Json.Nodes;

namespace Throng.Engine.Storage;

public sealed partial class SaveStore
{
    private void Load()
    {
        var path = FilePath!;
        byte[] bytes;
        try
        {
            var kind = _files!.KindOf(path);
            if (kind == FileKind.None) return;
            // A folder in its place would make every save fail: it goes aside like a damaged file.
            if (kind == FileKind.Directory)
            {
                MoveAside("it is a folder, not a file");
                return;
            }
            // Only a regular file of bounded size is read: a pipe would hang the start, a device fill the memory.
            bytes = _files.ReadAllBytes(path);
        }
        catch (UnauthorizedAccessException ex)
        {
            // Not damaged: a file this user may not read (another user's, say) is someone else's to keep.
            ReadOnlyReason ??= $"{Path.GetFileName(path)} cannot be read with this user's permissions, so it is not saved over";
            Warn($"Save file {path} cannot be read: {ex.Message} It is left in place as it is, and this run starts from the defaults without saving over it");
            return;
        }
        catch (IOException ex)
        {
            MoveAside($"it cannot be read: {ex.Message}");
            return;
        }

        JsonObject root;
        try
        {
            ReadOnlySpan<byte> json = bytes;
            if (json.StartsWith("\uFEFF"u8)) json = json[3..];
            var parsed = JsonNode.Parse(json);
            if (parsed is not JsonObject obj) throw new JsonException($"expected an object of keys, got {Kind(parsed)}");
            root = obj;
            var unreadable = new List<string>();
            var texts = ValueTexts(json);
            foreach (var (key, node) in root)
            {
                if (HasValidText(node)) _values[key] = StoredValue.FromFile(texts[key]);
                else unreadable.Add(key);
            }
            if (unreadable.Count > 0)
            {
                // The parser leaves texts undecoded; one with a lone surrogate or broken UTF-8 would fail every read and every later save.
                string copy = KeepCopyAside();
                Warn($"Save file {path} has values that are not valid text ({string.Join(", ", unreadable.Select(k => $"\"{k}\""))}); they are left out{copy}");
            }
        }
        catch (Exception ex) when (ex is JsonException or ArgumentException or InvalidOperationException)
        {
            _values.Clear();
            MoveAside($"it is not a valid save: {ex.Message}");
        }
    }

    /// <summary>Each top-level value's text as it stands in the file (the file already parsed whole, so it is well formed).</summary>
    private static Dictionary<string, byte[]> ValueTexts(ReadOnlySpan<byte> json)
    {
        var texts = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        var reader = new Utf8JsonReader(json);
        reader.Read(); // the object's start
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            string key = reader.GetString()!;
            reader.Read();
            int start = (int)reader.TokenStartIndex;
            reader.Skip();
            texts[key] = json[start..(int)reader.BytesConsumed].ToArray();
        }
        return texts;
    }

    /// <summary>
    /// Walks the whole tree, because one bad string deep inside an array or object makes the entire
    /// top-level value unusable.
    /// </summary>
    private static bool HasValidText(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject obj:
                foreach (var (_, child) in obj)
                    if (!HasValidText(child)) return false;
                return true;
            case JsonArray array:
                foreach (var item in array)
                    if (!HasValidText(item)) return false;
                return true;
            case JsonValue value when value.GetValueKind() == JsonValueKind.String:
                // GetValue is called only to force the decoding, which throws for text that is not
                // valid.
                try { value.GetValue<string>(); return true; }
                catch (InvalidOperationException) { return false; }
            default:
                return true;
        }
    }

    /// <summary>
    /// Words for the warning: a file holding [1] is reported as "expected an object of keys, got an
    /// array".
    /// </summary>
    private static string Kind(JsonNode? node) => node switch
    {
        null => "null",
        JsonArray => "an array",
        JsonValue v => v.GetValueKind() switch
        {
            JsonValueKind.String => "a string",
            JsonValueKind.Number => "a number",
            _ => "a " + v.GetValueKind().ToString().ToLowerInvariant(),
        },
        _ => node.GetValueKind().ToString(),
    };

    private void MoveAside(string reason)
    {
        var path = FilePath!;
        if (ReadOnlyReason is not null)
        {
            Warn($"Save file {path} is damaged ({reason}); it is left as it is, since {ReadOnlyReason}; starting from defaults");
            return;
        }
        try
        {
            string damaged = DamagedName();
            _files!.Move(path, damaged);
            Warn($"Save file {path} is damaged ({reason}); kept as {Path.GetFileName(damaged)}, starting from defaults");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Warn($"Save file {path} is damaged ({reason}) and could not be kept aside ({ex.Message}); starting from defaults");
        }
    }

    /// <summary>Copies the save file aside once, before a value that could not be read is replaced by a later save.</summary>
    private string KeepCopyAside()
    {
        if (_copyKeptAside || FilePath is null || _files is null || ReadOnlyReason is not null) return "";
        _copyKeptAside = true;
        try
        {
            if (!_files.FileExists(FilePath)) return "";
            string damaged = DamagedName();
            _files.Copy(FilePath, damaged);
            return $"; the file is copied to {Path.GetFileName(damaged)}";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return "";
        }
    }
}
