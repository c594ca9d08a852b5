using System.Text.Json;
using Platform.Json;

namespace Vantro.Service;

/// <summary>
/// The record lists of a content export, read straight from the reply's script data (UTF-8 JSON, already checked
/// by the backend client) instead of from a tree: a list is read one record at a time into one dictionary that
/// is reused, so what the read leaves behind is only the content built from it. A member that names a list is
/// found wherever it stands in the content object, and the last of a name counts, as in a tree. Any list can be
/// read in any order, so the content reader keeps its own order of lists and checks.
/// </summary>
internal sealed class ExportRecords
{
    private readonly ReadOnlyMemory<byte> _json;
    private readonly Dictionary<string, Range> _members;
    private readonly JsonValueReader _values;
    private readonly Dictionary<string, object?> _record = new(StringComparer.Ordinal);

    private ExportRecords(ReadOnlyMemory<byte> json, Dictionary<string, Range> members, JsonValueReader values)
    {
        _json = json;
        _members = members;
        _values = values;
    }

    /// <summary>The lists of the script data's "content" object; null when there is none (or it is no object).</summary>
    public static ExportRecords? Of(ReadOnlyMemory<byte> scriptData)
    {
        var values = new JsonValueReader();
        if (Members(scriptData.Span, values)?.GetValueOrDefault("content") is not { } range) return null;
        var content = scriptData[range];
        return Members(content.Span, values) is { } members ? new ExportRecords(content, members, values) : null;
    }

    /// <summary>Whether the member is a list with at least one element.</summary>
    public bool HasRecords(string key)
    {
        if (!_members.TryGetValue(key, out var range)) return false;
        var reader = new Utf8JsonReader(_json.Span[range], JsonValueReader.Options);
        return reader.Read() && reader.TokenType == JsonTokenType.StartArray && reader.Read() &&
               reader.TokenType != JsonTokenType.EndArray;
    }

    /// <summary>
    /// The elements of a list that <see cref="HasRecords"/>, in order: each object as the same dictionary, filled
    /// afresh (read it before asking for the next); null for an element that is not an object.
    /// </summary>
    public IEnumerable<Dictionary<string, object?>?> Records(string key)
    {
        var list = _members[key];
        var offset = list.Start.Value + Open(_json.Span[list], out var state);
        var end = list.End.Value;
        while (ReadElement(_json.Span[offset..end], ref state, out var consumed) is var (record, done) && !done)
        {
            offset += consumed;
            yield return record;
        }
    }

    /// <summary>Reads a list's opening bracket: its length and the reader's state after it.</summary>
    private static int Open(ReadOnlySpan<byte> list, out JsonReaderState state)
    {
        var reader = new Utf8JsonReader(list, JsonValueReader.Options);
        reader.Read();
        state = reader.CurrentState;
        return (int)reader.BytesConsumed;
    }

    /// <summary>The next element of a list (done at its end), from where the last one ended.</summary>
    private (Dictionary<string, object?>? Record, bool Done) ReadElement(ReadOnlySpan<byte> rest, ref JsonReaderState state,
        out int consumed)
    {
        var reader = new Utf8JsonReader(rest, isFinalBlock: true, state);
        reader.Read();
        Dictionary<string, object?>? record = null;
        var done = reader.TokenType == JsonTokenType.EndArray;
        if (!done && reader.TokenType == JsonTokenType.StartObject)
        {
            record = _record;
            record.Clear();
            while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
            {
                var name = _values.Name(ref reader);
                reader.Read();
                record[name] = _values.Value(ref reader);
            }
        }
        else if (!done)
        {
            reader.Skip();
        }
        consumed = (int)reader.BytesConsumed;
        state = reader.CurrentState;
        return (record, done);
    }

    /// <summary>Where each member's value lies in a JSON object (the last of a name counts); null when it is no object.</summary>
    private static Dictionary<string, Range>? Members(ReadOnlySpan<byte> json, JsonValueReader names)
    {
        if (json.IsEmpty) return null;
        var reader = new Utf8JsonReader(json, JsonValueReader.Options);
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return null;
        var members = new Dictionary<string, Range>(StringComparer.Ordinal);
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var name = names.Name(ref reader);
            reader.Read();
            var start = (int)reader.TokenStartIndex;
            reader.Skip();
            members[name] = start..(int)reader.BytesConsumed;
        }
        return members;
    }
}
