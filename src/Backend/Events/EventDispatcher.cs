using System.Text.Json.Nodes;
using Backend.Accounts;
using Backend.Wire;

namespace Backend.Events;

internal delegate Reply EventHandler(RequestContext context, JsonObject attributes);

/// <summary>A family of custom events (one prefix), each key with its handler.</summary>
internal interface IEventFamily
{
    IEnumerable<KeyValuePair<string, EventHandler>> Events { get; }
}

/// <summary>Dispatches custom events by key to their family's handler, after the session checks.</summary>
internal sealed class EventDispatcher
{
    /// <summary>The only events an anonymous device session may run.</summary>
    public static readonly IReadOnlySet<string> DeviceEvents = new HashSet<string>(StringComparer.Ordinal)
    {
        "CONTENT_EXPORT", "VOUCHER_GET", "VOUCHER_CHECK", "ACCOUNT_FORGOT_PASSWORD",
    };

    private readonly Dictionary<string, EventHandler> _handlers = new(StringComparer.Ordinal);

    public EventDispatcher(IEnumerable<IEventFamily> families)
    {
        foreach (var family in families)
        foreach (var (key, handler) in family.Events)
        {
            if (!_handlers.TryAdd(key, handler))
                throw new InvalidOperationException($"Event {key} is handled twice.");
        }
    }

    public IReadOnlyCollection<string> Keys => _handlers.Keys;

    public Reply Dispatch(RequestContext context, string eventKey, JsonObject attributes)
    {
        var session = context.Session ?? throw new BackendError("authentication", "REQUIRED");
        if (session.Kind == SessionKind.Device && !DeviceEvents.Contains(eventKey))
            throw new BackendError("authentication", "NOT_PERMITTED");
        if (!_handlers.TryGetValue(eventKey, out var handler)) throw new BackendError("eventKey", "UNKNOWN");
        return handler(context, attributes);
    }

    /// <summary>An event of a running challenge (only players, never device sessions).</summary>
    public Reply DispatchChallenge(RequestContext context, string challengeId, string eventKey, JsonObject attributes)
    {
        var session = context.Session ?? throw new BackendError("authentication", "REQUIRED");
        if (session.Kind == SessionKind.Device) throw new BackendError("authentication", "NOT_PERMITTED");
        return ChallengeEvents.Submit(context, challengeId, eventKey, attributes);
    }
}
