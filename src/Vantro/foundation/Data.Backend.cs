using Platform.Backend;

namespace Vantro.Service;

// The data service's link to the backend client and to the app's data resources.
public partial class Data
{
    /// <summary>A reply as the data service reads it.</summary>
    internal sealed record DataReply(bool HasErrors, Dictionary<string, object?>? Errors, Dictionary<string, object?>? ScriptData);

    /// <summary>Typed attributes of a custom event.</summary>
    internal sealed class EventAttributes
    {
        public readonly List<(string Name, object Value)> Items = new();

        /// <summary>Whether the event carries the tenant short code (the gateway adds it).</summary>
        public bool ForTenant { get; private set; }

        public EventAttributes Tenant()
        {
            ForTenant = true;
            return this;
        }

        public EventAttributes String(string name, string value)
        {
            Items.Add((name, value));
            return this;
        }

        public EventAttributes Number(string name, long value)
        {
            Items.Add((name, value));
            return this;
        }

        public EventAttributes Object(string name, Dictionary<string, object?> value)
        {
            Items.Add((name, value));
            return this;
        }
    }

    /// <summary>Events whose replies are the same for every player (the tenant's content and service details).</summary>
    private static readonly HashSet<string> SharedEvents = new(StringComparer.Ordinal) { ExportEvent, "API_GET_INFO" };

    /// <summary>
    /// Sends a custom event through the backend gateway; the reply arrives later on the main thread, exactly once
    /// (a failure on the next frame without a backend client). It goes with the request time-out, or the
    /// client's default one when <paramref name="clientTimeout"/> is set.
    /// Progress belongs to the player who asked: a reply that arrives after a log-off is dropped, so the previous
    /// player's records never land in (or get merged back from) the next player's data.
    /// </summary>
    private static void SendEvent(string eventKey, Action<EventAttributes> attributes, Action<DataReply> onReply,
        bool clientTimeout = false)
    {
        var attrs = new EventAttributes();
        attributes(attrs);
        var request = attrs.ForTenant ? BackendSend.TenantEvent(eventKey) : new LogEventRequest(eventKey);
        foreach (var (name, value) in attrs.Items)
        {
            switch (value)
            {
                case string text:
                    request.SetEventAttribute(name, text);
                    break;
                case long number:
                    request.SetEventAttribute(name, number);
                    break;
                case Dictionary<string, object?> json:
                    request.SetEventAttribute(name, json);
                    break;
            }
        }
        BackendSend.Send(request, response => onReply(new DataReply(response.HasErrors, response.Errors, response.ScriptData)),
            outlivesPlayer: SharedEvents.Contains(eventKey), clientTimeout: clientTimeout);
    }

    /// <summary>The text of the resource "Data/" + name, or null when it is missing or the name leaves "Data/".</summary>
    private static string? ReadDataResource(string name)
    {
        if (!IsSafeResourceName(name))
        {
            Log.Error("Data: refused the resource name \"" + name + "\".");
            return null;
        }
        return ResourceText.Load("Data/" + name);
    }

    /// <summary>A resource name made of path segments inside "Data/": no rooted path, no "..", no back slashes.</summary>
    internal static bool IsSafeResourceName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name) || name.Contains('\\') || name.Contains('\0') || Path.IsPathRooted(name)) return false;
        foreach (var segment in name.Split('/'))
        {
            if (segment.Length == 0 || segment == "." || segment == "..") return false;
        }
        return true;
    }
}
