using System.Text.Json;
using Platform.Json;

namespace Platform.Backend;

/// <summary>
/// A reply read for a request that reads its own script data: every member but "scriptData" read as the tree
/// reader would (the last of a name counts, as there), and the script data's JSON with its outline, checked but
/// not read. A text that the tree reader would refuse is malformed; it keeps the request id of its first member
/// when that is one (the backend writes "requestId" first), so the request it answers can still be told.
/// </summary>
internal sealed class ReplyEnvelope
{
    private ReplyEnvelope(Dictionary<string, object?>? data, string? requestId, JsonOutline? scriptData)
    {
        Data = data;
        RequestId = requestId;
        ScriptData = scriptData;
    }

    /// <summary>The members but "scriptData"; null for a malformed text.</summary>
    public Dictionary<string, object?>? Data { get; }

    public bool Malformed => Data is null;

    /// <summary>The request the reply answers; null when it names none.</summary>
    public string? RequestId { get; }

    /// <summary>The script data's JSON (a slice of the text read) and its outline; null when the reply has none.</summary>
    public JsonOutline? ScriptData { get; }

    public static ReplyEnvelope Read(ReadOnlyMemory<byte> utf8)
    {
        string? firstId = null;
        try
        {
            var reader = new Utf8JsonReader(utf8.Span, JsonValueReader.Options);
            // Not an object: the reply names no request.
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return new ReplyEnvelope(null, null, null);
            var values = new JsonValueReader();
            var data = new Dictionary<string, object?>();
            JsonOutline? scriptData = null;
            var first = true;
            while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
            {
                var name = values.Name(ref reader);
                reader.Read();
                if (name == "scriptData")
                {
                    scriptData = values.Outline(ref reader, utf8);
                }
                else
                {
                    var value = values.Value(ref reader);
                    data[name] = value;
                    if (first && name == "requestId") firstId = value as string;
                }
                first = false;
            }
            if (reader.TokenType != JsonTokenType.EndObject || reader.CurrentDepth != 0) throw new JsonException("unterminated object");
            if (reader.Read()) throw new JsonException("trailing content after the value");
            return new ReplyEnvelope(data, data.GetValueOrDefault("requestId") as string, scriptData);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            return new ReplyEnvelope(null, firstId, null);
        }
    }
}
