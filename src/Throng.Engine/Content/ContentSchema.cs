/*
 * Does the costly work once, in the constructor: Build goes through the library's types and fills
 * one pool of named definitions, which point at each other by "$ref" text. Fields turns a type's
 * designer fields into properties and Value turns each field type into a schema, calling Fields
 * again for record types. Scene, Template and Asset then only wrap a copy of the whole pool around
 * a different root, and WriteTo saves the three results. The types and layer names are those the
 * library had at construction, so a later change to the library needs a new instance.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using Throng.Engine.Core;
using Throng.Engine.Storage;

namespace Throng.Engine.Content;

/// <summary>
/// JSON Schemas (draft 2020-12) of the three kinds of content file, made from the component and asset
/// types a library knows and their designer fields, so an editor checks and completes a file as it is
/// typed. They describe what the reader takes: value kinds, whole-number ranges, enumeration names,
/// the forms of references and wired events. What only the reader can know (that an id exists, that a
/// template has the component, that a method exists) is left to the content check.
/// </summary>
public sealed class ContentSchema
{
    /// <summary>The file name of the scene schema.</summary>
    public const string SceneFile = "scene.schema.json";

    /// <summary>The file name of the template schema.</summary>
    public const string TemplateFile = "template.schema.json";

    /// <summary>The file name of the asset schema.</summary>
    public const string AssetFile = "asset.schema.json";

    private const string Draft = "https://json-schema.org/draft/2020-12/schema";
    private const string ObjectRefPattern = "^(#[^/]+|@.+)$";
    /// <summary>
    /// A component reference may go on below the object, so "#door/Handle:Animator" matches here
    /// though it fails the object pattern.
    /// </summary>
    private const string ComponentRefPattern = "^(#.+|@.+)$";
    private const string AssetRefPattern = "^@.+$";

    private readonly ContentLibrary _library;
    /// <summary>
    /// Filled only while the constructor runs and never handed out itself. Each document gets a
    /// deep copy, so a caller that edits a returned schema changes neither this pool nor later
    /// documents.
    /// </summary>
    private readonly JsonObject _defs = new();
    private readonly List<Type> _components;
    private readonly List<Type> _assets;
    /// <summary>
    /// Record types whose definition is made or being made. A type goes in before its fields are
    /// looked at, which ends the recursion for a record that holds itself, directly or through a
    /// list.
    /// </summary>
    private readonly HashSet<Type> _records = new();

    /// <summary>Schemas for the types <paramref name="library"/> lets content name.</summary>
    public ContentSchema(ContentLibrary library)
    {
        // The order matters: Build reads the library and both lists, so they are set before it
        // runs.
        _library = library;
        _components = library.Types.ComponentTypes.ToList();
        _assets = library.Types.AssetTypes.ToList();
        Build();
    }

    /// <summary>The schema of <c>Scenes/NAME.scene.json</c>.</summary>
    public JsonObject Scene() => Document("A scene: its root objects", new JsonObject
    {
        ["type"] = "object",
        ["properties"] = new JsonObject { ["objects"] = Array(Ref("object")) },
        ["required"] = new JsonArray("objects"),
        ["additionalProperties"] = false,
    });

    /// <summary>The schema of <c>Resources/PATH.template.json</c>: one object entry, the template's root.</summary>
    public JsonObject Template() => Document("A template: one object entry, the root of the template", Ref("object"));

    /// <summary>The schema of <c>PATH.asset.json</c>: a settings asset, its type and its designer fields.</summary>
    public JsonObject Asset() => Document("A settings asset: its type and designer fields", Ref("asset"));

    /// <summary>
    /// Writes the three schemas into <paramref name="folder"/> (made if missing) and gives their full
    /// paths. Where one of the names is taken by anything but a regular file (a named pipe, a device,
    /// a folder, a link) nothing is written: opening a pipe would wait for a reader, and writing through
    /// a link would change a file elsewhere. Each file is written beside its place and renamed onto it.
    /// </summary>
    public IReadOnlyList<string> WriteTo(string folder)
    {
        Directory.CreateDirectory(folder);
        // All three schemas are made before any file is touched, so an exception while making one
        // leaves the existing files as they were.
        var files = new[] { (SceneFile, Scene()), (TemplateFile, Template()), (AssetFile, Asset()) };
        // The rename would replace a link rather than write through it; it is refused all the same, as a sign of a mistake.
        foreach (var (name, _) in files) WriteTarget.EnsureFreeOrRegular(Path.GetFullPath(Path.Combine(folder, name)), followLinks: false);
        var options = new JsonSerializerOptions { WriteIndented = true };
        var written = new List<string>();
        // The files are replaced one by one, not as a set: if the second fails, the first is
        // already new and the third still old.
        foreach (var (name, schema) in files)
        {
            var path = Path.GetFullPath(Path.Combine(folder, name));
            // The temporary file lies in the same folder, so the move is a rename within one
            // volume and a reader of the final name does not meet a half-written schema. The fresh
            // GUID keeps two runs writing at once from sharing a temporary name.
            var temporary = $"{path}.tmp-{Guid.NewGuid():N}";
            try
            {
                SafeFile.CreateExclusive(temporary, System.Text.Encoding.UTF8.GetBytes(schema.ToJsonString(options) + "\n"));
                File.Move(temporary, path, overwrite: true);
            }
            finally
            {
                // After a successful move nothing is left under the temporary name, so this
                // deletes only what a failed write or move left behind.
                if (File.Exists(temporary)) File.Delete(temporary);
            }
            written.Add(path);
        }
        return written;
    }

    /// <summary>
    /// Puts the members of the root schema beside the title, followed by every shared definition.
    /// </summary>
    private JsonObject Document(string title, JsonObject root)
    {
        var doc = new JsonObject { ["$schema"] = Draft, ["title"] = title };
        // A JsonNode can have only one parent, and attaching it a second time throws. The root's
        // values already belong to it, and the definitions are needed again by the next document,
        // so both are copied.
        foreach (var (k, v) in root) doc[k] = v?.DeepClone();
        doc["$defs"] = _defs.DeepClone();
        return doc;
    }

    // ---- the shared definitions ----

    private void Build()
    {
        // The order of these steps is free, since a reference is only text until a validator
        // follows it. That also lets an object entry name itself for its children.
        _defs["vector3"] = Floats(3, "[x, y, z]");
        // The same three numbers as "vector3", but each held between -10000 and 10000. Positions
        // and scales use this one, while a designer field of type Vector3 has no such limit.
        _defs["placement"] = Floats(3, $"[x, y, z], each within {ContentLibrary.MaxWorldCoordinate} of 0 (the size of a world)", ContentLibrary.MaxWorldCoordinate);
        _defs["object"] = ObjectEntry();
        _defs["component"] = Discriminated(_components, "component", "a component: its \"type\" and designer fields");
        _defs["asset"] = Discriminated(_assets, "asset", "a settings asset: its \"type\" and designer fields");
        // Each call also stores a second definition under the same key plus ".override", which the
        // "override" part of an object entry points at.
        foreach (var t in _components) _defs[Key("component", t)] = Fields(t, typeKeyed: true);
        foreach (var t in _assets) _defs[Key("asset", t)] = Fields(t, typeKeyed: true);
    }

    private JsonObject ObjectEntry()
    {
        // Layers with an empty name are left out of the names but can still be given by number.
        var layers = new JsonArray();
        for (int i = 0; i < LayerTable.Count; i++)
            if (_library.Layers[i].Length > 0) layers.Add(_library.Layers[i]);
        // When no layer has a name, any string is taken instead of an enumeration, because an
        // empty enumeration would match nothing.
        var layer = new JsonObject
        {
            ["anyOf"] = new JsonArray(
                layers.Count > 0 ? new JsonObject { ["enum"] = layers } : new JsonObject { ["type"] = "string" },
                new JsonObject { ["type"] = "integer", ["minimum"] = 0, ["maximum"] = LayerTable.Count - 1 }),
            ["description"] = "a physics layer, by name or number",
        };
        var componentNames = new JsonArray(_components.Select(t => (JsonNode)_library.Types.ContentName(t)).ToArray());
        // No property is required by itself, but "override" may stand only beside "template".
        // Under "override", a key that is a known component name, meaning one on the root, has its
        // fields checked. A key with a child path, such as "Body/Model:Animator", falls to
        // "additionalProperties", where its value only has to be an object.
        return new JsonObject
        {
            ["type"] = "object",
            ["description"] = "an object entry, or an instance of a template with its own placement and overrides",
            ["properties"] = new JsonObject
            {
                ["template"] = new JsonObject { ["type"] = "string", ["minLength"] = 1, ["description"] = "the resource path of the template this object instances, like \"Prefabs/Ground\"" },
                ["id"] = new JsonObject { ["type"] = "string", ["pattern"] = "^[^/:#@]+$", ["description"] = "a word to refer to this object from the same file as \"#id\"" },
                ["name"] = new JsonObject { ["type"] = "string", ["minLength"] = 1 },
                ["tag"] = new JsonObject { ["type"] = "string", ["minLength"] = 1 },
                ["layer"] = layer,
                ["active"] = new JsonObject { ["type"] = "boolean" },
                ["position"] = Ref("placement"),
                ["rotation"] = Floats(3, "Euler angles in degrees [x, y, z]"),
                ["scale"] = new JsonObject
                {
                    ["anyOf"] = new JsonArray(Bounded(new JsonObject { ["type"] = "number" }, ContentLibrary.MaxWorldCoordinate), Ref("placement")),
                    ["description"] = "one number for all three axes, or [x, y, z]",
                },
                ["components"] = Array(Ref("component")),
                ["children"] = Array(Ref("object")),
                ["override"] = new JsonObject
                {
                    ["type"] = "object",
                    ["description"] = "field values by component type on the instance's root (\"PlayerHandler\"), or by child path and type (\"Body/Model:Animator\")",
                    ["propertyNames"] = new JsonObject { ["pattern"] = "^([^:]+:)?[A-Za-z_][A-Za-z0-9_.]*$" },
                    ["properties"] = new JsonObject(_components.Select(t =>
                        KeyValuePair.Create(_library.Types.ContentName(t), (JsonNode?)Ref(Key("component", t) + ".override")))),
                    ["additionalProperties"] = new JsonObject { ["type"] = "object" },
                },
            },
            ["dependentRequired"] = new JsonObject { ["override"] = new JsonArray("template") },
            ["additionalProperties"] = false,
            ["$comment"] = $"component types: {componentNames.Count}",
        };
    }

    /// <summary>An entry whose "type" (or "$type", which frees "type" for a field) names one of <paramref name="types"/>.</summary>
    private JsonObject Discriminated(List<Type> types, string kind, string description)
    {
        // Checking works in two parts: "anyOf" demands a known type name, and "allOf" holds one
        // if/then per type that applies that type's fields. A branch whose "if" fails passes, so
        // for an entry of one type the branches of the others have no effect.
        var names = new JsonArray(types.Select(t => (JsonNode)_library.Types.ContentName(t)).ToArray());
        var branches = new JsonArray();
        foreach (var t in types)
        {
            var name = _library.Types.ContentName(t);
            // "$type" wins over "type". For an entry with "$type": "A" and "type": "B", A's branch
            // applies and the "not" keeps B's branch out, so "type" is checked as a field of A.
            branches.Add(new JsonObject
            {
                ["if"] = new JsonObject
                {
                    ["anyOf"] = new JsonArray(
                        new JsonObject { ["required"] = new JsonArray("$type"), ["properties"] = new JsonObject { ["$type"] = Const(name) } },
                        new JsonObject
                        {
                            ["required"] = new JsonArray("type"),
                            ["not"] = new JsonObject { ["required"] = new JsonArray("$type") },
                            ["properties"] = new JsonObject { ["type"] = Const(name) },
                        }),
                },
                ["then"] = Ref(Key(kind, t)),
            });
        }
        // The "anyOf" is needed because an unknown type name meets no "if", and "allOf" alone
        // would then accept the entry with any fields at all.
        return new JsonObject
        {
            ["type"] = "object",
            ["description"] = description,
            ["anyOf"] = new JsonArray(
                new JsonObject { ["required"] = new JsonArray("$type"), ["properties"] = new JsonObject { ["$type"] = new JsonObject { ["enum"] = names.DeepClone() } } },
                new JsonObject { ["required"] = new JsonArray("type"), ["properties"] = new JsonObject { ["type"] = new JsonObject { ["enum"] = names.DeepClone() } } }),
            ["allOf"] = branches,
        };
    }

    /// <summary>The designer fields of a component, asset or record type; for an entry, also its type key and enabled flag.</summary>
    private JsonObject Fields(Type type, bool typeKeyed)
    {
        var properties = new JsonObject();
        // When two fields share a name, as a class and its base can have, the first one
        // DesignerFields gives is kept.
        foreach (var f in ObjectCloner.DesignerFields(type))
            if (!properties.ContainsKey(f.Name)) properties[f.Name] = Ranged(Value(f.FieldType), f);
        // A record's type is fixed by the field that holds it, so it gets no type key, no
        // "enabled" and no override form.
        if (!typeKeyed) return Closed(properties, $"the fields of {type.Name}");

        // Copied before the type keys go in: an override names its type in the key above it, so
        // here "type" is allowed only if it is a real field, and "$type" not at all.
        var overrides = Closed((JsonObject)properties.DeepClone(), $"fields of {type.Name} to override");
        if (typeof(Component).IsAssignableFrom(type)) ((JsonObject)overrides["properties"]!)["enabled"] = new JsonObject { ["type"] = "boolean" };
        // A side effect beside the returned schema: the override form goes straight into the pool,
        // and ObjectEntry's references to it depend on this exact suffix.
        _defs[Key(typeof(Component).IsAssignableFrom(type) ? "component" : "asset", type) + ".override"] = overrides;

        var name = _library.Types.ContentName(type);
        properties["$type"] = Const(name);
        // With "$type" naming the type, "type" is the field of that name; without it, "type" names the type.
        properties["type"] = properties.ContainsKey("type")
            ? new JsonObject { ["anyOf"] = new JsonArray(properties["type"]!.DeepClone(), Const(name)) }
            : Const(name);
        if (typeof(Component).IsAssignableFrom(type)) properties["enabled"] = new JsonObject { ["type"] = "boolean" };
        return Closed(properties, $"a {name}");
    }

    /// <summary>
    /// Unknown names are refused, which is how a misspelt field shows up in an editor. The
    /// properties object becomes part of the result, so a caller that needs it again must copy it
    /// first, as Fields does.
    /// </summary>
    private static JsonObject Closed(JsonObject properties, string description) => new()
    {
        ["type"] = "object",
        ["description"] = description,
        ["properties"] = properties,
        ["additionalProperties"] = false,
    };

    // ---- values ----

    /// <summary>A number field held to a designer range carries it as its bounds.</summary>
    private static JsonNode Ranged(JsonNode value, FieldInfo field)
    {
        // Only a schema whose own "type" is a number takes the bounds. A nullable number has
        // "anyOf" at its top and no "type", so it comes back unchanged, as does a list of numbers,
        // whose type is "array".
        if (field.GetCustomAttribute<DesignerRangeAttribute>() is not { } range || value is not JsonObject number) return value;
        if (number["type"]?.GetValue<string>() is not ("integer" or "number")) return value;
        // Replaces the limits of the integer type: an int field with a range of 0 to 10 ends with
        // 0 and 10, not the int limits.
        number["minimum"] = range.Min;
        number["maximum"] = range.Max;
        return number;
    }

    /// <summary>
    /// Gives a new node on every call, which callers rely on when they attach or change it. Lists,
    /// arrays and nullables call it again for what they hold, so a List of int[] becomes an array
    /// of arrays of integers.
    /// </summary>
    private JsonNode Value(Type type)
    {
        var nullable = Nullable.GetUnderlyingType(type);
        if (nullable is not null) return new JsonObject { ["anyOf"] = new JsonArray(Value(nullable), new JsonObject { ["type"] = "null" }) };
        if (type == typeof(bool)) return Kind("boolean");
        if (type == typeof(string)) return Kind("string");
        if (type == typeof(float) || type == typeof(double)) return Kind("number");
        // IntegerRange compares exact types, so an enumeration is not taken for its underlying
        // integer and reaches the enumeration test below.
        if (IntegerRange(type) is { } range)
            return new JsonObject { ["type"] = "integer", ["minimum"] = range.Min, ["maximum"] = range.Max };
        if (type.IsEnum) return Enum(type);
        if (type == typeof(Vector2)) return Floats(2, "[x, y]");
        if (type == typeof(Vector3)) return Ref("vector3");
        if (type == typeof(Vector4)) return Floats(4, "[x, y, z, w]");
        // A rotation is written as three angles, not as the four parts of the quaternion.
        if (type == typeof(Quaternion)) return Floats(3, "Euler angles in degrees [x, y, z]");
        if (type == typeof(Color)) return ColorValue();
        if (type == typeof(SceneObject) || type == typeof(Placement))
            return Reference(ObjectRefPattern, "\"#id\" of an object in this file or \"@Prefabs/Path\" of a template");
        if (typeof(Component).IsAssignableFrom(type))
            return Reference(ComponentRefPattern, $"a reference to a {type.Name}: \"#id\", \"#id/TypeName\", \"#id/Child/Path:TypeName\" or \"@Prefabs/Path\"");
        if (typeof(Asset).IsAssignableFrom(type)) return Reference(AssetRefPattern, $"a {type.Name} asset path like \"@Settings/Name\"");
        if (type == typeof(DesignerEvent)) return EventValue();
        // Only arrays of one dimension and exactly List<T> are lists here. An int[,] or another
        // collection type goes on to the refusal at the end.
        if (type.IsArray && type.GetArrayRank() == 1) return Array(Value(type.GetElementType()!));
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return Array(Value(type.GetGenericArguments()[0]));
        if (type.IsClass && !type.IsAbstract && type.IsDefined(typeof(DesignerRecordAttribute), inherit: true))
        {
            var key = "record." + type.FullName;
            // The record is marked before Fields runs. If it holds its own type, the inner call
            // finds it marked and gives just the reference, which is valid once the outer call has
            // stored the definition.
            if (_records.Add(type)) _defs[key] = Fields(type, typeKeyed: false);
            return Ref(key);
        }
        // An empty schema accepts everything, so its "not" refuses every value. The field stays
        // listed, so the editor can show this reason, and a file that leaves the field out still
        // passes.
        return new JsonObject { ["not"] = new JsonObject(), ["description"] = $"a field of type {type.Name} cannot be set from content" };
    }

    /// <summary>
    /// The two ends have different types because no single 64-bit type holds both long.MinValue and
    /// ulong.MaxValue. Null means the type is not one of these integers.
    /// </summary>
    private static (long Min, ulong Max)? IntegerRange(Type t) =>
        t == typeof(int) ? (int.MinValue, int.MaxValue)
        : t == typeof(long) ? (long.MinValue, long.MaxValue)
        : t == typeof(short) ? (short.MinValue, (ulong)short.MaxValue)
        : t == typeof(byte) ? (0, byte.MaxValue)
        : t == typeof(sbyte) ? (sbyte.MinValue, (ulong)sbyte.MaxValue)
        : t == typeof(uint) ? (0, uint.MaxValue)
        : t == typeof(ushort) ? (0, ushort.MaxValue)
        : t == typeof(ulong) ? (0, ulong.MaxValue)
        : null;

    private static JsonObject Enum(Type type)
    {
        // Written with its namespace because this class has a method called Enum, which the short
        // name would find first.
        var names = System.Enum.GetNames(type);
        if (!type.IsDefined(typeof(FlagsAttribute)))
            return new JsonObject { ["enum"] = new JsonArray(names.Select(n => (JsonNode)n).ToArray()) };
        // For a flags type with names A and B the pattern is "^(A|B)(\s*,\s*(A|B))*$": "A" and "A,
        // B" match, an empty string and "A,,B" do not. C# identifiers hold no characters special
        // to a regular expression, so the names go in unescaped.
        var one = "(" + string.Join("|", names) + ")";
        return new JsonObject
        {
            ["type"] = "string",
            ["pattern"] = $"^{one}(\\s*,\\s*{one})*$",
            ["description"] = $"one or more of {string.Join(", ", names)}, separated by commas",
        };
    }

    /// <summary>
    /// Alpha may be left out in both forms: six hex digits or eight, three numbers or four. The
    /// range from 0 to 1 is given in the description only.
    /// </summary>
    private static JsonObject ColorValue() => new()
    {
        ["anyOf"] = new JsonArray(
            new JsonObject { ["type"] = "string", ["pattern"] = "^#([0-9A-Fa-f]{6}|[0-9A-Fa-f]{8})$" },
            new JsonObject
            {
                ["type"] = "array", ["minItems"] = 3, ["maxItems"] = 4,
                ["items"] = new JsonObject { ["type"] = "number" },
            }),
        ["description"] = "a colour \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a] from 0 to 1",
    };

    private JsonObject EventValue()
    {
        // Made anew for each event field, since the array becomes part of the schema returned.
        var names = new JsonArray(_components.Select(t => (JsonNode)_library.Types.ContentName(t)).ToArray());
        return new JsonObject
        {
            ["type"] = "array",
            ["description"] = "calls of public methods without arguments, made when the event is raised",
            ["items"] = new JsonObject
            {
                ["type"] = "object",
                ["properties"] = new JsonObject
                {
                    ["target"] = new JsonObject { ["type"] = "string", ["pattern"] = "^#[^/]+$", ["description"] = "\"#id\" of an object in this file" },
                    ["component"] = new JsonObject { ["enum"] = names },
                    ["method"] = new JsonObject { ["type"] = "string", ["minLength"] = 1 },
                },
                ["required"] = new JsonArray("target", "component", "method"),
                ["additionalProperties"] = false,
            },
        };
    }

    /// <summary>
    /// Null clears a reference. The pattern does not get in its way, because "pattern" applies to
    /// strings only.
    /// </summary>
    private static JsonObject Reference(string pattern, string description) => new()
    {
        ["type"] = new JsonArray("string", "null"),
        ["pattern"] = pattern,
        ["description"] = description,
    };

    /// <summary>
    /// Equal minimum and maximum counts make the length exact. Without a bound the numbers are
    /// unlimited.
    /// </summary>
    private static JsonObject Floats(int n, string description, float? bound = null) => new()
    {
        ["type"] = "array",
        ["minItems"] = n,
        ["maxItems"] = n,
        ["items"] = bound is { } b ? Bounded(new JsonObject { ["type"] = "number" }, b) : new JsonObject { ["type"] = "number" },
        ["description"] = description,
    };

    /// <summary>
    /// Changes the node it is given and returns that same node; both ends are included.
    /// </summary>
    private static JsonObject Bounded(JsonObject number, float bound)
    {
        number["minimum"] = -bound;
        number["maximum"] = bound;
        return number;
    }

    /// <summary>
    /// Takes over the node passed in, which must not have a parent yet.
    /// </summary>
    private static JsonObject Array(JsonNode items) => new() { ["type"] = "array", ["items"] = items };

    private static JsonObject Kind(string kind) => new() { ["type"] = kind };

    private static JsonObject Const(string value) => new() { ["const"] = value };

    /// <summary>
    /// The path is resolved within the document itself, which is why each document carries the
    /// whole pool.
    /// </summary>
    private static JsonObject Ref(string def) => new() { ["$ref"] = "#/$defs/" + def };

    /// <summary>
    /// Definitions and the references to them must both get their names here, or a reference would
    /// point at nothing. The kind in front keeps a component and an asset with the same content
    /// name apart.
    /// </summary>
    private string Key(string kind, Type t) => $"{kind}.{_library.Types.ContentName(t)}";
}
