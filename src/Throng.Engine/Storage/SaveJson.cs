/*
 * Holds the one set of JSON options that the save store uses to turn values into nodes, nodes back
 * into values, and the whole store into text. The two converters guard numbers on the way in, and
 * the resolver's modifier reshapes the contract of a type with marked members. Errors leave here
 * as exceptions, which SaveStore catches and turns into warnings.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Throng.Engine.Storage;

/// <summary>The JSON settings of saved values: public fields included, and <see cref="StoredAttribute"/> honoured.</summary>
internal static class SaveJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = true,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { UseStoredMembers } },
        Converters = { new FiniteFloat(), new FiniteDouble() },
    };

    // A number beyond a float's range reads as infinity, which no later save can write: refused as not fitting.
    private sealed class FiniteFloat : JsonConverter<float>
    {
        public override float Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            // For example, 1e39 comes back from GetSingle as infinity; the JsonException makes
            // TryGet warn and report no value.
            float value = reader.GetSingle();
            return float.IsFinite(value) ? value : throw new JsonException("the number is beyond the range of a float");
        }

        /// <summary>
        /// WriteNumberValue throws ArgumentException for NaN and infinity, which Set catches before
        /// it touches the earlier value.
        /// </summary>
        public override void Write(Utf8JsonWriter writer, float value, JsonSerializerOptions options) => writer.WriteNumberValue(value);
    }

    private sealed class FiniteDouble : JsonConverter<double>
    {
        public override double Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            double value = reader.GetDouble();
            return double.IsFinite(value) ? value : throw new JsonException("the number is beyond the range of a double");
        }

        public override void Write(Utf8JsonWriter writer, double value, JsonSerializerOptions options) => writer.WriteNumberValue(value);
    }

    private const BindingFlags InstanceMembers = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>
    /// Runs once the default contract of a type is built; a type without marked members leaves with
    /// that contract unchanged.
    /// </summary>
    private static void UseStoredMembers(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        var stored = new List<MemberInfo>();
        // Reflection on a derived type does not return the private members of its bases, so each
        // level is asked for its own; DeclaredOnly keeps inherited members from being listed
        // again.
        for (var t = info.Type; t is not null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
        {
            foreach (var m in t.GetMembers(InstanceMembers | BindingFlags.DeclaredOnly))
                if (m is FieldInfo or PropertyInfo && m.IsDefined(typeof(StoredAttribute), inherit: true)) stored.Add(m);
        }
        if (stored.Count == 0) return;
        // The default properties go first, so that unmarked public members are not stored beside
        // the marked ones.
        info.Properties.Clear();
        foreach (var member in stored)
        {
            if (member is FieldInfo field)
            {
                var p = info.CreateJsonPropertyInfo(field.FieldType, field.Name);
                p.Get = field.GetValue;
                p.Set = field.SetValue; // readonly instance fields too: a value record keeps its fields readonly
                info.Properties.Add(p);
            }
            else if (member is PropertyInfo property && property.GetIndexParameters().Length == 0)
            {
                var p = info.CreateJsonPropertyInfo(property.PropertyType, property.Name);
                // Without a getter the property is not written, and without a setter it is not
                // filled on reading; indexers were skipped above.
                if (property.GetMethod is not null) p.Get = property.GetValue;
                if (property.SetMethod is not null) p.Set = property.SetValue;
                info.Properties.Add(p);
            }
        }
    }
}
