/*
 * Turns JSON values into typed .NET values and stores them in designer fields by reflection.
 * SetFields looks up each key in a cached table for the target's type, and a value must pass
 * TryRead and then WithinRange before it is stored. TryRead picks a reader by the field's type;
 * arrays and lists call back into it for their items, and records go back through SetFields, so
 * values nest as deep as the JSON does. A bad value is reported with its path and answered with
 * false, and the pass goes on to the next key, so a target may end up only partly set and the
 * error count decides whether the result counts. References rely on Finish, which calls SetFields
 * for the pending entries once the file's objects exist.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Throng.Engine.Core;

namespace Throng.Engine.Content;

internal sealed partial class ContentFileReader
{
    /// <summary>
    /// Shared by all readers, since reflecting over a type gives the same table each time. A table
    /// must not be changed once it is in here, as other threads may be reading it.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Dictionary<string, FieldInfo>> FieldTables = new();

    /// <summary>Sets the designer fields named in <paramref name="json"/> on <paramref name="target"/>; unknown names are errors.</summary>
    private void SetFields(object target, JsonElement json, string path, bool skipTypeKey)
    {
        var fields = FieldTable(target.GetType());
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // Null for records, which have no type key: no property name equals null, so a record's
        // "type" is looked up like any other field.
        var typeKey = skipTypeKey ? TypeKey(json) : null;
        foreach (var p in json.EnumerateObject())
        {
            var at = Child(path, p.Name);
            // Comes before the type key is skipped, so a doubled type key is reported as well. The
            // first value has been handled by then and the repeat is not read.
            if (!seen.Add(p.Name)) { Error(at, "this key is given twice"); continue; }
            if (p.Name == typeKey) continue;
            // Handled ahead of the field table, so on a component this key never reaches a
            // designer field of the same name. On any other target it is an ordinary field name.
            if (p.Name == "enabled" && target is Component component)
            {
                if (p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False) component.SetEnabledSilently(p.Value.GetBoolean());
                else Error(at, $"expected true or false, got {Got(p.Value)}");
                continue;
            }
            if (!fields.TryGetValue(p.Name, out var field))
            {
                Error(at, UnknownField(target.GetType(), p.Name, fields.Keys));
                continue;
            }
            // A refused value leaves the field as the constructor set it. That includes a list or
            // array that came back partly filled along with false.
            if (!TryRead(p.Value, field.FieldType, at, out var value)) continue;
            if (!WithinRange(field, value, at)) continue;
            field.SetValue(target, value);
        }
    }

    /// <summary>
    /// Fields without the attribute pass at once. Both bounds are inclusive. A value with no arm in
    /// the switch becomes NaN, which fails both comparisons and is refused, so ranges on another
    /// numeric type need an arm here.
    /// </summary>
    private bool WithinRange(FieldInfo field, object? value, string path)
    {
        if (field.GetCustomAttribute<DesignerRangeAttribute>() is not { } range) return true;
        double number = value switch
        {
            int i => i,
            long l => l,
            float f => f,
            double d => d,
            _ => double.NaN,
        };
        if (number >= range.Min && number <= range.Max) return true;
        string kind = field.FieldType == typeof(int) || field.FieldType == typeof(long) ? "a whole number" : "a number";
        Error(path, $"expected {kind} from {range.Min.ToString(System.Globalization.CultureInfo.InvariantCulture)} to {range.Max.ToString(System.Globalization.CultureInfo.InvariantCulture)}, got {Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture)}");
        return false;
    }

    /// <summary>
    /// The key that names a component's or asset's type: "type", or "$type" when the entry has it,
    /// which frees "type" for a designer field of that name (a crowd's side, a fighter kind).
    /// </summary>
    private static string TypeKey(JsonElement entry) => entry.TryGetProperty(TypeFieldKey, out _) ? TypeFieldKey : "type";

    private const string TypeFieldKey = "$type";

    /// <summary>
    /// Names match by exact case. TryAdd keeps the first field of a name, so where a derived class
    /// and its base both declare one, the order DesignerFields gives them decides which is set.
    /// </summary>
    private static Dictionary<string, FieldInfo> FieldTable(Type type) => FieldTables.GetOrAdd(type, static t =>
    {
        var table = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        foreach (var f in ObjectCloner.DesignerFields(t)) table.TryAdd(f.Name, f);
        return table;
    });

    /// <summary>
    /// Prefers a close match over listing the fields, and cuts a long list: a type with 15 fields
    /// shows 12 names and then ", ...".
    /// </summary>
    private static string UnknownField(Type type, string name, IEnumerable<string> known)
    {
        var names = known.ToList();
        var near = NearestName.Of(name, names);
        if (near is not null) return $"{type.Name} has no field {Quote(name)} (did you mean {Quote(near)}?)";
        if (names.Count == 0) return $"{type.Name} has no field {Quote(name)} (it has no designer fields)";
        var shown = names.Count <= 12 ? string.Join(", ", names) : string.Join(", ", names.Take(12)) + ", ...";
        return $"{type.Name} has no field {Quote(name)} (its fields: {shown})";
    }

    /// <summary>Reads a JSON value as a value of <paramref name="type"/>; false with an error at <paramref name="path"/>.</summary>
    private bool TryRead(JsonElement v, Type type, string path, out object? value)
    {
        value = null;
        var nullable = Nullable.GetUnderlyingType(type);
        // Only a nullable value type takes null here. For the rest the underlying type is read,
        // and its boxed value fits the nullable field unchanged. A null for a string, number or
        // list fails in its own reader.
        if (nullable is not null)
        {
            if (v.ValueKind == JsonValueKind.Null) return true;
            type = nullable;
        }

        if (type == typeof(bool))
        {
            if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) { value = v.GetBoolean(); return true; }
            return Fail(path, "true or false", v);
        }
        if (type == typeof(string))
        {
            if (v.ValueKind == JsonValueKind.String) { value = v.GetString(); return true; }
            return Fail(path, "a text in quotes", v);
        }
        if (type == typeof(float) || type == typeof(double)) return ReadReal(v, type, path, out value);
        if (IsInteger(type)) return ReadInteger(v, type, path, out value);
        if (type.IsEnum) return ReadEnum(v, type, path, out value);
        // The vector cases pass the same minimum and maximum, so the item count must match
        // exactly: [1, 2, 3] is refused for a Vector2.
        if (type == typeof(Vector2)) return ReadFloats(v, 2, 2, path, "[x, y]", f => new Vector2(f[0], f[1]), out value);
        if (type == typeof(Vector3)) return ReadFloats(v, 3, 3, path, "[x, y, z]", f => new Vector3(f[0], f[1], f[2]), out value);
        if (type == typeof(Vector4)) return ReadFloats(v, 4, 4, path, "[x, y, z, w]", f => new Vector4(f[0], f[1], f[2], f[3]), out value);
        if (type == typeof(Quaternion))
            return ReadFloats(v, 3, 3, path, "Euler angles in degrees [x, y, z]", f => EulerMath.FromEuler(f[0], f[1], f[2]), out value);
        if (type == typeof(Color)) return ReadColor(v, path, out value);
        if (type == typeof(SceneObject)) return ReadObjectReference(v, path, out value);
        // Written in content as a reference to the object, whose Placement is then taken. A
        // reference that gives no object leaves the value null, and the result of the reference
        // read is passed on as it is.
        if (type == typeof(Placement))
        {
            bool ok = ReadObjectReference(v, path, out var o);
            value = (o as SceneObject)?.Placement;
            return ok;
        }
        if (typeof(Component).IsAssignableFrom(type)) return ReadComponentReference(v, type, path, out value);
        if (typeof(Asset).IsAssignableFrom(type)) return ReadAssetReference(v, type, path, out value);
        if (type == typeof(DesignerEvent)) return ReadEvent(v, path, out value);
        if (type.IsArray && type.GetArrayRank() == 1) return ReadArray(v, type.GetElementType()!, path, out value);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return ReadList(v, type, path, out value);
        // The class must be concrete because ReadRecord creates exactly this type. The attribute
        // is also looked for on base classes.
        if (type.IsClass && !type.IsAbstract && type.IsDefined(typeof(DesignerRecordAttribute), inherit: true)) return ReadRecord(v, type, path, out value);

        // Reached by types with no reader above, such as decimal, a dictionary or an array of two
        // dimensions. Supporting a new type means adding a case before this line.
        Error(path, $"a field of type {TypeName(type)} cannot be set from content");
        return false;
    }

    /// <summary>
    /// Gives generic types a readable form by cutting the arity mark and recursing into the
    /// arguments: Dictionary`2 over string and int becomes Dictionary&lt;String, Int32&gt;.
    /// </summary>
    private static string TypeName(Type t) =>
        t.IsGenericType ? $"{t.Name[..t.Name.IndexOf('`')]}<{string.Join(", ", t.GetGenericArguments().Select(TypeName))}>" : t.Name;

    /// <summary>
    /// Returns false every time, so that a reader can report and leave in one statement. The
    /// readers set their out value to null first for the same reason.
    /// </summary>
    private bool Fail(string path, string expected, JsonElement v)
    {
        Error(path, $"expected {expected}, got {Got(v)}");
        return false;
    }

    private static bool IsInteger(Type t) =>
        t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte) ||
        t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort) || t == typeof(sbyte);

    /// <summary>
    /// The boxed result must have the field's own type, because reflection does not narrow a double
    /// to a float. A value like 1e39 is finite as a double but would become infinity in the cast,
    /// so it is refused first.
    /// </summary>
    private bool ReadReal(JsonElement v, Type type, string path, out object? value)
    {
        value = null;
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d) || !double.IsFinite(d)) return Fail(path, "a number", v);
        if (type == typeof(double)) { value = d; return true; }
        if (Math.Abs(d) > float.MaxValue) return Fail(path, "a number within the range of a float", v);
        value = (float)d;
        return true;
    }

    private bool ReadInteger(JsonElement v, Type type, string path, out object? value)
    {
        value = null;
        if (v.ValueKind != JsonValueKind.Number) return Fail(path, "a whole number", v);
        // The upper half of ulong does not fit in a long, so it cannot go through the shared path
        // below.
        if (type == typeof(ulong))
        {
            if (v.TryGetUInt64(out var u)) { value = u; return true; }
            return Fail(path, "a whole number from 0", v);
        }
        // Fractions fail here, and so does a whole value written as 1.0.
        if (!v.TryGetInt64(out var n)) return Fail(path, "a whole number", v);
        // The casts in the last arm widen all the pairs to long. That arm stands for sbyte by
        // elimination, so a type added to IsInteger needs its own arm here.
        var (min, max) = type == typeof(int) ? (int.MinValue, int.MaxValue)
            : type == typeof(long) ? (long.MinValue, long.MaxValue)
            : type == typeof(short) ? (short.MinValue, short.MaxValue)
            : type == typeof(byte) ? (byte.MinValue, byte.MaxValue)
            : type == typeof(uint) ? (uint.MinValue, uint.MaxValue)
            : type == typeof(ushort) ? (ushort.MinValue, ushort.MaxValue)
            : ((long)sbyte.MinValue, (long)sbyte.MaxValue);
        // Must come before ChangeType, which throws on overflow. For a byte field, 300 is refused
        // against 0 to 255, while 200 is converted to a boxed byte.
        if (n < min || n > max) return Fail(path, $"a whole number from {min} to {max}", v);
        value = Convert.ChangeType(n, type, System.Globalization.CultureInfo.InvariantCulture);
        return true;
    }

    private bool ReadEnum(JsonElement v, Type type, string path, out object? value)
    {
        value = null;
        var names = Enum.GetNames(type);
        var expected = $"one of {string.Join(", ", names)}";
        if (v.ValueKind != JsonValueKind.String) return Fail(path, expected, v);
        var text = v.GetString()!;
        bool flags = type.IsDefined(typeof(FlagsAttribute));
        // Only flags enums may combine names. With Left = 1 and Right = 2, "Left, Right" splits
        // into two trimmed names and gives 3; for a plain enum the same text is one unknown name.
        // An empty text yields one empty part, which matches no name.
        var parts = flags ? text.Split(',', StringSplitOptions.TrimEntries) : [text];
        ulong bits = 0;
        foreach (var part in parts)
        {
            // Names only: a number in quotes would pass Enum.Parse but says nothing to a reader.
            if (Array.IndexOf(names, part) < 0) return Fail(path, expected, v);
            bits |= Convert.ToUInt64(Enum.Parse(type, part), System.Globalization.CultureInfo.InvariantCulture);
        }
        // Boxes the bits as the enum type itself, including combinations that have no name of
        // their own.
        value = Enum.ToObject(type, bits);
        return true;
    }

    /// <summary>
    /// Reads into a buffer of max floats and hands it to make. One bad item refuses the whole
    /// value, reported at the array's path and not at the item's. Only the last slot is filled in
    /// for a short form, so min may be at most one below max.
    /// </summary>
    private bool ReadFloats(JsonElement v, int min, int max, string path, string expected, Func<float[], object> make, out object? value)
    {
        value = null;
        if (v.ValueKind != JsonValueKind.Array) return Fail(path, expected, v);
        int n = v.GetArrayLength();
        if (n < min || n > max) return Fail(path, expected, v);
        var f = new float[max];
        int i = 0;
        foreach (var item in v.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetDouble(out var d) || !double.IsFinite(d) || Math.Abs(d) > float.MaxValue)
                return Fail(path, expected, v);
            f[i++] = (float)d;
        }
        if (n < max) f[max - 1] = 1f; // only colours take a short form: alpha defaults to opaque
        value = make(f);
        return true;
    }

    private bool ReadColor(JsonElement v, string path, out object? value)
    {
        value = null;
        const string expected = "a colour \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a] from 0 to 1";
        if (v.ValueKind == JsonValueKind.String)
        {
            var text = v.GetString()!;
            if (text.StartsWith('#') && Color.TryParseHex(text, out var c)) { value = c; return true; }
            return Fail(path, expected, v);
        }
        // With three numbers the fourth slot is filled: [1, 0, 0] reaches the constructor as 1, 0,
        // 0, 1. Values that are neither text nor array are refused in ReadFloats.
        return ReadFloats(v, 3, 4, path, expected, f => new Color(f[0], f[1], f[2], f[3]), out value);
    }

    private bool ReadArray(JsonElement v, Type element, string path, out object? value)
    {
        value = null;
        if (v.ValueKind != JsonValueKind.Array) return Fail(path, "an array", v);
        // Checked before the allocation, so the file cannot ask for an array beyond the limit.
        if (!WithinListLimit(v, path)) return false;
        var array = Array.CreateInstance(element, v.GetArrayLength());
        int i = 0;
        bool ok = true;
        foreach (var item in v.EnumerateArray())
        {
            // A bad item does not stop the loop, so each one is reported under its own index, such
            // as [2] for the third.
            if (TryRead(item, element, $"{path}[{i}]", out var x)) array.SetValue(x, i);
            else ok = false;
            i++;
        }
        value = array;
        return ok;
    }

    private bool ReadList(JsonElement v, Type listType, string path, out object? value)
    {
        value = null;
        if (v.ValueKind != JsonValueKind.Array) return Fail(path, "an array", v);
        if (!WithinListLimit(v, path)) return false;
        var element = listType.GetGenericArguments()[0];
        // The argument is the list's starting capacity, not its count; the list is still empty and
        // grows by Add.
        var list = (IList)Activator.CreateInstance(listType, v.GetArrayLength())!;
        int i = 0;
        bool ok = true;
        foreach (var item in v.EnumerateArray())
        {
            if (TryRead(item, element, $"{path}[{i}]", out var x)) list.Add(x);
            else ok = false;
            // Counts JSON items, not list entries: after a refused item the list is shorter than
            // i, and the paths must still match the file.
            i++;
        }
        value = list;
        return ok;
    }

    private bool ReadRecord(JsonElement v, Type type, string path, out object? value)
    {
        value = null;
        if (v.ValueKind != JsonValueKind.Object) return Fail(path, $"an object of {type.Name} fields", v);
        object record;
        // A non-public parameterless constructor will do. Fields the JSON leaves out keep the
        // values it gives them.
        try { record = Activator.CreateInstance(type, nonPublic: true)!; }
        catch (Exception ex)
        {
            Error(path, $"{type.Name} could not be made: {ex.GetBaseException().Message}");
            return false;
        }
        // SetFields returns nothing, so failure shows as a risen count. The length of _errors
        // would not do, since repeated errors and those past the display limit are counted but not
        // listed.
        int before = _errorCount;
        SetFields(record, v, path, skipTypeKey: false);
        value = record;
        return _errorCount == before;
    }
}
