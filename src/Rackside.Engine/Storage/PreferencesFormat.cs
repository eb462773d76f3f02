using System.Buffers;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text.Json;

namespace Rackside.Engine.Storage;

/// <summary>
/// The preferences file: a JSON object with a format tag, a schema version, the SHA-256 of the exact bytes of the
/// "values" array, and the values sorted by key (ordinal), so the same store always writes the same bytes.
/// <code>
/// {
///   "format": "rackside-prefs",
///   "schema": 1,
///   "sha256": "&lt;64 lower-case hex digits&gt;",
///   "values": [
///     { "key": "coins", "type": "int", "value": 120 },
///     { "key": "volume", "type": "float", "value": 0.8, "bits": "3F4CCCCD" },
///     { "key": "name", "type": "string", "value": "Ada" }
///   ]
/// }
/// </code>
/// A float's "bits" (its IEEE-754 pattern) is what is read back, so every float, NaN included, returns bit for bit;
/// "value" is there for people reading the file. Text that is not well-formed UTF-16 (a lone surrogate) cannot
/// pass through JSON unchanged, so such a key or string is stored as "keyUtf16" / "valueUtf16": the UTF-16 code
/// units in hex.
/// </summary>
public static class PreferencesFormat
{
    public const string FormatTag = "rackside-prefs";
    public const int SchemaVersion = 1;

    // "\n" on every platform, so the same values give the same bytes everywhere.
    private static readonly JsonWriterOptions WriterOptions = new() { Indented = true, NewLine = "\n" };

    // A save is written every couple of minutes: the writers, their buffers and the sorted keys are kept per thread
    // and reused, so a save allocates little beyond the file's own bytes. A buffer grown past this is let go.
    private const int KeptBufferBytes = 4 << 20;

    [ThreadStatic] private static EncodeBuffers? t_buffers;

    private sealed class EncodeBuffers
    {
        public readonly List<string> Keys = new();
        public ArrayBufferWriter<byte> Payload = new(4096);
        public ArrayBufferWriter<byte> File = new(4096);
        public Utf8JsonWriter? PayloadWriter;
        public Utf8JsonWriter? FileWriter;
    }

    public static byte[] Encode(IReadOnlyDictionary<string, PrefValue> values)
    {
        var b = t_buffers ??= new EncodeBuffers();
        var keys = b.Keys;
        keys.Clear();
        foreach (var key in values.Keys) keys.Add(key);
        keys.Sort(StringComparer.Ordinal);

        b.Payload.ResetWrittenCount();
        var w = b.PayloadWriter ??= new Utf8JsonWriter(b.Payload, WriterOptions);
        w.Reset(b.Payload);
        Span<char> bitsText = stackalloc char[8];
        w.WriteStartArray();
        foreach (var key in keys)
        {
            var v = values[key];
            w.WriteStartObject();
            WriteText(w, "key", "keyUtf16", key);
            switch (v.Kind)
            {
                case PrefKind.Int:
                    w.WriteString("type", "int");
                    w.WriteNumber("value", v.Int);
                    break;
                case PrefKind.Float:
                    w.WriteString("type", "float");
                    if (float.IsFinite(v.Float)) w.WriteNumber("value", v.Float);
                    else w.WriteString("value", v.Float.ToString("R", CultureInfo.InvariantCulture));
                    BitConverter.SingleToUInt32Bits(v.Float).TryFormat(bitsText, out _, "X8", CultureInfo.InvariantCulture);
                    w.WriteString("bits", bitsText);
                    break;
                default:
                    w.WriteString("type", "string");
                    WriteText(w, "value", "valueUtf16", v.String ?? "");
                    break;
            }
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.Flush();
        keys.Clear();

        var payloadBytes = b.Payload.WrittenSpan;
        Span<byte> hash = stackalloc byte[SHA256.HashSizeInBytes];
        SHA256.HashData(payloadBytes, hash);
        Span<char> hashText = stackalloc char[SHA256.HashSizeInBytes * 2];
        Convert.TryToHexStringLower(hash, hashText, out _);

        b.File.ResetWrittenCount();
        var f = b.FileWriter ??= new Utf8JsonWriter(b.File, WriterOptions);
        f.Reset(b.File);
        f.WriteStartObject();
        f.WriteString("format", FormatTag);
        f.WriteNumber("schema", SchemaVersion);
        f.WriteString("sha256", hashText);
        f.WritePropertyName("values");
        f.WriteRawValue(payloadBytes, skipInputValidation: true);
        f.WriteEndObject();
        f.Flush();

        var written = b.File.WrittenSpan;
        var data = new byte[written.Length + 1];
        written.CopyTo(data);
        data[^1] = (byte)'\n';
        if (b.Payload.Capacity > KeptBufferBytes || b.File.Capacity > KeptBufferBytes) t_buffers = null;
        return data;
    }

    /// <summary>Parses and checks a file; on any problem answers false with a reason fit for the log.</summary>
    public static bool TryDecode(byte[] data, out List<KeyValuePair<string, PrefValue>> values, out string reason)
        => TryDecode(data, out values, out reason, out _);

    /// <summary>As above; <paramref name="fromNewerVersion"/> tells a file a newer game wrote (which must be left alone)
    /// from a damaged one.</summary>
    public static bool TryDecode(byte[] data, out List<KeyValuePair<string, PrefValue>> values, out string reason, out bool fromNewerVersion)
    {
        values = new List<KeyValuePair<string, PrefValue>>();
        fromNewerVersion = false;
        if (data.Length == 0)
        {
            reason = "the file is empty";
            return false;
        }
        if (Array.TrueForAll(data, b => b == 0))
        {
            reason = "the file holds only zero bytes (" + data.Length + " bytes)";
            return false;
        }
        try
        {
            using var doc = JsonDocument.Parse(data);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return Fail("the top level is not a JSON object", out reason);
            if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.String || format.GetString() != FormatTag)
                return Fail("it is not a preferences file (no \"format\": \"" + FormatTag + "\")", out reason);
            if (!root.TryGetProperty("schema", out var schemaEl) || !schemaEl.TryGetInt32(out int schema))
                return Fail("it has no schema version", out reason);
            if (schema < 1) return Fail("its schema version " + schema + " is not valid", out reason);
            if (!root.TryGetProperty("sha256", out var shaEl) || shaEl.ValueKind != JsonValueKind.String)
                return Fail("it has no checksum", out reason);
            if (!root.TryGetProperty("values", out var list) || list.ValueKind != JsonValueKind.Array)
                return Fail("it has no values list", out reason);

            var actual = Convert.ToHexStringLower(SHA256.HashData(JsonMarshal.GetRawUtf8Value(list)));
            if (!string.Equals(actual, shaEl.GetString(), StringComparison.OrdinalIgnoreCase))
                return Fail("the checksum does not match its contents (the file was damaged or edited)", out reason);

            // A damaged file is damaged whatever its schema says; only a whole one is taken for a newer game's.
            if (schema > SchemaVersion)
            {
                fromNewerVersion = true;
                return Fail("it was written by a newer version of the game (schema " + schema + ", this version reads " + SchemaVersion + ")", out reason);
            }

            var seen = new HashSet<string>(StringComparer.Ordinal);
            int index = 0;
            foreach (var entry in list.EnumerateArray())
            {
                if (!TryReadEntry(entry, out var key, out var value, out var why))
                    return Fail("entry " + index + " is not valid: " + why, out reason);
                if (!seen.Add(key)) return Fail("the key '" + key + "' appears twice", out reason);
                values.Add(new KeyValuePair<string, PrefValue>(key, value));
                index++;
            }
            reason = "";
            return true;
        }
        catch (JsonException e)
        {
            values.Clear();
            reason = "it is not valid JSON, probably truncated or damaged (" + e.Message + ")";
            return false;
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or ArgumentException)
        {
            values.Clear();
            reason = "it could not be read (" + e.Message + ")";
            return false;
        }
    }

