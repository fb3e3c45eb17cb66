using System.Text;
using System.Text.Json;

namespace Throng.Engine.Tests.Reliability;

/// <summary>
/// A JSON value that can be edited into shapes a JSON library refuses to build: keys given twice,
/// raw tokens (NaN, 1e400, lone surrogate escapes). Keys and primitive values are kept as written.
/// </summary>
internal abstract class JsonTree
{
    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 256,
    };

    /// <summary>The tree of a document, or null when it is not JSON (then only its bytes can be mutated).</summary>
    public static JsonTree? TryParse(byte[] utf8)
    {
        try
        {
            using var doc = JsonDocument.Parse(utf8, ReadOptions);
            return From(doc.RootElement);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static JsonTree From(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => new Obj(e.EnumerateObject().Select(p => new Prop(Encode(p.Name), From(p.Value))).ToList()),
        JsonValueKind.Array => new Arr(e.EnumerateArray().Select(From).ToList()),
        _ => new Raw(e.GetRawText()),
    };

    /// <summary>A string as a JSON token, quotes included.</summary>
    public static string Encode(string s) => JsonSerializer.Serialize(s);

    public abstract JsonTree Copy();

    public abstract void Write(StringBuilder sb);

    public override string ToString()
    {
        var sb = new StringBuilder();
        Write(sb);
        return sb.ToString();
    }

    /// <summary>A key as written (<see cref="RawKey"/>, quotes included) and its value.</summary>
    internal sealed class Prop(string rawKey, JsonTree value)
    {
        public string RawKey { get; set; } = rawKey;

        public JsonTree Value { get; set; } = value;

        /// <summary>The key as text, or null when it is no plain string (a mutation made it odd).</summary>
        public string? Key
        {
            get
            {
                try { return JsonSerializer.Deserialize<string>(RawKey); }
                catch (Exception ex) when (ex is JsonException or InvalidOperationException) { return null; }
            }
        }
    }

    internal sealed class Obj(List<Prop> props) : JsonTree
    {
        public List<Prop> Props { get; } = props;

        public override JsonTree Copy() => new Obj(Props.Select(p => new Prop(p.RawKey, p.Value.Copy())).ToList());

        public override void Write(StringBuilder sb)
        {
            sb.Append('{');
            for (int i = 0; i < Props.Count; i++)
            {
                if (i > 0) sb.Append(',');
                sb.Append(Props[i].RawKey).Append(':');
                Props[i].Value.Write(sb);
            }
            sb.Append('}');
        }
    }

    internal sealed class Arr(List<JsonTree> items) : JsonTree
    {
        public List<JsonTree> Items { get; } = items;

        public override JsonTree Copy() => new Arr(Items.Select(i => i.Copy()).ToList());

        public override void Write(StringBuilder sb)
        {
            sb.Append('[');
            for (int i = 0; i < Items.Count; i++)
            {
                if (i > 0) sb.Append(',');
                Items[i].Write(sb);
            }
            sb.Append(']');
        }
    }

    /// <summary>A number, string, true, false, null, or any token at all, written as it stands.</summary>
    internal sealed class Raw(string text) : JsonTree
    {
        public string Text { get; } = text;

        public bool IsString => Text.StartsWith('"');

        public bool IsNumber => Text.Length > 0 && (char.IsDigit(Text[0]) || Text[0] == '-');

        /// <summary>The text of a string token, or null.</summary>
        public string? StringValue
        {
            get
            {
                if (!IsString) return null;
                try { return JsonSerializer.Deserialize<string>(Text); }
                catch (Exception ex) when (ex is JsonException or InvalidOperationException) { return null; }
            }
        }

        public override JsonTree Copy() => this;

        public override void Write(StringBuilder sb) => sb.Append(Text);
    }
}
