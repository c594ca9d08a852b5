using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Platform.Json;

/// <summary>
/// JSON reader and writer over plain .NET values: objects become <see cref="Dictionary{TKey,TValue}"/> of
/// string to object, arrays become <see cref="List{T}"/> of object, every number is a double (also when it is
/// written without a fraction), plus bool, string and null.
/// </summary>
public static class Json
{
    /// <summary>Parses a JSON text; null for malformed input (never throws).</summary>
    public static object? Deserialize(string? text)
    {
        TryDeserialize(text, out var value, out _);
        return value;
    }

    /// <summary>Parses a JSON text and says why it failed.</summary>
    public static bool TryDeserialize(string? text, out object? value, out string? error)
    {
        value = null;
        error = null;
        if (string.IsNullOrWhiteSpace(text))
        {
            error = "empty text";
            return false;
        }
        using var utf8 = new Utf8Text(text);
        return TryRead(utf8.Memory.Span, out value, out error);
    }

    /// <summary>
    /// Parses the UTF-8 of a JSON text (a file's bytes, past a UTF-8 byte-order mark) and says why it failed, as
    /// <see cref="TryDeserialize(string?, out object?, out string?)"/> does for the text they decode to: bytes that
    /// are not well-formed UTF-8 are read as that text (each broken sequence a U+FFFD).
    /// </summary>
    public static bool TryDeserialize(ReadOnlySpan<byte> utf8, out object? value, out string? error)
    {
        if (utf8.StartsWith(Encoding.UTF8.Preamble)) utf8 = utf8[Encoding.UTF8.Preamble.Length..];
        if (!System.Text.Unicode.Utf8.IsValid(utf8)) return TryDeserialize(Encoding.UTF8.GetString(utf8), out value, out error);
        value = null;
        error = null;
        if (utf8.Trim(" \t\r\n"u8).IsEmpty)
        {
            error = "empty text";
            return false;
        }
        return TryRead(utf8, out value, out error);
    }

    private static bool TryRead(ReadOnlySpan<byte> utf8, out object? value, out string? error)
    {
        value = null;
        error = null;
        try
        {
            var reader = new Utf8JsonReader(utf8, JsonValueReader.Options);
            if (!reader.Read())
            {
                error = "empty text";
                return false;
            }
            value = new JsonValueReader().Value(ref reader);
            if (reader.Read())
            {
                value = null;
                error = "trailing content after the value";
                return false;
            }
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            // A value read before the fault (trailing garbage) is not a result.
            value = null;
            error = e.Message;
            return false;
        }
    }

    /// <summary>Parses a JSON object; null when the text is malformed or not an object.</summary>
    public static Dictionary<string, object?>? DeserializeObject(string? text) =>
        Deserialize(text) as Dictionary<string, object?>;

    /// <summary>Writes a value as compact JSON.</summary>
    public static string Serialize(object? value, bool indented = false)
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions
               {
                   Indented = indented,
                   Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
                   SkipValidation = false,
               }))
        {
            WriteValue(writer, value, 0);
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    private static void WriteValue(Utf8JsonWriter w, object? value, int depth)
    {
        if (depth > 256) throw new InvalidOperationException("JSON value nested too deeply (cycle?)");
        switch (value)
        {
            case null:
                w.WriteNullValue();
                return;
            case string s:
                w.WriteStringValue(s);
                return;
            case bool b:
                w.WriteBooleanValue(b);
                return;
            case double d:
                WriteNumber(w, d);
                return;
            case float f:
                WriteFloat(w, f);
                return;
            case int i:
                w.WriteNumberValue(i);
                return;
            case long l:
                w.WriteNumberValue(l);
                return;
            case uint ui:
                w.WriteNumberValue(ui);
                return;
            case ulong ul:
                w.WriteNumberValue(ul);
                return;
            case short sh:
                w.WriteNumberValue(sh);
                return;
            case byte by:
                w.WriteNumberValue(by);
                return;
            case decimal m:
                w.WriteNumberValue(m);
                return;
            case char c:
                w.WriteStringValue(c.ToString());
                return;
            case Enum e:
                w.WriteStringValue(e.ToString());
                return;
            case DateTime dt:
                w.WriteStringValue(dt.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
                return;
            case IDictionary dict:
                w.WriteStartObject();
                foreach (DictionaryEntry entry in dict)
                {
                    w.WritePropertyName(Convert.ToString(entry.Key, CultureInfo.InvariantCulture) ?? "");
                    WriteValue(w, entry.Value, depth + 1);
                }
                w.WriteEndObject();
                return;
            case IEnumerable seq:
                w.WriteStartArray();
                foreach (var item in seq) WriteValue(w, item, depth + 1);
                w.WriteEndArray();
                return;
            default:
                w.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture));
                return;
        }
    }

    /// <summary>A float is written at its own precision (0.1f as 0.1, not 0.10000000149011612).</summary>
    private static void WriteFloat(Utf8JsonWriter w, float f)
    {
        if (!float.IsFinite(f) || f == MathF.Floor(f))
        {
            WriteNumber(w, f);
            return;
        }
        w.WriteRawValue(f.ToString("R", CultureInfo.InvariantCulture));
    }

    private static void WriteNumber(Utf8JsonWriter w, double d)
    {
        if (double.IsNaN(d) || double.IsInfinity(d))
        {
            // JSON has no such numbers; null is the honest stand-in.
            w.WriteNullValue();
            return;
        }
        if (d == Math.Floor(d) && Math.Abs(d) < 9.007199254740992E15)
        {
            w.WriteNumberValue((long)d);
            return;
        }
        w.WriteRawValue(d.ToString("R", CultureInfo.InvariantCulture));
    }
}
