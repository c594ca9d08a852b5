using System.Runtime.CompilerServices;
using System.Text.Json;
using Platform.Json;

namespace Vantro.Service;

/// <summary>
/// The record lists of a content export, read straight from the reply's JSON (checked and outlined by the backend
/// client) instead of from a tree. A list's records are read one at a time into the slots of its members (an enum
/// names them, in the export's spelling): each member's value lands in its slot, a member the reader does not use
/// is passed over, and the slots are reused for the next record, so what the read leaves behind is only the content
/// built from it. A list is found wherever it stands in the content object (the last of a name counts, as in a
/// tree), and the lists can be read in any order, so the content reader keeps its own order of lists and checks.
/// </summary>
internal sealed class ExportRecords(JsonOutline content)
{
    private readonly JsonValueReader _values = new();

    /// <summary>Whether the member is a list with at least one element.</summary>
    public bool HasRecords(string key)
    {
        if (content.Member(key) is not { } list) return false;
        var reader = new Utf8JsonReader(list.Text.Span, JsonValueReader.Options);
        return reader.Read() && reader.TokenType == JsonTokenType.StartArray && reader.Read() &&
               reader.TokenType != JsonTokenType.EndArray;
    }

    /// <summary>
    /// The elements of a list that <see cref="HasRecords"/>, in order: each object as the same record, filled
    /// afresh (read it before asking for the next); null for an element that is not an object.
    /// </summary>
    public IEnumerable<ExportRecord<TMember>?> Records<TMember>(string key) where TMember : struct, Enum
    {
        var list = content.Member(key)!.Text;
        var record = new ExportRecord<TMember>();
        var offset = Open(list.Span, out var state);
        while (ReadElement(list.Span[offset..], ref state, record, out var consumed) is var (read, done) && !done)
        {
            offset += consumed;
            yield return read ? record : null;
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

    /// <summary>
    /// The next element of a list into <paramref name="record"/> (read: it was an object; done at the list's end),
    /// from where the last one ended.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private (bool Read, bool Done) ReadElement<TMember>(ReadOnlySpan<byte> rest, ref JsonReaderState state,
        ExportRecord<TMember> record, out int consumed) where TMember : struct, Enum
    {
        var reader = new Utf8JsonReader(rest, isFinalBlock: true, state);
        reader.Read();
        var read = false;
        var done = reader.TokenType == JsonTokenType.EndArray;
        if (!done && reader.TokenType == JsonTokenType.StartObject)
        {
            read = true;
            record.Clear();
            while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
            {
                var slot = ExportRecord<TMember>.SlotOf(ref reader);
                reader.Read();
                if (slot < 0) reader.Skip();
                else record.Set(slot, _values.Value(ref reader));
            }
        }
        else if (!done)
        {
            reader.Skip();
        }
        consumed = (int)reader.BytesConsumed;
        state = reader.CurrentState;
        return (read, done);
    }
}
