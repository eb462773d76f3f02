/*
 * Turns values into JSON text and back through one shared, locked set of serializer options, and
 * reports unreadable text as a failed result with a warning. Creating the options plugs in a
 * modifier that reorders each object type's members, plus four converters for the vector,
 * quaternion and colour types. Those converters share the same helpers: one walks a JSON object
 * and fills a span by letter, the other two read and write a single float. Errors in the helpers
 * are thrown as JsonException, which TryDeserialize catches, so they reach its caller as false.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Rackside.Engine.Serialization;

/// <summary>
/// JSON for the game's plain records: public fields and properties in declaration order, enums as numbers,
/// vectors as {"x","y","z"} (quaternions add "w"), colours as {"r","g","b","a"}. System.Text.Json never looks at
/// the current culture, so a save written in one locale reads the same in any other. Reading never throws:
/// bad text answers false or the default, with a log line.
/// </summary>
public static class Json
{
    /// <summary>
    /// One instance serves all calls, because the serializer caches what it learns about each type
    /// inside its options.
    /// </summary>
    public static readonly JsonSerializerOptions Options = CreateOptions();

    private static JsonSerializerOptions CreateOptions()
    {
        var o = new JsonSerializerOptions
        {
            IncludeFields = true,
            PropertyNamingPolicy = null,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { DeclarationOrder } },
        };
        // A registered converter wins over the default handling of its type. Without these,
        // IncludeFields would make the serializer write the public fields under their own names,
        // such as "X" instead of "x".
        o.Converters.Add(new Vector2Converter());
        o.Converters.Add(new Vector3Converter());
        o.Converters.Add(new QuaternionConverter());
        o.Converters.Add(new ColorConverter());
        // From here any attempt to change the options throws, so code that gets hold of the public
        // field cannot alter the save format for everyone else.
        o.MakeReadOnly();
        return o;
    }

    /// <summary>
    /// Null becomes the text "null", which TryDeserialize later answers with false. Nothing is
    /// caught here: a value the serializer refuses, such as an object cycle, throws to the caller.
    /// </summary>
    public static string Serialize<T>(T value) => JsonSerializer.Serialize(value, Options);

    /// <summary>The value read from <paramref name="json"/>, or default (logged) when it does not fit.</summary>
    public static T? Deserialize<T>(string? json) => TryDeserialize<T>(json, out var v) ? v : default;

    /// <summary>
    /// Prefer this over Deserialize where a failure must be told apart from a stored default: for
    /// an int, both "0" and broken text give 0 there.
    /// </summary>
    public static bool TryDeserialize<T>(string? json, [MaybeNullWhen(false)] out T value)
    {
        value = default;
        if (string.IsNullOrWhiteSpace(json))
        {
            Log.Warn("JSON for " + typeof(T).Name + " is empty; using the default.");
            return false;
        }
        try
        {
            var v = JsonSerializer.Deserialize<T>(json, Options);
            // The text "null" is valid JSON and raises no exception for a reference type, so it
            // needs its own check to keep the promise that true comes with a value.
            if (v is null)
            {
                Log.Warn("JSON for " + typeof(T).Name + " is null; using the default.");
                return false;
            }
            value = v;
            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException or FormatException)
        {
            Log.Warn("JSON for " + typeof(T).Name + " could not be read (" + e.Message + "); using the default.");
            return false;
        }
    }

    // The default lists properties before fields; records that mix both should read as they are written in code.
    // Fields and auto-property backing fields share one metadata table whose order is the declaration order;
    // members declared in a base type come first.
    private static void DeclarationOrder(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object || info.Properties.Count < 2) return;
        // The ToList matters: the query is lazy and reads info.Properties, so without it the Clear
        // below would leave nothing to add back.
        var sorted = info.Properties
            .Select((p, i) => (p, key: OrderKey(p.AttributeProvider as MemberInfo, i)))
            .OrderBy(t => t.key.depth).ThenBy(t => t.key.token).ThenBy(t => t.key.index)
            .Select(t => t.p).ToList();
        info.Properties.Clear();
        foreach (var p in sorted) info.Properties.Add(p);
    }

    /// <summary>
    /// Sort key of one member. Depth counts base types, so with B : A and A directly under object,
    /// A's members get 1 and B's get 2. Depth is compared first, so in a class hierarchy tokens
    /// only decide between members of the same type. A computed property has no backing field and
    /// gets int.MaxValue, which puts it after its type's other members, in the order of index.
    /// </summary>
    private static (int depth, int token, int index) OrderKey(MemberInfo? member, int index)
    {
        if (member?.DeclaringType is not { } declaring) return (int.MaxValue, int.MaxValue, index);
        int depth = 0;
        for (var t = declaring.BaseType; t != null; t = t.BaseType) depth++;
        int token = member switch
        {
            FieldInfo f => f.MetadataToken,
            PropertyInfo p => declaring.GetField("<" + p.Name + ">k__BackingField", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)?.MetadataToken ?? int.MaxValue,
            _ => int.MaxValue,
        };
        return (depth, token, index);
    }

    /// <summary>
    /// The options' NumberHandling does not reach custom converters, so the quoted "NaN" and
    /// "Infinity" that WriteFloat produces are parsed here. Quoted ordinary numbers such as "1.5"
    /// pass too; null, true or an object throws.
    /// </summary>
    internal static float ReadFloat(ref Utf8JsonReader r)
    {
        if (r.TokenType == JsonTokenType.String)
        {
            var s = r.GetString();
            if (float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float f)) return f;
            throw new JsonException("'" + s + "' is not a number");
        }
        if (r.TokenType != JsonTokenType.Number) throw new JsonException("expected a number, found " + r.TokenType);
        return r.GetSingle();
    }

    /// <summary>
    /// WriteNumber throws on NaN and the infinities, which JSON has no number for, so those go out
    /// as strings.
    /// </summary>
    internal static void WriteFloat(Utf8JsonWriter w, string name, float f)
    {
        if (float.IsFinite(f)) w.WriteNumber(name, f);
        else w.WriteString(name, f.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Reads an object of float members named by single letters into <paramref name="values"/>.</summary>
    internal static void ReadComponents(ref Utf8JsonReader r, string names, scoped Span<float> values, string typeName)
    {
        // A converter must start on the opening brace and return on the matching closing one.
        // Slots whose letter never appears keep what the caller put there, and a repeated letter
        // keeps its last value.
        if (r.TokenType != JsonTokenType.StartObject) throw new JsonException(typeName + " must be an object like {\"" + names[0] + "\":0,...}");
        while (r.Read())
        {
            if (r.TokenType == JsonTokenType.EndObject) return;
            if (r.TokenType != JsonTokenType.PropertyName) throw new JsonException("bad " + typeName);
            string? name = r.GetString();
            // The slot is the letter's position, so "z" in "xyz" gives 2. The name is lowered
            // first, so "Z" matches too, and the letters in names must be lower case.
            int slot = name is { Length: 1 } ? names.IndexOf(char.ToLowerInvariant(name[0])) : -1;
            if (!r.Read()) break;
            if (slot < 0)
            {
                // Steps over the whole value, nested objects and arrays included, so an inner "x"
                // is not taken for a component.
                r.Skip();
                continue;
            }
            values[slot] = ReadFloat(ref r);
        }
        throw new JsonException("unfinished " + typeName);
    }

    private sealed class Vector2Converter : JsonConverter<Vector2>
    {
        public override Vector2 Read(ref Utf8JsonReader r, Type t, JsonSerializerOptions o)
        {
            // A missing component reads as 0 because the stack memory starts zeroed;
            // SkipLocalsInit would break that here and in the other converters.
            Span<float> v = stackalloc float[2];
            ReadComponents(ref r, "xy", v, nameof(Vector2));
            return new Vector2(v[0], v[1]);
        }

        public override void Write(Utf8JsonWriter w, Vector2 v, JsonSerializerOptions o)
        {
            w.WriteStartObject();
            WriteFloat(w, "x", v.X);
            WriteFloat(w, "y", v.Y);
            w.WriteEndObject();
        }
    }

    private sealed class Vector3Converter : JsonConverter<Vector3>
    {
        public override Vector3 Read(ref Utf8JsonReader r, Type t, JsonSerializerOptions o)
        {
            Span<float> v = stackalloc float[3];
            ReadComponents(ref r, "xyz", v, nameof(Vector3));
            return new Vector3(v[0], v[1], v[2]);
        }

        public override void Write(Utf8JsonWriter w, Vector3 v, JsonSerializerOptions o)
        {
            w.WriteStartObject();
            WriteFloat(w, "x", v.X);
            WriteFloat(w, "y", v.Y);
            WriteFloat(w, "z", v.Z);
            w.WriteEndObject();
        }
    }

    private sealed class QuaternionConverter : JsonConverter<Quaternion>
    {
        /// <summary>
        /// The parts are taken as written, without normalising: {"y":1} gives (0, 1, 0, 1).
        /// </summary>
        public override Quaternion Read(ref Utf8JsonReader r, Type t, JsonSerializerOptions o)
        {
            Span<float> v = stackalloc float[4];
            v[3] = 1f; // a missing w reads as the identity's
            ReadComponents(ref r, "xyzw", v, nameof(Quaternion));
            return new Quaternion(v[0], v[1], v[2], v[3]);
        }

        public override void Write(Utf8JsonWriter w, Quaternion q, JsonSerializerOptions o)
        {
            w.WriteStartObject();
            WriteFloat(w, "x", q.X);
            WriteFloat(w, "y", q.Y);
            WriteFloat(w, "z", q.Z);
            WriteFloat(w, "w", q.W);
            w.WriteEndObject();
        }
    }

    private sealed class ColorConverter : JsonConverter<Color>
    {
        public override Color Read(ref Utf8JsonReader r, Type t, JsonSerializerOptions o)
        {
            Span<float> v = stackalloc float[4];
            v[3] = 1f; // a colour without alpha is opaque
            ReadComponents(ref r, "rgba", v, nameof(Color));
            return new Color(v[0], v[1], v[2], v[3]);
        }

        /// <summary>
        /// The letters written here must stay the ones Read passes to ReadComponents, or a saved
        /// channel would be skipped as unknown on loading.
        /// </summary>
        public override void Write(Utf8JsonWriter w, Color c, JsonSerializerOptions o)
        {
            w.WriteStartObject();
            WriteFloat(w, "r", c.r);
            WriteFloat(w, "g", c.g);
            WriteFloat(w, "b", c.b);
            WriteFloat(w, "a", c.a);
            w.WriteEndObject();
        }
    }
}