    private static bool Fail(string why, out string reason)
    {
        reason = why;
        return false;
    }

    private static bool TryReadEntry(JsonElement e, out string key, out PrefValue value, out string why)
    {
        value = default;
        key = "";
        if (e.ValueKind != JsonValueKind.Object) return Fail("not an object", out why);
        if (!TryReadText(e, "key", "keyUtf16", out key)) return Fail("no key", out why);
        if (!e.TryGetProperty("type", out var typeEl) || typeEl.ValueKind != JsonValueKind.String) return Fail("no type", out why);
        switch (typeEl.GetString())
        {
            case "int":
                if (!e.TryGetProperty("value", out var iv) || !iv.TryGetInt32(out int i)) return Fail("an int without a whole-number value", out why);
                value = new PrefValue(PrefKind.Int, i, 0, null);
                break;
            case "float":
                if (!e.TryGetProperty("bits", out var bitsEl) || bitsEl.ValueKind != JsonValueKind.String
                    || !uint.TryParse(bitsEl.GetString(), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint bits))
                    return Fail("a float without its bits", out why);
                value = new PrefValue(PrefKind.Float, 0, BitConverter.UInt32BitsToSingle(bits), null);
                break;
            case "string":
                if (!TryReadText(e, "value", "valueUtf16", out var s)) return Fail("a string without a value", out why);
                value = new PrefValue(PrefKind.String, 0, 0, s);
                break;
            default:
                return Fail("unknown type '" + typeEl.GetString() + "'", out why);
        }
        why = "";
        return true;
    }

    private static void WriteText(Utf8JsonWriter w, string name, string utf16Name, string text)
    {
        if (IsWellFormed(text))
        {
            w.WriteString(name, text);
            return;
        }
        var units = new char[text.Length * 4];
        for (int i = 0; i < text.Length; i++) ((int)text[i]).TryFormat(units.AsSpan(i * 4, 4), out _, "X4", CultureInfo.InvariantCulture);
        w.WriteString(utf16Name, units);
    }

    private static bool TryReadText(JsonElement e, string name, string utf16Name, out string text)
    {
        text = "";
        if (e.TryGetProperty(name, out var plain) && plain.ValueKind == JsonValueKind.String)
        {
            text = plain.GetString()!;
            return true;
        }
        if (!e.TryGetProperty(utf16Name, out var hexEl) || hexEl.ValueKind != JsonValueKind.String) return false;
        var hex = hexEl.GetString()!;
        if (hex.Length % 4 != 0) return false;
        var chars = new char[hex.Length / 4];
        for (int i = 0; i < chars.Length; i++)
        {
            if (!ushort.TryParse(hex.AsSpan(i * 4, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ushort u)) return false;
            chars[i] = (char)u;
        }
        text = new string(chars);
        return true;
    }

    private static bool IsWellFormed(string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (char.IsHighSurrogate(c))
            {
                if (i + 1 >= s.Length || !char.IsLowSurrogate(s[i + 1])) return false;
                i++;
            }
            else if (char.IsLowSurrogate(c))
            {
                return false;
            }
        }
        return true;
    }
}
