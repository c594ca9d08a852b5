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
/// A list is read in slices (from the marks its outline noted), each with a reader of its own, so the slices of
/// one list can be read on several threads at once.
/// </summary>
internal sealed class ExportRecords(JsonOutline content)
{
    /// <summary>Whether the member is a list with at least one element.</summary>
    public bool HasRecords(string key)
    {
        if (content.Member(key) is not { } list) return false;
        var reader = new Utf8JsonReader(list.Text.Span, JsonValueReader.Options);
        return reader.Read() && reader.TokenType == JsonTokenType.StartArray && reader.Read() &&
               reader.TokenType != JsonTokenType.EndArray;
    }

    /// <summary>
    /// The elements of a list that <see cref="HasRecords"/>, in order, in slices that may be read at once on several
    /// threads (one slice when the list has no marks). In a slice, each object is the same record, filled afresh
    /// (read it before asking for the next); null for an element that is not an object.
    /// </summary>
    public IReadOnlyList<IEnumerable<ExportRecord<TMember>?>> Slices<TMember>(string key) where TMember : struct, Enum
    {
        var list = content.Member(key)!;
        if (list.Marks is not { Count: > 0 } marks)
        {
            var offset = Open(list.Text.Span, out var state);
            return [Slice<TMember>(list.Text, offset, state, int.MaxValue)];
        }
        return marks.Select(mark => Slice<TMember>(list.Text, mark.Offset, mark.State, JsonOutline.ElementsPerMark)).ToList();
    }

    private static IEnumerable<ExportRecord<TMember>?> Slice<TMember>(ReadOnlyMemory<byte> list, int offset,
        JsonReaderState state, int count) where TMember : struct, Enum
    {
        var values = new JsonValueReader();
        var record = new ExportRecord<TMember>();
        for (var i = 0; i < count; i++)
        {
            var (read, done) = ReadElement(list.Span[offset..], ref state, record, values, out var consumed);
            if (done) yield break;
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
    private static (bool Read, bool Done) ReadElement<TMember>(ReadOnlySpan<byte> rest, ref JsonReaderState state,
        ExportRecord<TMember> record, JsonValueReader values, out int consumed) where TMember : struct, Enum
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
                else record.Set(slot, values.Value(ref reader));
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
