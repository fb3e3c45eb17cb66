using System.Text.Json;
using System.Text.Json.Nodes;

namespace Throng.Engine.Storage;

/// <summary>
/// One value of a save store: one the game set, or the text it was read as from the file, kept so
/// that an untouched value is written back as it was (not re-indented, not re-escaped, not re-parsed at each save).
/// </summary>
internal sealed class StoredValue
{
    private readonly JsonNode? _node;
    private readonly byte[]? _text;

    private StoredValue(JsonNode? node, byte[]? text, bool asked)
    {
        _node = node;
        _text = text;
        Asked = asked;
    }

    public static StoredValue Set(JsonNode? node) => new(node, null, asked: true);

    public static StoredValue FromFile(byte[] text) => new(null, text, asked: false);

    /// <summary>True once the game asked for the value in this run (a value it set counts too).</summary>
    public bool Asked { get; set; }

    /// <summary>Read from the file and never asked for: a key of another version of the game, or of no game.</summary>
    public bool IsUnasked => !Asked && _text is not null;

    /// <summary>The size of the value's text in the file, where it came from there.</summary>
    public int Length => _text?.Length ?? 0;

    public bool IsNull => _text is null ? _node is null : _text.AsSpan().SequenceEqual("null"u8);

    public T Read<T>() => _text is null ? _node!.Deserialize<T>(SaveJson.Options)! : JsonSerializer.Deserialize<T>(_text, SaveJson.Options)!;

    public void WriteTo(Utf8JsonWriter json)
    {
        if (_text is not null) json.WriteRawValue(_text, skipInputValidation: true);
        else if (_node is null) json.WriteNullValue();
        else _node.WriteTo(json, SaveJson.Options);
    }
}
