using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Platform.Json;

/// <summary>
/// Reads values of one JSON text, one at a time, into the plain .NET values of <see cref="Json"/> (objects as
/// dictionaries, arrays as lists, every number a double). A reader of a large text that keeps only some of its
/// values reads just those and passes over the rest with <see cref="Check"/>, which fails exactly where reading
/// them would. Property names and short texts are kept once per reader: records of a list repeat the same few
/// names and many of the same values, and one string for each keeps what is read much smaller. Not thread-safe;
/// one reader per text.
/// </summary>
public sealed class JsonValueReader
{
    /// <summary>The reader options of every JSON text the app reads.</summary>
    public static readonly JsonReaderOptions Options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 256,
    };

    private const int LongestKeptName = 64;
    // Values of records repeat too (the id of a parent record, a kind, a short word); short ones are kept once.
    private const int LongestKeptValue = 32;
    private readonly HashSet<string> _kept = new(StringComparer.Ordinal);
    private readonly char[] _buffer = new char[LongestKeptName];

    /// <summary>Boxed whole numbers 0 to 255, shared by every reader (a box is never changed).</summary>
    private static readonly object[] SmallWholes = Enumerable.Range(0, 256).Select(i => (object)(double)i).ToArray();

    /// <summary>The property name the reader is on.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public string Name(ref Utf8JsonReader reader) => Kept(ref reader, LongestKeptName) ?? reader.GetString() ?? "";

    /// <summary>
    /// The text the reader is on as the one string this reader keeps for it, when it is at most
    /// <paramref name="longest"/> bytes long; else null.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private string? Kept(ref Utf8JsonReader reader, int longest)
    {
        var encoded = reader.HasValueSequence ? reader.ValueSequence.Length : reader.ValueSpan.Length;
        if (encoded > longest) return null;
        var text = _buffer.AsSpan(0, reader.CopyString(_buffer));
        if (_kept.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(text, out var known)) return known;
        var kept = text.ToString();
        _kept.Add(kept);
        return kept;
    }

    /// <summary>The value that starts at the reader's token; the reader is left on its last token.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public object? Value(ref Utf8JsonReader reader)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
            {
                var dict = new Dictionary<string, object?>();
                while (reader.Read())
                {
                    if (reader.TokenType == JsonTokenType.EndObject) return dict;
                    var key = Name(ref reader);
                    reader.Read();
                    dict[key] = Value(ref reader);
                }
                throw new JsonException("unterminated object");
            }
            case JsonTokenType.StartArray:
            {
                var list = new List<object?>();
                while (reader.Read())
                {
                    if (reader.TokenType == JsonTokenType.EndArray) return list;
                    list.Add(Value(ref reader));
                }
                throw new JsonException("unterminated array");
            }
            case JsonTokenType.String:
                return Kept(ref reader, LongestKeptValue) ?? reader.GetString();
            case JsonTokenType.Number:
            {
                var number = reader.GetDouble();
                // the same value as a box of its own; -0.0 keeps its own box so its sign survives
                return number is >= 0 and < 256 && number == Math.Floor(number) && !double.IsNegative(number)
                    ? SmallWholes[(int)number]
                    : number;
            }
            case JsonTokenType.True:
                return true;
            case JsonTokenType.False:
                return false;
            case JsonTokenType.Null:
                return null;
            default:
                throw new JsonException($"unexpected token {reader.TokenType}");
        }
    }

    /// <summary>
    /// Passes over the value that starts at the reader's token, building nothing, and fails where
    /// <see cref="Value"/> would: beyond what the reader itself checks, only a text with an escape can fail (an
    /// escaped surrogate without its pair). The reader is left on the value's last token.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Check(ref Utf8JsonReader reader)
    {
        CheckToken(ref reader);
        if (reader.TokenType is not (JsonTokenType.StartObject or JsonTokenType.StartArray)) return;
        var depth = reader.CurrentDepth;
        while (reader.Read())
        {
            CheckToken(ref reader);
            if (reader.CurrentDepth == depth && reader.TokenType is JsonTokenType.EndObject or JsonTokenType.EndArray) return;
        }
        throw new JsonException("unterminated value");
    }

    /// <summary>
    /// Checks the value that starts at the reader's token like <see cref="Check"/> and notes where its members, and
    /// the members of those that are objects, lie in <paramref name="text"/>, the reader's input. The reader is
    /// left on the value's last token.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public JsonOutline Outline(ref Utf8JsonReader reader, ReadOnlyMemory<byte> text)
    {
        var start = (int)reader.TokenStartIndex;
        CheckToken(ref reader);
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            if (reader.TokenType == JsonTokenType.StartArray) Check(ref reader);
            return new JsonOutline(text[start..(int)reader.BytesConsumed], null);
        }
        var depth = reader.CurrentDepth;
        var members = new Dictionary<string, JsonOutline>(StringComparer.Ordinal);
        Dictionary<string, JsonOutline>? inner = null;
        string? name = null, innerName = null;
        int valueStart = -1, innerStart = -1;
        // the marks of the inner member being read, when it is a list, and the elements it has had
        List<JsonListMark>? marks = null;
        var elements = 0;
        while (reader.Read())
        {
            CheckToken(ref reader);
            var level = reader.CurrentDepth - depth;
            var token = reader.TokenType;
            if (level == 0) return new JsonOutline(text[start..(int)reader.BytesConsumed], members);
            // an element of the list ends here (a value of one token, or the close of an object or a list)
            if (level == 3 && marks is not null && token is not (JsonTokenType.StartObject or JsonTokenType.StartArray) &&
                ++elements % JsonOutline.ElementsPerMark == 0)
                marks.Add(new JsonListMark((int)reader.BytesConsumed - innerStart, reader.CurrentState));
            if (level > 2) continue;
            if (token == JsonTokenType.PropertyName)
            {
                if (level == 1) name = Name(ref reader);
                else if (inner is not null) innerName = Name(ref reader);
                continue;
            }
            var opens = token is JsonTokenType.StartObject or JsonTokenType.StartArray;
            if (level == 1 && valueStart < 0)
            {
                valueStart = (int)reader.TokenStartIndex;
                inner = token == JsonTokenType.StartObject ? new Dictionary<string, JsonOutline>(StringComparer.Ordinal) : null;
                if (opens) continue;
            }
            else if (level == 2 && inner is not null && innerStart < 0)
            {
                innerStart = (int)reader.TokenStartIndex;
                if (token == JsonTokenType.StartArray)
                {
                    marks = [new JsonListMark((int)reader.BytesConsumed - innerStart, reader.CurrentState)];
                    elements = 0;
                }
                if (opens) continue;
            }
            if (opens) continue;
            // The token ends the value of a member: a value of one token, or the closing of an object or a list.
            if (level == 1)
            {
                members[name!] = new JsonOutline(text[valueStart..(int)reader.BytesConsumed], inner);
                valueStart = -1;
                inner = null;
            }
            else if (inner is not null)
            {
                inner[innerName!] = new JsonOutline(text[innerStart..(int)reader.BytesConsumed], null, marks);
                innerStart = -1;
                marks = null;
            }
        }
        throw new JsonException("unterminated object");
    }

    // Every number the reader accepts has a double (a huge one is infinity), so numbers cannot fail.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void CheckToken(ref Utf8JsonReader reader)
    {
        if (reader.TokenType is JsonTokenType.String or JsonTokenType.PropertyName && reader.ValueIsEscaped) reader.GetString();
    }
}
