using System.Text.Json;
using System.Text.Json.Serialization;

namespace Backend.Wire;

/// <summary>
/// The typed values the backend reads and writes as JSON text (the stored lists of game ids, the seed's records), with
/// their readers and writers made at compile time, so that no serialisation needs reflection at run time.
/// </summary>
[JsonSerializable(typeof(List<string>))]
[JsonSerializable(typeof(JsonElement))]
internal sealed partial class WireJson : JsonSerializerContext;
