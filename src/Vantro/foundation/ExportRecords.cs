using System.Text.Json;
using Platform.Json;

namespace Vantro.Service;

/// <summary>
/// The record lists of a content export, read straight from the reply's JSON (checked and outlined by the backend
/// client) instead of from a tree: a list is read one record at a time into one dictionary that is reused, so what
/// the read leaves behind is only the content built from it. A list is found wherever it stands in the content
/// object (the last of a name counts, as in a tree), and the lists can be read in any order, so the content reader
/// keeps its own order of lists and checks.
/// </summary>
internal sealed class ExportRecords(JsonOutline content)
{
    private readonly JsonValueReader _values = new();
    private readonly Dictionary<string, object?> _record = new(StringComparer.Ordinal);

    /// <summary>Whether the member is a list with at least one element.</summary>
    public bool HasRecords(string key)
    {
        if (content.Member(key) is not { } list) return false;
        var reader = new Utf8JsonReader(list.Text.Span, JsonValueReader.Options);
        return reader.Read() && reader.TokenType == JsonTokenType.StartArray && reader.Read() &&
               reader.TokenType != JsonTokenType.EndArray;
    }

    /// <summary>
    /// The elements of a list that <see cref="HasRecords"/>, in order: each object as the same dictionary, filled
    /// afresh (read it before asking for the next); null for an element that is not an object.
    /// </summary>
    public IEnumerable<Dictionary<string, object?>?> Records(string key)
    {
        var list = content.Member(key)!.Text;
        var offset = Open(list.Span, out var state);
        while (ReadElement(list.Span[offset..], ref state, out var consumed) is var (record, done) && !done)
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
}
