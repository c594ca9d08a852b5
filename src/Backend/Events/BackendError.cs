using System.Text.Json.Nodes;

namespace Backend.Events;

/// <summary>A refused request: becomes an error reply, and the request's writes are rolled back.</summary>
internal sealed class BackendError : Exception
{
    public BackendError(string member, string value) : base($"{member}: {value}")
    {
        Errors = new JsonObject { [member] = value };
    }

    public BackendError(JsonObject errors) : base(errors.ToJsonString())
    {
        Errors = errors;
    }

    public JsonObject Errors { get; }
}
